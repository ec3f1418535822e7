namespace Railstorm.App;

/// <summary>The user's data folder of the game on each desktop system, and the lock that keeps a second game out of it.</summary>
internal static class DataFolder
{
    public const string LockFileName = "railstorm.lock";

    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Railstorm");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Railstorm");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative value is to be ignored.
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "railstorm");
    }

    /// <summary>
    /// Takes the folder's lock for as long as the returned handle lives; null with the reason when another game holds
    /// it. The lock is the operating system's own on an open file, so a game that crashed holds nothing.
    /// </summary>
    public static FileStream? TryLock(string folder, out string reason)
    {
        reason = "";
        try
        {
            return new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (UnauthorizedAccessException e)
        {
            reason = $"the data folder '{folder}' cannot be written ({e.Message})";
        }
        catch (IOException)
        {
            reason = $"another game is running on the data folder '{folder}'; close it first, or give this one its own folder with --data-dir";
        }
        return null;
    }
}
