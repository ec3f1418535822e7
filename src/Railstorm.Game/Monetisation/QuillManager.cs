/*
 * Starts analytics, reads remote settings and sends gameplay events. Awake begins an asynchronous
 * dependency check; if it succeeds, a remote fetch starts and initDone is set without waiting for
 * that fetch. Update counts play time from then on and sends a checkpoint event every 30 seconds
 * up to 600. The remote values land in public fields, which keep their earlier contents unless the
 * last fetch status is a success. The Push methods send their events directly and do not check
 * initDone.
 */
using System.Globalization;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;

namespace Railstorm.Game;

/// <summary>
/// The game's facade over the analytics SDK and its remote configuration: the dependency check, the three remote
/// values that pace advertising, play-time checkpoints and the named event operations.
/// </summary>
public sealed class QuillManager : Behaviour
{
    public const string SHOW_OPEN_ADS_KEY = "show_open_ads";
    public const string SPAM_INTERS_KEY = "spam_inters";
    public const string TIME_SHOW_INTERS_KEY = "time_show_inters";

    // A cooldown beyond an hour would stop interstitials for good; remote values are held to this.
    private const double MaxTimeShowInters = 3600d;

    /// <summary>
    /// Both are in seconds of counted play time: the gap between checkpoints and the last one sent,
    /// which makes 600 / 30 = 20 checkpoints.
    /// </summary>
    private const float CheckpointStep = 30f;
    private const float LastCheckpoint = 600f;

    public static QuillManager? Instance;

    public bool spamInters;
    public float timeShowInters;
    public bool showOpenAds = true;
    /// <summary>
    /// Counts of this run, set to 0 in Awake and not stored, unlike the counters MaxInstances keeps
    /// in the preferences.
    /// </summary>
    public int interCounter;
    public int rewardCounter;
    public float timeCounter;
    /// <summary>
    /// Despite its name this holds seconds: the play time at which the next checkpoint is due.
    /// </summary>
    public float eventIndex = CheckpointStep;
    public bool initDone;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public RemoteConfigService? remoteConfig;

    protected override void Awake()
    {
        // A living instance keeps its place; a missing or destroyed one is replaced by this
        // object.
        if (!Instance.IsAlive()) Instance = this;
        DontDestroyOnLoad(GameObject);
        interCounter = 0;
        rewardCounter = 0;
        showOpenAds = true;
        InitRemoteConfig();
    }

    public bool IsShowOpenAds() => showOpenAds;

    private void InitRemoteConfig()
    {
        Runtime.Current.GetSystem<AnalyticsSdk>().CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            // Result is read just for a task that succeeded, because reading it from a failed or
            // cancelled one would throw. Those cases count as unavailable and end in the error
            // log, leaving initDone false.
            dependencyStatus = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (dependencyStatus == DependencyStatus.Available)
            {
                // Returns as soon as the fetch has been started, so initDone can be true while the
                // remote fields still hold their earlier values.
                InitializeQuill();
                Log.Info("Quill init Done!");
                initDone = true;
                Analytics.LogEvent(AnalyticsEvents.CHECKPOINT_LOADING);
            }
            else
            {
                Log.Error("Could not resolve all Quill dependencies: " + dependencyStatus);
            }
        });
    }

    private void InitializeQuill()
    {
        remoteConfig = RemoteConfigService.DefaultInstance;
        var config = remoteConfig;
        config.FetchAndActivateAsync().ContinueWithOnMainThread(task =>
        {
            // Logs how the task itself ended. This does not decide what is applied: the switch
            // below goes by the service's last fetch status, even after a cancelled or failed
            // task.
            if (task.IsCanceled) Log.Info("Fetch canceled.");
            else if (task.IsFaulted) Log.Info("Fetch encountered an error.");
            else if (config.Info.LastFetchStatus == LastFetchStatus.Success) Log.Info("Fetch completed successfully!");
            else Log.Info("Fetch completed without new values.");

            var info = config.Info;
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Success:
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                    // A value of the wrong kind keeps what was there before the fetch; the warning names it.
                    showOpenAds = config.GetValue(SHOW_OPEN_ADS_KEY).BooleanOr(SHOW_OPEN_ADS_KEY, showOpenAds);
                    spamInters = config.GetValue(SPAM_INTERS_KEY).BooleanOr(SPAM_INTERS_KEY, spamInters);
                    // Passes the current value as the fallback and 0 to 3600 seconds as the
                    // permitted range.
                    timeShowInters = (float)config.GetValue(TIME_SHOW_INTERS_KEY).DoubleIn(TIME_SHOW_INTERS_KEY, timeShowInters, 0d, MaxTimeShowInters);
                    break;
                case LastFetchStatus.Failure:
                    switch (info.LastFetchFailureReason)
                    {
                        case FetchFailureReason.Throttled:
                            Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                            break;
                        case FetchFailureReason.Error:
                            Log.Info("Fetch failed for unknown reason");
                            break;
                    }
                    break;
                case LastFetchStatus.Pending:
                    Log.Info("Latest Fetch call still pending.");
                    break;
            }
        });
    }

    protected override void Update()
    {
        // Time is not counted before the dependency check has passed. The limit is inclusive: at
        // 600 the last checkpoint can still be sent, after which eventIndex becomes 630 and this
        // returns early for good.
        if (!initDone || eventIndex > LastCheckpoint) return;
        timeCounter += Time.DeltaTime;
        // The counter runs on without a reset while the threshold moves, and one frame sends at
        // most one checkpoint. Example: at 30 s the event gets number 30 / 30 = 1 and the
        // threshold becomes 60; there it gets number 2.
        if (timeCounter >= eventIndex)
        {
            Analytics.LogEvent(AnalyticsEvents.Checkpoint(eventIndex / CheckpointStep));
            eventIndex += CheckpointStep;
        }
    }

    // ---- named events --------------------------------------------------------------------------

    public void PushButtonBattleEvent() => Analytics.LogEvent(AnalyticsEvents.BUTTON_BATTLE);

    public void PushUnlockStandEvent() => Analytics.LogEvent(AnalyticsEvents.UNLOCK_STAND);

    public void PushUnlockStandAdsEvent() => Analytics.LogEvent(AnalyticsEvents.UNLOCK_STAND_ADS);

    /// <summary>
    /// The level becomes part of the event name, so each level has its own event; the level start,
    /// passed and failed events send it as a parameter under one shared name.
    /// </summary>
    public void PushWinBattleEvent(int level) => Analytics.LogEvent(AnalyticsEvents.WIN_LEVEL_BATTLE_PREFIX + Num(level));

    public void PushLoseBattleEvent(int level) => Analytics.LogEvent(AnalyticsEvents.LOSE_LEVEL_BATTLE_PREFIX + Num(level));

    public void PushEventLevelStart(int currentLv) => Analytics.LogEvent(AnalyticsEvents.LEVEL_START, AnalyticsEvents.PARAM_LEVEL, currentLv);

    public void PushStartLevelEvent() { }

    public void PushWinLevelEvent() { }

    public void PushScreenLostEvent() => Analytics.LogEvent(AnalyticsEvents.SCREEN_LOST);

    public void PushBtnX3Event() => Analytics.LogEvent(AnalyticsEvents.BTN_X3);

    public void PushEventLevelPassed(int currentLv) => Analytics.LogEvent(AnalyticsEvents.LEVEL_PASSED, AnalyticsEvents.PARAM_LEVEL, currentLv);

    public void PushEventLevelFailed(int currentLv) => Analytics.LogEvent(AnalyticsEvents.LEVEL_FAILED, AnalyticsEvents.PARAM_LEVEL, currentLv);

    public void PushEventShowInter() => Analytics.LogEvent(AnalyticsEvents.SHOW_INTERSTITIAL_ADS, AnalyticsEvents.PARAM_PLACEMENT, "Inter");

    public void PushEventShowRewarded() => Analytics.LogEvent(AnalyticsEvents.SHOW_REWARDED_ADS, AnalyticsEvents.PARAM_PLACEMENT, "Rewarded");

    public void PushEventShowOpenAds() => Analytics.LogEvent(AnalyticsEvents.SHOW_OPENED_ADS, AnalyticsEvents.PARAM_PLACEMENT, "OpenAds");

    public void PushEventImpdauInter()
    {
        interCounter++;
        // Sends at 5, 10, 15 and so on, with the running count as the parameter; the calls in
        // between just count.
        if (interCounter % 5 == 0) Analytics.LogEvent(AnalyticsEvents.IMPDAU_INTER_PASSED, AnalyticsEvents.PARAM_IMPDAU_PASSED, interCounter);
    }

    public void PushEventImpdauReward()
    {
        rewardCounter++;
        if (rewardCounter % 5 == 0) Analytics.LogEvent(AnalyticsEvents.IMPDAU_REWARD_PASSED, AnalyticsEvents.PARAM_IMPDAU_PASSED, rewardCounter);
    }

    /// <summary>
    /// Culture-independent digits keep event names identical on every device.
    /// </summary>
    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Clears the static reference, so the next Awake takes the place even if the earlier object is
    /// still alive.
    /// </summary>
    internal static void ResetInstance() => Instance = null;
}
