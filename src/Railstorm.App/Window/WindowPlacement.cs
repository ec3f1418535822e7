using System.Text.Json;
using Railstorm.Engine;

namespace Railstorm.App.Window;

/// <summary>
/// The window as the player left it (windowed size, position on the desktop, full screen or not), kept in
/// <see cref="FileName"/> in the data folder so the next start opens it the same way.
/// </summary>
internal sealed record WindowPlacement(int Width, int Height, int X, int Y, bool FullScreen)
{
    public const string FileName = "window.json";

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    /// <summary>The stored placement, or null when there is none or it cannot be used (a warning says why).</summary>
    public static WindowPlacement? Load(string dataDir, int minimumWidth, int minimumHeight)
    {
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var placement = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            if (placement is null || placement.Width < minimumWidth || placement.Height < minimumHeight || placement.Width > 16384 || placement.Height > 16384)
            {
                Log.Warning($"The saved window size in '{path}' is not usable; the window opens at its default size.");
                return null;
            }
            return placement;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning($"The saved window placement '{path}' cannot be read ({e.Message}); the window opens at its default size.");
            return null;
        }
    }

    /// <summary>Writes the placement (to a side file first, so a crash never leaves half a file); a failure is only a warning.</summary>
    public void Save(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this, s_json));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window placement could not be saved to '{path}': {e.Message}");
        }
    }
}
