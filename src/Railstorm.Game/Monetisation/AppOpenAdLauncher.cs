using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// Decides when the app-open advertisement shows: never in the first minute, and only when the player comes back
/// after leaving the game on their own (not when the game's own advertisement took the screen). On the desktop,
/// leaving and coming back are the window losing and regaining focus.
/// </summary>
public sealed class AppOpenAdLauncher : Singleton<AppOpenAdLauncher>
{
    public float timeShowDelay = 60f;
    public bool show;

    private ApplicationState? _application;

    protected override void OnAwake()
    {
        _application = Runtime.Current.Application;
        _application.FocusChanged += OnFocusChanged;
    }

    protected override void OnDestroy()
    {
        if (_application is not null) _application.FocusChanged -= OnFocusChanged;
        _application = null;
    }

    protected override void Update()
    {
        timeShowDelay -= Time.DeltaTime;
        if (timeShowDelay < 0f) show = true;
    }

    private void OnFocusChanged(bool focused) => OnApplicationPause(!focused);

    public void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            if (AppOpenAdManager.OpenAdsFlag != 0) return;
            AppOpenAdManager.OpenAdsFlag = 2;
            var quill = QuillManager.Instance;
            if (quill.IsAlive()) quill.PushScreenLostEvent();
            return;
        }
        if (!show) return;
        if (AppOpenAdManager.OpenAdsFlag == 2) AppOpenAdManager.Instance.ShowAdIfAvailable();
        AppOpenAdManager.OpenAdsFlag = 0;
    }

    internal static void ResetInstance() => _instance = null;
}
