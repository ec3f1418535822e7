namespace Railstorm.Game;

// Stand-in until the ad facade and analytics land; then every call here becomes the real one.
internal static class PendingAds
{
    public static void LogEvent(string name) => Railstorm.Engine.Log.Info("analytics: " + name);

    public static void RequestBanner() { }

    public static void ShowInter(Action callback, bool isClickBtn) => callback();
}
