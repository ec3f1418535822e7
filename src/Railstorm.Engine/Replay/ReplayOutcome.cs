/*
 * Compares a finished replay with its recording and puts the result in words. Of runs its checks
 * in a fixed order (frames played, first differing frame, stored progress, analytics events, run
 * lines), and each adds at most one line to a shared list. The order matters, because the first
 * line found becomes the summary.
 */
using System.Globalization;

namespace Railstorm.Engine.Replay;

/// <summary>How a replay came out against its recording: every difference in words, none when identical.</summary>
public sealed class ReplayOutcome
{
    private ReplayOutcome(List<string> differences, string summary)
    {
        Differences = differences;
        Summary = summary;
    }

    public IReadOnlyList<string> Differences { get; }
    public bool Identical => Differences.Count == 0;

    /// <summary>"identical (…)" or the first difference.</summary>
    public string Summary { get; }

    /// <param name="endStore">The replay's stored progress at its end.</param>
    /// <param name="runLines">The run lines the replay printed.</param>
    public static ReplayOutcome Of(ReplayPlayer player, KeyValuePair<string, object>[] endStore, IReadOnlyList<string> runLines)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(endStore);
        ArgumentNullException.ThrowIfNull(runLines);
        var recording = player.Recording;
        var differences = new List<string>();
        if (player.FramesPlayed < recording.FrameCount)
            differences.Add($"the replay stopped after {player.FramesPlayed} of {recording.FrameCount} frames");
        if (player.FirstDifferentFrame is { } frame)
            differences.Add($"the game state differs first at frame {frame} (replayed: {player.DifferenceDetail})");
        CompareStore(recording.EndStore, endStore, differences);
        CompareLines("analytics event", recording.Analytics, player.Analytics, differences);
        CompareLines("run line", recording.RunLines, runLines, differences);
        string summary = differences.Count == 0
            ? $"identical ({recording.FrameCount} frames, {endStore.Length} stored keys, {recording.Analytics.Length} analytics events, {recording.RunLines.Length} run lines)"
            : differences[0];
        return new ReplayOutcome(differences, summary);
    }

    private static void CompareStore(KeyValuePair<string, object>[] recorded, KeyValuePair<string, object>[] replayed, List<string> differences)
    {
        // ToDictionary throws on a repeated key, so each side must list a key once.
        var was = recorded.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        var now = replayed.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        // A key missing on one side reads as null there and so differs from a stored value. Equals
        // on boxed values compares the type too: an int 1 and a float 1 differ. The ordinal sort
        // makes the key named first independent of the stores' order.
        var keys = was.Keys.Union(now.Keys, StringComparer.Ordinal).Order(StringComparer.Ordinal)
            .Where(k => !Equals(was.GetValueOrDefault(k), now.GetValueOrDefault(k))).ToList();
        if (keys.Count == 0) return;
        string key = keys[0];
        differences.Add(string.Create(CultureInfo.InvariantCulture,
            $"the stored progress differs in {keys.Count} key(s), first '{key}': recorded {Show(was.GetValueOrDefault(key))}, replayed {Show(now.GetValueOrDefault(key))}"));
    }

    /// <summary>
    /// Text is quoted so that a stored "1" can be told from the number 1.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "(none)",
        string s => $"\"{s}\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Only the first mismatch is told, as one extra line shifts the rest. Recorded a, b, c against
    /// replayed a, c gives "2 differs" and returns; recorded a, b against replayed a has no
    /// mismatch in the shared part, so the counts are reported.
    /// </summary>
    private static void CompareLines(string what, IReadOnlyList<string> recorded, IReadOnlyList<string> replayed, List<string> differences)
    {
        int count = Math.Min(recorded.Count, replayed.Count);
        for (int i = 0; i < count; i++)
        {
            if (recorded[i] == replayed[i]) continue;
            differences.Add($"{what} {i + 1} differs: recorded '{recorded[i]}', replayed '{replayed[i]}'");
            return;
        }
        if (recorded.Count != replayed.Count)
            differences.Add($"the recording has {recorded.Count} {what}s, the replay {replayed.Count}");
    }
}
