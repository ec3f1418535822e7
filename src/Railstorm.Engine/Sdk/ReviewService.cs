namespace Railstorm.Engine.Sdk;

/// <summary>
/// Stand-in of the app store's in-app review: a request puts up a small prompt (at most once per launch, as stores
/// ration it); the player rates it or dismisses it. The answer goes to the analytics sink. A request made while a
/// full-screen advertisement shows waits until it is gone, and a player who rated is never asked again: the
/// rating is kept in the key-value store, as the store remembers it across launches.
/// </summary>
public sealed class ReviewService : EngineSystem
{
    public const string RatedEvent = "review_rated";
    public const string DismissedEvent = "review_dismissed";

    /// <summary>Where the given stars are kept.</summary>
    public const string RatedKey = "sdk.review.stars";

    private bool _requested;
    private bool _waitingForAd;

    public bool IsPromptVisible { get; private set; }

    /// <summary>What the prompt says; the game sets them in its language.</summary>
    public ReviewPromptTexts Texts { get; set; } = ReviewPromptTexts.English;

    /// <summary>The request is being served: waiting for an advertisement to close, or the prompt is up.</summary>
    public bool IsRequestOpen => _waitingForAd || IsPromptVisible;

    /// <summary>Stars given, 1 to 5, once rated (in this launch or an earlier one).</summary>
    public int? Rating
    {
        get
        {
            int stars = Runtime.Prefs.GetInt(RatedKey, 0);
            return stars is >= 1 and <= 5 ? stars : null;
        }
    }

    /// <summary>Raised when the prompt opens (true) or closes (false).</summary>
    public event Action<bool>? PromptChanged;

    public void RequestReview()
    {
        if (_requested || Rating is not null) return;
        _requested = true;
        if (AdShowing) _waitingForAd = true;
        else OpenPrompt();
    }

    public void Rate(int stars)
    {
        if (!IsPromptVisible) return;
        int given = Math.Clamp(stars, 1, 5);
        Runtime.Prefs.SetInt(RatedKey, given);
        Runtime.GetSystem<AnalyticsSdk>().Record(AnalyticsEvent.AnalyticsSource, RatedEvent, [new AnalyticsParameter("stars", given)]);
        ClosePrompt();
    }

    public void Dismiss()
    {
        if (!IsPromptVisible) return;
        Runtime.GetSystem<AnalyticsSdk>().Record(AnalyticsEvent.AnalyticsSource, DismissedEvent, []);
        ClosePrompt();
    }

    protected override void OnLateFrame()
    {
        if (_waitingForAd && !AdShowing)
        {
            _waitingForAd = false;
            OpenPrompt();
        }
    }

    private bool AdShowing => Runtime.FindSystem<AdScreen>()?.IsShowing == true;

    private void OpenPrompt()
    {
        IsPromptVisible = true;
        AdOverlayView.Ensure(Runtime).Refresh();
        PromptChanged?.Invoke(true);
    }

    private void ClosePrompt()
    {
        IsPromptVisible = false;
        PromptChanged?.Invoke(false);
    }
}

/// <summary>The review prompt's title, the hint under it and the label of the control that puts it off.</summary>
public sealed record ReviewPromptTexts(string Title, string Hint, string Later)
{
    public static readonly ReviewPromptTexts English = new("Enjoying the game?", "Tap the stars you would give it.", "Not now");
}
