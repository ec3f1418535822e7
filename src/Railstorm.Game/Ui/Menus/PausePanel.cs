using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// Pauses a run on Esc: time stands still, the player's input is locked and a panel offers to
/// resume, open the settings or quit to the menu. Quitting reloads the scene and stores nothing, like a loss.
/// </summary>
public class PausePanel : Behaviour
{
    public const string PauseButton = "Pause";

    public GameManager? gameManager;
    public PlayerInputHandler? inputHandler;
    public SettingPopup? settingPopup;

    /// <summary>The run's interface; a run can be paused only while it is up.</summary>
    public GameObject? runHud;

    /// <summary>The panel shown while paused.</summary>
    public GameObject? panel;
    public Button? resumeButton;
    public Button? settingsButton;
    public Button? quitButton;

    public bool IsPaused { get; private set; }

    private float _timeScaleBefore = 1f;
    private bool _lockBefore;

    protected override void Start()
    {
        resumeButton?.OnClick.AddListener(Resume);
        settingsButton?.OnClick.AddListener(OpenSettings);
        quitButton?.OnClick.AddListener(QuitToMenu);
        panel?.SetActive(false);
    }

    /// <summary>Esc reaches this through the scene's <see cref="EscapeNavigator"/> once no screen above the run takes it.</summary>
    public void TogglePause()
    {
        if (IsPaused) Resume();
        else if (CanPause) Pause();
    }

    /// <summary>Only a running run pauses: not the menu, and not once it is won or lost.</summary>
    public bool CanPause =>
        runHud.IsAlive() && runHud.ActiveInHierarchy
        && !(gameManager.IsAlive() && (gameManager.winOnceTime || gameManager.gameOver));

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        // A lesson that froze the game stays frozen after the pause: resuming gives back exactly what was there.
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        if (inputHandler.IsAlive())
        {
            _lockBefore = inputHandler.lockOn;
            inputHandler.lockOn = true;
        }
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.TimeScale = _timeScaleBefore;
        if (inputHandler.IsAlive()) inputHandler.lockOn = _lockBefore;
        if (settingPopup.IsAlive() && settingPopup.IsShowing) settingPopup.Close();
        panel?.SetActive(false);
    }

    public void OpenSettings()
    {
        if (settingPopup.IsAlive()) settingPopup.Show();
    }

    public void QuitToMenu()
    {
        IsPaused = false;
        Time.TimeScale = 1f;
        SceneManager.LoadScene(GameManager.GamePlaySceneName);
    }

    protected override void OnDestroy()
    {
        // Time scale belongs to the whole runtime: a paused scene must not hand a frozen clock to the next one.
        if (IsPaused) Time.TimeScale = 1f;
    }
}
