using System.Globalization;

namespace Railstorm.Content;

/// <summary>The one line a run ends with, as the bot and replays print it: "run C-L result=won|lost time=… gold=… kills=… stations=…".</summary>
public static class RunLine
{
    public static string Format(int chapter, int level, bool won, float seconds, int gold, int kills, int stations) =>
        string.Create(CultureInfo.InvariantCulture,
            $"run {chapter}-{level} result={(won ? "won" : "lost")} time={seconds:0.0} gold={gold} kills={kills} stations={stations}");
}
