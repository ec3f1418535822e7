using System.Collections;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// The end-of-game fade: on a win or on the player's death it fades its overlay in and the master volume out. It
/// loads nothing; the run controller decides what follows. Each branch drops only its own listener, so a death after
/// a win (or a win after a death) starts the other fade.
/// </summary>
public class GameFlowManager : Behaviour
{
    public const string DieLevelEvent = "DieLevel_";

    public float EndSceneLoadDelay = 3f;
    public CanvasGroup? EndGameFadeCanvasGroup;
    public CanvasGroup? WinFadeCanvasGroup;
    public float DelayBeforeFadeToBlack = 4f;
    public string WinGameMessage = "";
    public float DelayBeforeWinMessage = 2f;
    public AudioClip? VictorySound;

    public bool GameIsEnding { get; private set; }

    private float _timeLoadEndGameScene;
    private bool _isWin;
    private bool _reviewInfoReady;

    protected override void Awake()
    {
        EventManager.AddListener<AllObjectivesCompletedEvent>(OnAllObjectivesCompleted);
        EventManager.AddListener<PlayerDeathEvent>(OnPlayerDeath);
    }

    protected override void Start()
    {
        _isWin = false;
        AudioUtility.SetMasterVolume(1f);
        if (PlayerPrefsManager.Level == 1) StartCoroutine(RequestReview());
    }

    protected override void Update()
    {
        if (!GameIsEnding) return;
        float timeRatio = 1f - (_timeLoadEndGameScene - Time.Now) / EndSceneLoadDelay;
        var overlay = _isWin ? WinFadeCanvasGroup : EndGameFadeCanvasGroup;
        if (overlay.IsAlive())
        {
            overlay.Alpha = timeRatio;
            // An overlay still transparent (the first half of the loss fade) takes no taps it does not show.
            overlay.BlocksRaycasts = timeRatio > 0f;
        }
        AudioUtility.SetMasterVolume(1f - timeRatio);
        if (Time.Now >= _timeLoadEndGameScene) GameIsEnding = false;
    }

    protected override void OnDestroy()
    {
        // The bus outlives the scene: a reloaded run must not reach this dead fade.
        EventManager.RemoveListener<AllObjectivesCompletedEvent>(OnAllObjectivesCompleted);
        EventManager.RemoveListener<PlayerDeathEvent>(OnPlayerDeath);
    }

    private void OnAllObjectivesCompleted(AllObjectivesCompletedEvent evt) => EndGame(true);

    private void OnPlayerDeath(PlayerDeathEvent evt) => EndGame(false);

    private void EndGame(bool win)
    {
        GameIsEnding = true;
        _isWin = win;
        if (win)
        {
            if (WinFadeCanvasGroup.IsAlive()) ShowOverlay(WinFadeCanvasGroup);
            _timeLoadEndGameScene = Time.Now + DelayBeforeFadeToBlack;

            if (VictorySound is not null)
            {
                var audioSource = GameObject.AddComponent<AudioSource>();
                audioSource.PlayOnAwake = false;
                audioSource.Clip = VictorySound;
                audioSource.OutputGroup = AudioUtility.GetAudioGroup(AudioUtility.AudioGroups.HUDVictory);
                audioSource.PlayScheduled(AudioSettings.DspTime + DelayBeforeWinMessage);
            }

            var displayMessage = Events.DisplayMessageEvent;
            displayMessage.Message = WinGameMessage;
            displayMessage.DelayBeforeDisplay = DelayBeforeWinMessage;
            EventManager.Broadcast(displayMessage);

            EventManager.RemoveListener<AllObjectivesCompletedEvent>(OnAllObjectivesCompleted);
        }
        else
        {
            EventManager.RemoveListener<PlayerDeathEvent>(OnPlayerDeath);
            if (EndGameFadeCanvasGroup.IsAlive()) ShowOverlay(EndGameFadeCanvasGroup);
            _timeLoadEndGameScene = Time.Now + 2f * EndSceneLoadDelay;
            Analytics.LogEvent(DieLevelEvent + PlayerPrefsManager.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static void ShowOverlay(CanvasGroup overlay)
    {
        overlay.BlocksRaycasts = false;
        overlay.GameObject.SetActive(true);
    }

    private IEnumerator RequestReview()
    {
        // The review service answers the request on the next frame; the prompt it opens is the launched flow.
        var review = Runtime.Current.GetSystem<ReviewService>();
        yield return null;
        _reviewInfoReady = true;
        review.RequestReview();
        yield return new WaitWhile(() => review.IsRequestOpen);
        _reviewInfoReady = false;
    }

    /// <summary>Whether a review flow was granted and is still being shown.</summary>
    public bool IsReviewShowing => _reviewInfoReady;
}
