using System.Collections;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// Plays through every screen of the game for the screen audit (--audit-screens), as a player does: it taps
/// controls where the interface shows them (a finger put down and lifted through the engine's input), presses Esc,
/// and aims and fires with the bot's steering during runs. Whenever a screen has settled it asks for a capture
/// (<see cref="PendingCapture"/>); the caller records and checks the frame and calls <see cref="Captured"/>.
/// Screens it cannot reach are reported in <see cref="Missed"/>.
/// </summary>
public sealed partial class ScreenAuditDriver : EngineSystem, IAutoplayDriver
{
    private const int Finger = 7;
    private const float Settle = 1.2f;

    private readonly Stack<IEnumerator> _script = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly List<string> _missed = new();
    private readonly List<AmmoCounter> _counters = new();
    private readonly List<UiPopupMark> _marks = new();
    private readonly List<ControlsPanel> _controls = new();
    private readonly List<BasePopup> _popups = new();
    private readonly List<string> _runs = new();
    private VirtualInputBackend _input = null!;
    private float _waitUntil;
    private bool _fingerDown;
    private bool _fire = true;
    private GameManager? _game;
    private AutoplayRequest _request = null!;

    /// <summary>Before the input system reads its backends, so a tap lands in the same frame.</summary>
    public override int Order => -2000;

    public bool Finished { get; private set; }
    public int ExitCode => 0;

    /// <summary>The name of the screen to record at the end of this frame, or null.</summary>
    public string? PendingCapture { get; private set; }

    /// <summary>Screens that could not be reached, with why.</summary>
    public IReadOnlyList<string> Missed => _missed;

    public void Captured() => PendingCapture = null;

    void IAutoplayDriver.Attach(Runtime runtime, AutoplayRequest request)
    {
        _request = request;
        _input = VirtualInputBackend.Install(runtime);
        runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Advertisements end with their countdown unless a step taps their close button.
        runtime.GetSystem<AdNetwork>().AutoWatch = true;
        runtime.AddSystem(this);
        _script.Push(Script());
    }

    // ---- the run of the script ----------------------------------------------------------------

    protected override void OnFrameStart()
    {
        if (Finished || PendingCapture is not null) return;
        if (_fingerDown)
        {
            _input.Lift(Finger);
            _fingerDown = false;
        }
        _game = _game.IsAlive() ? _game : SceneManager.FindObjectOfType<GameManager>();
        if (Runtime.Time.UnscaledTime < _waitUntil) return;
        while (_script.Count > 0)
        {
            var top = _script.Peek();
            if (!top.MoveNext())
            {
                _script.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _script.Push(nested);
                    continue;
                case float seconds:
                    _waitUntil = Runtime.Time.UnscaledTime + seconds;
                    break;
            }
            return;
        }
        Finished = true;
    }

    private float Now => Runtime.Time.UnscaledTime;

    /// <summary>Asks for a capture of the screen as it is now (once per name).</summary>
    private IEnumerator Capture(string name)
    {
        if (!_seen.Add(name)) yield break;
        PendingCapture = name;
        yield return null;
    }

    private void Miss(string screen, string why)
    {
        if (_seen.Contains(screen)) return;
        _seen.Add(screen);
        _missed.Add($"{screen}: {why}");
        _request.Output.WriteLine($"{screen}: -: not reached ({why})");
    }

    /// <summary>Waits until <paramref name="condition"/> holds (checked every frame) or the time-out passes; <paramref name="result"/> says which.</summary>
    private IEnumerator Until(Func<bool> condition, float timeout, Box<bool>? result = null, Action? eachFrame = null)
    {
        float end = Now + timeout;
        while (!condition())
        {
            if (Now > end)
            {
                if (result is not null) result.Value = false;
                yield break;
            }
            eachFrame?.Invoke();
            yield return null;
        }
        if (result is not null) result.Value = true;
    }

    /// <summary>Taps the visible, usable control whose path ends with <paramref name="path"/>; false in <paramref name="done"/> when there is none.</summary>
    private IEnumerator Tap(string path, Box<bool>? done = null)
    {
        var element = Find(path);
        if (done is not null) done.Value = element is not null;
        if (element is null)
        {
            Log.Warning($"audit: no usable control '{path}' on the screen.");
            yield break;
        }
        _input.Touch(Finger, element.Centre);
        _fingerDown = true;
        yield return null;
        yield return null;
    }

    private UiElement? Find(string path)
    {
        var ui = Runtime.FindSystem<UiSystem>();
        if (ui is null) return null;
        var snapshot = UiSnapshot.Capture(ui);
        UiElement? found = null;
        foreach (var e in snapshot.Elements)
        {
            if (e.Control is null || !e.Interactable) continue;
            if (e.Path == path || e.Path.EndsWith("/" + path, StringComparison.Ordinal)) found = e;
        }
        return found;
    }

    private bool Shows(string path) => Find(path) is not null;

    private static bool Active(Component? c) => c.IsAlive() && c.GameObject.ActiveInHierarchy;

    private static bool Active(GameObject? go) => go.IsAlive() && go.ActiveInHierarchy;

    // ---- what counts as a popup ---------------------------------------------------------------

    /// <summary>The popups of the current screens: the game's popups and full screens over the menu, and the SDK overlays.</summary>
    public IReadOnlyList<UiPopupMark> Popups()
    {
        _marks.Clear();
        _popups.Clear();
        Runtime.Scenes.FindAll(_popups);
        foreach (var popup in _popups)
        {
            // A popup opened from inside another screen is meant to lie over it.
            bool stacks = popup is CongratulationPopup or SettingPopup or InternetPopup or QuitGamePopup;
            _marks.Add(new UiPopupMark(popup.GameObject, popup.GameObject.Name, stacks));
        }
        foreach (var name in (string[])["WeaponScreen", "FreeGoldScreen", "LeaderboardScreen", "PausePanel", "LoseOverlay", "WinOverlay", "WinPanel", "GunReward", "WeaponChangePanel", "WaitingBg"])
        {
            var go = FindObject(name);
            // The slot chooser opens over the station's offers, the leaderboard's climb and the weapon reward card
            // over the win, the wait for the network check over anything. The win overlay is the end-of-run fade:
            // it covers the run from the win on, under the map moving on, the reward card and the win panel, which
            // is the win's popup.
            if (go is not null) _marks.Add(new UiPopupMark(go, name, Stacks: name is "WeaponChangePanel" or "LeaderboardScreen" or "WaitingBg" or "GunReward" or "WinOverlay"));
        }
        // The controls list lies over the settings card it opens from.
        _controls.Clear();
        Runtime.Scenes.FindAll(_controls);
        foreach (var list in _controls) _marks.Add(new UiPopupMark(list.GameObject, list.GameObject.Name, Stacks: true));
        foreach (var root in Runtime.Scenes.PersistentScene.RootObjects)
        {
            if (root.Name != "SDK Overlay") continue;
            foreach (var name in (string[])["Advertisement", "Review"])
            {
                var child = FindChild(root.Transform, name);
                if (child is not null) _marks.Add(new UiPopupMark(child, name, Stacks: true));
            }
        }
        return _marks;
    }

    private GameObject? FindObject(string name)
    {
        foreach (var canvas in Runtime.GetSystem<UiSystem>().Canvases)
        {
            var found = FindChild(canvas.Transform, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindChild(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindChild(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The run's interface against the game's state, on screens that show it.</summary>
    public List<UiViolation> GameChecks()
    {
        var player = _game.IsAlive() ? _game.playerControl : null;
        if (!player.IsAlive() || !Active(_game!.GameHud)) return [];
        _counters.Clear();
        Runtime.Scenes.FindAll(_counters);
        var bar = SceneManager.FindObjectOfType<PlayerHealthBar>();
        var health = player.PlayerHealth;
        return HudAgreement.Check(player.PlayerWeaponsManager, _game.menuUI?.gameplayPanel, health, bar, _counters,
            MoneyPanel.Instance.IsAlive() ? MoneyPanel.Instance : null);
    }
}
