/*
 * Starts the game headless with its content installed, loads the gameplay scene and steps it until
 * the menu is free of the rating prompt, so a test begins on the menu. Input goes through a
 * virtual backend: a test changes key or pad state, and the game reacts only as frames are stepped
 * on Host. StartRun carries on from the menu into a level that can be paused. Scene lookups and
 * saved values are static, so a fixture belongs to one test at a time and is disposed at its end.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Desktop;

/// <summary>The game scene in the menu with a keyboard and gamepad driven by code.</summary>
internal sealed class DesktopFixture : IDisposable
{
    /// <summary>
    /// The order matters: settings are complete before the host is built with them, and prepare
    /// runs once the content is installed but before the scene loads, so the scene's objects
    /// already meet the values it sets.
    /// </summary>
    public DesktopFixture(string? dataDir = null, Action? prepare = null, params string[] overrides)
    {
        GameConfigsSO.ResetInstance();
        var settings = new Settings();
        if (dataDir is not null) settings.LoadUserFile(Path.Combine(dataDir, "settings.json"));
        settings.Override("analytics.writeFile", "false");
        // Each entry is one "key=value" string, such as "ads.autoWatch=true", applied after the
        // settings file.
        foreach (var o in overrides) settings.TryOverride(o);
        Host = new HeadlessHost(settings: settings, rethrow: false);
        Host.Runtime.Logger.Capture = true;
        ContentPack.Install(Host.Runtime);
        Input = VirtualInputBackend.Install(Host.Runtime);
        Host.Runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Set before prepare runs, so a test can still choose another level.
        PlayerPrefsManager.Level = 2;
        prepare?.Invoke();
        Host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        Host.Step(3);
        // The rating prompt the first level brings sits above everything; these tests are about the menu.
        var review = Host.Runtime.GetSystem<Railstorm.Engine.Sdk.ReviewService>();
        if (review.IsPromptVisible) review.Dismiss();
        Host.Step(2);
    }

    public HeadlessHost Host { get; }
    public VirtualInputBackend Input { get; }

    public void Tap(KeyCode key, int frames = 2)
    {
        Input.Tap(key);
        Host.Step(frames);
    }

    public void TapPad(GamepadButton button, int frames = 2)
    {
        // The button is down for exactly one stepped frame and is then let go. Both writes start
        // from the current state, so sticks and triggers set earlier keep their values.
        Input.Gamepad = Input.Gamepad.With(button, true) with { Connected = true };
        Host.Step();
        Input.Gamepad = Input.Gamepad.With(button, false);
        Host.Step(frames);
    }

    public UiNavigation Navigation => Host.Runtime.GetSystem<UiNavigation>();

    public string? FocusedName => Navigation.Focused?.GameObject.Name;

    /// <summary>Tabs until the focus is on <paramref name="name"/>; false when a full round never reaches it.</summary>
    public bool TabTo(string name)
    {
        // Presses nothing when the focus is already there. Otherwise it gives up after 40 tabs,
        // which at two frames each is 80 frames.
        for (int i = 0; i < 40 && FocusedName != name; i++) Tap(KeyCode.Tab);
        return FocusedName == name;
    }

    /// <summary>Play, declining the pre-run recommendation, until the run can be paused.</summary>
    public PausePanel StartRun()
    {
        // Calls the button's handler directly, so starting a run this way needs no focus and
        // leaves no key pressed.
        SceneManager.FindObjectOfType<GameManager>(true)!.OnClickButton_PlayButton();
        var recommend = SceneManager.FindObjectOfType<MenuUI>(true)!.recommendWeaponPopup;
        if (recommend.IsAlive() && Host.StepUntil(() => recommend.IsShowing, 1f))
        {
            // The popup can be showing before its close control is active, so Escape waits for
            // that control.
            Host.StepUntil(() => recommend.CloseControl.IsAlive() && recommend.CloseControl.GameObject.ActiveInHierarchy, 3f);
            Tap(KeyCode.Escape);
        }
        var pause = SceneManager.FindObjectOfType<PausePanel>(true)!;
        if (!Host.StepUntil(() => pause.CanPause, 10f)) throw new InvalidOperationException("The run did not start.");
        return pause;
    }

    /// <summary>
    /// Replaces the whole pad state, unlike TapPad: whatever the new state leaves out goes back to
    /// rest. Pad(default) therefore releases everything while the pad stays connected.
    /// </summary>
    public void Pad(GamepadState state) => Input.Gamepad = state with { Connected = true };

    /// <summary>
    /// Throws when no component of that type sits on an object with this name, and takes the first
    /// when several do.
    /// </summary>
    public T Find<T>(string name) where T : Component =>
        SceneManager.FindObjectsOfType<T>(true).First(c => c.GameObject.Name == name);

    public void Dispose() => Host.Dispose();
}
