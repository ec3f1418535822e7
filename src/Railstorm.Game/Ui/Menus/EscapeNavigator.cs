using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// The one reader of Esc ("Pause", also the gamepad's Start) and of the gamepad's B ("Cancel") in the scene. Either
/// closes the topmost open screen through its own close control; with none open, B resumes a paused run and Esc
/// (or Start) pauses or resumes it, and in the menu opens the settings. While a screen that is not part of the run
/// covers a running run, the run stands still, so nothing happens behind it.
/// </summary>
public class EscapeNavigator : Behaviour
{
    public MenuUI? menu;
    public PausePanel? pausePanel;
    public PlayerInputHandler? inputHandler;

    public const string BackButton = "Cancel";

    private readonly List<IEscapeClosable> _screens = new();
    private bool _frozen;
    private float _timeScaleBefore = 1f;
    private bool _lockBefore;

    /// <summary>True while a covering screen holds the run still.</summary>
    public bool IsHoldingRun => _frozen;

    protected override void Start()
    {
        pausePanel ??= SceneManager.FindObjectOfType<PausePanel>(true);
        if (!inputHandler.IsAlive() && pausePanel.IsAlive()) inputHandler = pausePanel.inputHandler;
        Collect();
    }

    /// <summary>Finds every closable screen of the scene; call again after building more.</summary>
    public void Collect()
    {
        _screens.Clear();
        _screens.AddRange(SceneManager.FindObjectsOfType<IEscapeClosable>(true));
    }

    protected override void Update()
    {
        HoldRunWhileCovered();
        // In a run in play the arrows look around; everywhere else they move the focus among the buttons.
        Runtime.Current.GetSystem<UiNavigation>().Enabled = !(RunIsLive && !AnyOpen());
        bool pause = Input.GetButtonDown(PausePanel.PauseButton);
        bool back = Input.GetButtonDown(BackButton);
        if (!pause && !back) return;
        // A full-screen advertisement sits above everything and has its own controls; the rating prompt above the
        // game is the top popup, and going back puts it off as its "later" control does.
        var ads = Runtime.Current.FindSystem<AdScreen>();
        if (ads is not null && ads.IsShowing) return;
        var review = Runtime.Current.FindSystem<ReviewService>();
        if (review is not null && review.IsPromptVisible)
        {
            review.Dismiss();
            return;
        }
        OnEscape(pause);
    }

    /// <param name="pauseKey">Esc or Start, which also pause a run and open the menu's settings; B only goes back.</param>
    public void OnEscape(bool pauseKey = true)
    {
        var top = TopOpenScreen();
        if (top is not null)
        {
            // A screen whose close control is not offered yet keeps Esc: nothing behind it may react.
            top.RequestClose();
            return;
        }
        if (pausePanel.IsAlive() && (pausePanel.IsPaused || (pauseKey && pausePanel.CanPause)))
        {
            pausePanel.TogglePause();
            return;
        }
        if (pauseKey && InMenu && menu!.settingPopup.IsAlive()) menu.settingPopup.Show();
    }

    private bool InMenu => menu.IsAlive() && menu.menuPanel.IsAlive() && menu.menuPanel.ActiveInHierarchy;

    /// <summary>The open screen drawn above the others, or null.</summary>
    public IEscapeClosable? TopOpenScreen()
    {
        IEscapeClosable? top = null;
        (int, List<int>)? topKey = null;
        foreach (var screen in _screens)
        {
            if (!screen.GameObject.IsAlive() || !screen.IsOpen) continue;
            var key = DrawKey(screen.GameObject.Transform);
            if (topKey is null || Compare(key, topKey.Value) > 0)
            {
                top = screen;
                topKey = key;
            }
        }
        return top;
    }

    private bool AnyOpen()
    {
        foreach (var screen in _screens)
            if (screen.GameObject.IsAlive() && screen.IsOpen) return true;
        return false;
    }

    private void HoldRunWhileCovered()
    {
        bool covered = false;
        foreach (var screen in _screens)
        {
            if (screen.PausesRun && screen.GameObject.IsAlive() && screen.IsOpen)
            {
                covered = true;
                break;
            }
        }
        if (!_frozen)
        {
            if (!covered || !RunIsLive) return;
            _frozen = true;
            _timeScaleBefore = Time.TimeScale;
            Time.TimeScale = 0f;
            if (inputHandler.IsAlive())
            {
                _lockBefore = inputHandler.lockOn;
                inputHandler.lockOn = true;
            }
            return;
        }
        if (covered) return;
        Release();
    }

    private void Release()
    {
        _frozen = false;
        Time.TimeScale = _timeScaleBefore;
        if (inputHandler.IsAlive()) inputHandler.lockOn = _lockBefore;
    }

    /// <summary>A run is going on and not already held by the pause panel.</summary>
    private bool RunIsLive => pausePanel.IsAlive() && !pausePanel.IsPaused && pausePanel.CanPause;

    protected override void OnDestroy()
    {
        // Time scale belongs to the whole runtime: the next scene must not start frozen.
        if (_frozen) Time.TimeScale = _timeScaleBefore;
    }

    /// <summary>Presses a close control if it is on screen and can be used; false otherwise.</summary>
    public static bool PressIfOffered(Button? control)
    {
        if (!control.IsAlive() || !control.GameObject.ActiveInHierarchy || !control.IsInteractable()) return false;
        control.Press();
        return true;
    }

    // Drawn later means drawn above: root canvases by sort order, then the hierarchy depth first.
    private static (int Sort, List<int> Path) DrawKey(Transform t)
    {
        var path = new List<int>();
        var root = t;
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            path.Add(cur.GetSiblingIndex());
            root = cur;
        }
        path.Reverse();
        var canvas = root.GameObject.GetComponent<Canvas>();
        return (canvas.IsAlive() ? canvas.SortOrder : 0, path);
    }

    private static int Compare((int Sort, List<int> Path) a, (int Sort, List<int> Path) b)
    {
        if (a.Sort != b.Sort) return a.Sort.CompareTo(b.Sort);
        for (int i = 0; i < Math.Min(a.Path.Count, b.Path.Count); i++)
        {
            if (a.Path[i] != b.Path[i]) return a.Path[i].CompareTo(b.Path[i]);
        }
        // A screen inside another is drawn above it.
        return a.Path.Count.CompareTo(b.Path.Count);
    }
}
