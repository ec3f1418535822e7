namespace Railstorm.Engine;

/// <summary>Size of the window (or the virtual screen headless) and resolution requests for the app to apply.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool FullScreen { get; set; }
    public int RefreshRate { get; set; } = 60;

    /// <summary>Set by <see cref="Screen.SetResolution"/>; the window backend applies and clears it.</summary>
    public (int Width, int Height, bool FullScreen, int RefreshRate)? RequestedResolution { get; set; }

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
