namespace Railstorm.Engine;

public static class Application
{
    /// <summary>True while a runtime is current and running (play mode).</summary>
    public static bool IsPlaying => Runtime.CurrentOrNull?.IsRunning ?? false;

    public static string PersistentDataPath => Runtime.Current.DataPath;

    public static int TargetFrameRate
    {
        get => Runtime.Current.Application.TargetFrameRate;
        set => Runtime.Current.Application.TargetFrameRate = value;
    }

    public static void Quit() => Runtime.Current.Application.Quit();
}
