namespace Railstorm.Engine.Sdk;

/// <summary>
/// Stand-in of the app store's in-app review: a request puts up a small prompt (at most once per launch, as stores
/// ration it); the player rates it or dismisses it. The answer goes to the analytics sink.
/// </summary>
public sealed class ReviewService : EngineSystem
{
    public const string RatedEvent = "review_rated";
    public const string DismissedEvent = "review_dismissed";

    private bool _requested;

    public bool IsPromptVisible { get; private set; }

    /// <summary>Stars given, 1 to 5, once rated.</summary>
    public int? Rating { get; private set; }

    /// <summary>Raised when the prompt opens (true) or closes (false).</summary>
    public event Action<bool>? PromptChanged;

    public void RequestReview()
    {
        if (_requested) return;
        _requested = true;
        IsPromptVisible = true;
        AdOverlayView.Ensure(Runtime).Refresh();
        PromptChanged?.Invoke(true);
    }

    public void Rate(int stars)
    {
        if (!IsPromptVisible) return;
        Rating = Math.Clamp(stars, 1, 5);
        Runtime.GetSystem<AnalyticsSdk>().Record(AnalyticsEvent.AnalyticsSource, RatedEvent, [new AnalyticsParameter("stars", Rating.Value)]);
        ClosePrompt();
    }

    public void Dismiss()
    {
        if (!IsPromptVisible) return;
        Runtime.GetSystem<AnalyticsSdk>().Record(AnalyticsEvent.AnalyticsSource, DismissedEvent, []);
        ClosePrompt();
    }

    private void ClosePrompt()
    {
        IsPromptVisible = false;
        PromptChanged?.Invoke(false);
    }
}
