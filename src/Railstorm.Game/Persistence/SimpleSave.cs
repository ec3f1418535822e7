using Railstorm.Engine;

namespace SimpleSave;

/// <summary>
/// Plain records as JSON files under the app's data folder. File and folder names that would lead outside the
/// data folder (absolute paths, "..", rooted or empty names) are refused with a clear error.
/// </summary>
public static class SimpleSave
{
    public static string GetDataDirectoryPath(string directoryName) =>
        Path.Combine(Application.PersistentDataPath, directoryName);

    public static bool SaveData<T>(T obj, string fileName, string directoryName)
    {
        try
        {
            string file = SafeFilePath(fileName, directoryName);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, SimpleSaveJsonHelper.ToJson(obj));
            return true;
        }
        // The serialiser also refuses types with InvalidOperationException; a save reports every failure as false.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Log.Info(e.ToString());
            return false;
        }
    }

    public static T? LoadData<T>(string fileName, string directoryName)
    {
        string file = SafeFilePath(fileName, directoryName);
        return File.Exists(file) ? SimpleSaveJsonHelper.FromJson<T>(File.ReadAllText(file)) : default;
    }

    public static bool DeleteData<T>(string fileName, string directoryName)
    {
        try
        {
            string file = SafeFilePath(fileName, directoryName);
            if (File.Exists(file)) File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Info(e.ToString());
            return false;
        }
    }

    /// <summary>The full path of a data file, or an <see cref="ArgumentException"/> when the names would leave the data folder.</summary>
    internal static string SafeFilePath(string fileName, string directoryName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(directoryName);
        string root = Path.GetFullPath(Application.PersistentDataPath);
        if (fileName.Length == 0 || Path.IsPathRooted(fileName) || Path.IsPathRooted(directoryName))
            throw new ArgumentException($"The save file '{directoryName}/{fileName}' must be a relative name inside the data folder.");
        string full = Path.GetFullPath(Path.Combine(root, directoryName, fileName));
        string rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal) || Path.GetFileName(full).Length == 0)
            throw new ArgumentException($"The save file '{directoryName}/{fileName}' would lie outside the data folder.");
        return full;
    }
}
