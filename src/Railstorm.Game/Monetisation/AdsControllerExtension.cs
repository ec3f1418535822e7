namespace Railstorm.Game;

/// <summary>An advertising stand-in that shows nothing: callbacks run at once.</summary>
public static class AdsControllerExtension
{
    public static bool ShowReward(Action? callback)
    {
        callback?.Invoke();
        return true;
    }

    public static bool ShowInter(Action? callback)
    {
        callback?.Invoke();
        return true;
    }

    public static void ShowBanner() { }

    public static void HideBanner() { }
}
