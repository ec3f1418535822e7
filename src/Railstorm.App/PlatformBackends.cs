using Railstorm.App.Platform;
using Railstorm.App.Window;
using Railstorm.Engine;

namespace Railstorm.App;

/// <summary>
/// Attaches the device backends (audio, input) to a runtime, after the window is open and before the start scene is
/// built. Headless runs keep the engine's silent defaults.
/// </summary>
internal static class PlatformBackends
{
    public static void Install(Runtime runtime, bool windowed)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!windowed) return;
        // Device backends go here, one line each (they may assume the window exists).
        RaylibInputBackend.Install(runtime);
        RaylibAudioBackend.TryInstall(runtime);
        // Scripts that drive the window ask it where its UI is (--set dev.uiProbe=true).
        if (runtime.Settings.GetBool(UiProbe.SettingKey, false)) runtime.GetSystem<UiProbe>();
    }
}
