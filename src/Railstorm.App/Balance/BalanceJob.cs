using System.Globalization;

namespace Railstorm.App.Balance;

/// <summary>One run of the balance report: a level of the campaign, played once by the bot at one skill and seed.</summary>
internal sealed record BalanceJob(int Index, int Chapter, int Level, string Skill, int Seed, FrameTimeSpec FrameTime)
{
    public string LevelName => string.Create(CultureInfo.InvariantCulture, $"{Chapter}-{Level}");
}

/// <summary>How a run ended, as the bot reported it; <see cref="Error"/> is set when the run could not be played.</summary>
internal sealed record BalanceRun(BalanceJob Job, bool Won, float Time, int Gold, int Kills, int Stations, double WallSeconds, string? Error = null)
{
    public static BalanceRun Failed(BalanceJob job, double wall, string error) => new(job, false, 0f, 0, 0, 0, wall, error);
}

/// <summary>A whole campaign played straight through by the bot at one skill and seed: every level until it is won.</summary>
internal sealed record CampaignJob(int Index, string Skill, int Seed, FrameTimeSpec FrameTime);

/// <summary>One try at a level within a straight campaign.</summary>
internal sealed record CampaignTry(int Chapter, int Level, bool Won, float Time);

/// <summary>
/// The tries of a straight campaign in the order played. <see cref="Ended"/> is false when the bot did not win the last
/// level within its runs (a result: that skill does not finish); <see cref="Error"/> is set when it could not be played.
/// </summary>
internal sealed record CampaignRun(CampaignJob Job, IReadOnlyList<CampaignTry> Tries, double WallSeconds, string? Error = null)
{
    public bool Ended { get; init; } = Error is null;

    public static CampaignRun Failed(CampaignJob job, double wall, string error) => new(job, [], wall, error);
}
