using ScottPlot;

namespace Railstorm.App.Balance;

/// <summary>
/// The curve at a glance: the win rate of every skill over the campaign (lines, left axis, with the band an average
/// player's ordinary levels should sit in) and how long a won run of each level lasts (bars, right axis).
/// </summary>
internal static class BalanceChart
{
    public const int Width = 1600, Height = 800;

    private static readonly Color[] SkillColors = [Colors.OrangeRed, Colors.RoyalBlue, Colors.SeaGreen, Colors.Purple, Colors.DarkOrange];

    public static void Save(IReadOnlyList<BalanceRow> rows, string path, FrameTimeSpec frameTime)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var levels = rows.Select(r => (r.Chapter, r.Level)).Distinct().OrderBy(l => l.Chapter).ThenBy(l => l.Level).ToList();
        var skills = rows.Select(r => r.Skill).Distinct().ToList();
        double[] xs = Enumerable.Range(0, levels.Count).Select(i => (double)i).ToArray();

        var plot = new Plot();
        string clock = frameTime.Varies ? $"frame time {frameTime} s, varying" : $"frame time {frameTime} s";
        plot.Title($"Railstorm campaign: first-try win rate per skill and level length ({clock})");

        // Bars of the mean won-run time per level, for the middle skill (the one the curve is tuned for) or the only one.
        string timed = skills.Contains("average") ? "average" : skills[0];
        var times = levels.Select(l => rows.FirstOrDefault(r => (r.Chapter, r.Level) == l && r.Skill == timed)?.MeanWonTime ?? 0).ToArray();
        var bars = plot.Add.Bars(xs, times);
        bars.Color = Colors.Gray.WithAlpha(0.35);
        bars.LegendText = $"mean time of a won run, {timed} (s)";
        bars.Axes.YAxis = plot.Axes.Right;

        // Over the bars, so it shows across the whole width: a band between two values of the win-rate axis.
        var band = plot.Add.VerticalSpan(60, 95);
        band.FillStyle.Color = Colors.SeaGreen.WithAlpha(0.22);
        band.LineStyle.Width = 0;
        band.LegendText = "target for average (60-95 %; bosses 50-80 %)";

        for (int s = 0; s < skills.Count; s++)
        {
            var rates = levels.Select(l => 100 * (rows.FirstOrDefault(r => (r.Chapter, r.Level) == l && r.Skill == skills[s])?.WinRate ?? 0)).ToArray();
            var line = plot.Add.Scatter(xs, rates);
            line.Color = SkillColors[s % SkillColors.Length];
            line.LineWidth = 2.5f;
            line.MarkerSize = 7;
            line.LegendText = $"win rate, {skills[s]}";
        }

        // Chapter boundaries: a boss level closes each chapter.
        for (int i = 1; i < levels.Count; i++)
        {
            if (levels[i].Chapter == levels[i - 1].Chapter) continue;
            var split = plot.Add.VerticalLine(i - 0.5);
            split.Color = Colors.Black.WithAlpha(0.3);
            split.LinePattern = LinePattern.Dashed;
        }

        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (int i = 0; i < levels.Count; i++) ticks.AddMajor(i, $"{levels[i].Chapter}-{levels[i].Level}");
        plot.Axes.Bottom.TickGenerator = ticks;
        plot.Axes.Bottom.Label.Text = "level (chapter-level, from 0; the last of each chapter is its boss)";
        plot.Axes.Left.Label.Text = "first-try win rate (%)";
        plot.Axes.Right.Label.Text = "mean time of a won run (s)";
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(60, times.DefaultIfEmpty(0).Max() * 1.15), plot.Axes.Right);
        plot.Axes.SetLimitsX(-0.6, Math.Max(0.6, levels.Count - 0.4));
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.LowerLeft;
        plot.SavePng(path, Width, Height);
    }
}
