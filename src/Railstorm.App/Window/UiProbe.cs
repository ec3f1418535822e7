using System.Globalization;
using System.Text;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.App.Window;

/// <summary>
/// Tells outside tools where UI elements are, so a script can drive the real window with OS input. A tool writes the
/// names of elements, one a line (a name, or the end of a path of names such as <c>PausePanel/Card/Title</c> where a
/// name repeats), to <see cref="RequestFileName"/> in the data folder; within a few frames the game
/// deletes it and writes <see cref="ReplyFileName"/> beside it, one line per name, tab-separated:
/// <c>name state x y width height hit fill text</c>. State is "shown", "hidden" (exists but inactive) or "missing";
/// the rect is in window pixels from the top left; hit is 1 when a click at the rect's centre lands on the element
/// (or inside it), else 0; fill is a filled image's amount (0 to 1, a bar's value) or "-"; text is the element's first
/// label. The reply replaces the old one in one move, so a reader
/// never sees half of it. Off unless the setting <see cref="SettingKey"/> is true.
/// </summary>
internal sealed class UiProbe : EngineSystem
{
    public const string SettingKey = "dev.uiProbe";
    public const string RequestFileName = "ui-probe.request";
    public const string ReplyFileName = "ui-probe.txt";

    // A file check costs a system call; every few frames is soon enough for a script.
    private const int FramesBetweenChecks = 6;

    private readonly List<RectTransform> _rects = new();

    /// <summary>At the end of the frame, when layout is done.</summary>
    public override int Order => 1000;

    protected override void OnEndOfFrame()
    {
        if (Runtime.Time.FrameCount % FramesBetweenChecks != 0) return;
        string request = Path.Combine(Runtime.DataPath, RequestFileName);
        if (!File.Exists(request)) return;
        string[] names;
        try
        {
            names = File.ReadAllLines(request);
            File.Delete(request);
        }
        catch (IOException)
        {
            return; // still being written; the next check reads it
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"The UI probe request '{request}' cannot be read: {e.Message}");
            return;
        }
        string reply = Path.Combine(Runtime.DataPath, ReplyFileName);
        try
        {
            string temporary = reply + ".tmp";
            File.WriteAllText(temporary, Describe(names), new UTF8Encoding(false));
            File.Move(temporary, reply, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The UI probe reply '{reply}' cannot be written: {e.Message}");
        }
    }

    /// <summary>The reply's lines for the given element names (blank names are skipped).</summary>
    internal string Describe(IEnumerable<string> names)
    {
        var ui = Runtime.FindSystem<UiSystem>();
        ui?.LayoutAll();
        _rects.Clear();
        Runtime.Scenes.FindAll(_rects, includeInactive: true);
        var text = new StringBuilder();
        foreach (var raw in names)
        {
            string name = raw.Trim();
            if (name.Length == 0) continue;
            RectTransform? found = null;
            foreach (var rect in _rects)
            {
                if (!Matches(rect.Transform, name)) continue;
                if (found is null || (!found.GameObject.ActiveInHierarchy && rect.GameObject.ActiveInHierarchy)) found = rect;
            }
            text.Append(Clean(name)).Append('\t');
            if (found is null)
            {
                text.Append("missing\n");
                continue;
            }
            var bounds = found.WorldBounds();
            int height = Runtime.Screen.Height;
            float top = height - bounds.YMax;
            var centre = new System.Numerics.Vector2(bounds.X + bounds.Width / 2f, top + bounds.Height / 2f);
            bool shown = found.GameObject.ActiveInHierarchy;
            bool hit = shown && ui is not null && ui.Raycast(centre) is { } target && IsWithin(target.Transform, found.Transform);
            var label = found.GetComponentInChildren<Text>(includeInactive: true);
            var image = found.GetComponent<Image>();
            text.Append(shown ? "shown" : "hidden").Append('\t')
                .Append(Whole(bounds.X)).Append('\t').Append(Whole(top)).Append('\t')
                .Append(Whole(bounds.Width)).Append('\t').Append(Whole(bounds.Height)).Append('\t')
                .Append(hit ? '1' : '0').Append('\t')
                .Append(image is { Type: ImageType.Filled } ? image.FillAmount.ToString("0.000", CultureInfo.InvariantCulture) : "-").Append('\t')
                .Append(Clean(label?.DisplayedValue ?? "")).Append('\n');
        }
        return text.ToString();
    }

    // "A/B/C" matches an object named C whose parent is named B and grandparent A.
    private static bool Matches(Transform t, string path)
    {
        int end = path.Length;
        Transform? at = t;
        while (true)
        {
            int slash = path.LastIndexOf('/', end - 1);
            var part = path.AsSpan(slash + 1, end - slash - 1);
            if (at is null || !part.SequenceEqual(at.GameObject.Name)) return false;
            if (slash < 0) return true;
            end = slash;
            if (end == 0) return false;
            at = at.Parent;
        }
    }

    private static bool IsWithin(Transform? t, Transform ancestor)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t == ancestor) return true;
        }
        return false;
    }

    private static string Whole(float value) => MathF.Round(value).ToString(CultureInfo.InvariantCulture);

    private static string Clean(string value) => value.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');
}
