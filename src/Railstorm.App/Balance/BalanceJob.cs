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
