using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Railstorm.Engine.Sdk;

/// <summary>
/// Counts the events of an analytics file by name; lines that are not events are counted apart, never fatal. A missing
/// file counts nothing; a file that cannot be read (or a folder in its place) throws <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/>.
/// </summary>
public static class AnalyticsReport
{
    /// <summary>
    /// An attribution event named "x" is tallied as "attribution:x", apart from an analytics event
    /// "x".
    /// </summary>
    public const string AttributionPrefix = "attribution:";

    public sealed record Counts(IReadOnlyDictionary<string, int> ByName, int Events, int UnreadableLines);

    public static Counts Read(string path)
    {
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        int events = 0, unreadable = 0;
        if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
        if (File.Exists(path))
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            while (reader.ReadLine() is { } line)
            {
                if (line.Length == 0) continue;
                string? name = NameOf(line);
                if (name is null)
                {
                    unreadable++;
                    continue;
                }
                events++;
                byName[name] = byName.GetValueOrDefault(name) + 1;
            }
        }
        return new Counts(byName, events, unreadable);
    }

    private static string? NameOf(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // The object test must come first: TryGetProperty throws InvalidOperationException on
            // an array or a number, and the catch below handles JsonException only.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) return null;
            // Attribution events share the file; they are counted apart so funnel events are not counted twice.
            bool attribution = root.TryGetProperty("source", out var s) && s.ValueKind == JsonValueKind.String && s.GetString() == AnalyticsEvent.AttributionSource;
            return attribution ? AttributionPrefix + n.GetString() : n.GetString();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>One line per event name, most frequent first, then a total.</summary>
    public static string Format(Counts counts, string path)
    {
        ArgumentNullException.ThrowIfNull(counts);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"analytics report of {path}\n");
        // Max throws on an empty sequence, so a report without names takes width 0.
        int width = counts.ByName.Count == 0 ? 0 : counts.ByName.Keys.Max(k => k.Length);
        // Equal counts fall back to ordinal name order, which keeps the output the same from run
        // to run.
        foreach (var (name, count) in counts.ByName.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal))
        {
            sb.Append(CultureInfo.InvariantCulture, $"{name.PadRight(width)}  {count}\n");
        }
        sb.Append(CultureInfo.InvariantCulture, $"total: events={counts.Events} names={counts.ByName.Count}");
        if (counts.UnreadableLines > 0) sb.Append(CultureInfo.InvariantCulture, $" unreadable_lines={counts.UnreadableLines}");
        sb.Append('\n');
        return sb.ToString();
    }
}
