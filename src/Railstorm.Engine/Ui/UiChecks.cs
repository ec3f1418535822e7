using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>One fault on a screen: the element (its path) and what is wrong with it.</summary>
public readonly record struct UiViolation(string Element, string What)
{
    public override string ToString() => $"{Element}: {What}";
}

/// <summary>
/// Checks of what a player would see on a captured screen: every usable control shows a drawn label or icon and
/// takes the pointer at its centre, no drawn control lies across the edge of a card beneath it, every text fits its
/// rect, no two popups are open unless one stacks, and nothing visible lies outside the window. Text is measured with the same font metrics the renderer draws with.
/// </summary>
public static class UiChecks
{
    /// <summary>How far, in window pixels, a text or element may run past its box before it counts.</summary>
    public const float Tolerance = 2f;

    public static List<UiViolation> Run(UiSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var found = new List<UiViolation>();
        ControlsShowSomething(snapshot, found);
        LabelsClearOfIcons(snapshot, found);
        TextsFit(snapshot, found);
        ControlsAreReachable(snapshot, found);
        ControlsClearOfEdges(snapshot, found);
        OnePopupAtATime(snapshot, found);
        InsideWindow(snapshot, found);
        return found;
    }

    // ---- labels and icons ---------------------------------------------------------------------

    public static void ControlsShowSomething(UiSnapshot snapshot, List<UiViolation> found)
    {
        foreach (var e in snapshot.Elements)
        {
            if (e.Control is null || !e.Interactable) continue;
            var bounds = e.Object.GetComponent<RectTransform>()!.WorldBounds();
            string? why = null;
            if (!ShowsSomething(snapshot, e, bounds, ref why))
                found.Add(new UiViolation(e.Path, why ?? "shows no label or icon"));
        }
    }

    private static bool ShowsSomething(UiSnapshot snapshot, UiElement control, Rect bounds, ref string? why)
    {
        string prefix = control.Path + "/";
        foreach (var e in snapshot.Elements)
        {
            if (e != control && !e.Path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            // A nested control speaks for itself.
            if (e != control && e.Control is not null) continue;
            switch (e.Graphic)
            {
                case Text text:
                {
                    var missing = MissingGlyph(text);
                    if (missing is not null)
                    {
                        why = $"label \"{text.DisplayedValue}\" has no glyph for {missing} in font '{text.ResolvedFont.Name}'";
                        continue;
                    }
                    if (!TryInkBounds(text, out var ink)) continue;
                    if (!Inside(ink, bounds, Tolerance))
                    {
                        why = $"label \"{text.DisplayedValue}\" lies outside the control";
                        continue;
                    }
                    return true;
                }
                case Image { Sprite: { } sprite } image when sprite.Texture is not null && sprite.Rect.Width > 0f && !sprite.HasBorder:
                    if (Inside(image.RectTransform.WorldBounds(), bounds, Tolerance)) return true;
                    why = $"icon '{sprite.Name}' lies outside the control";
                    continue;
            }
        }
        return false;
    }

    /// <summary>
    /// A control's label and its icon side by side must not run into each other (a label that shrinks to fit its
    /// box may still reach over the icon beside it). Only the control's own children: a tag laid on an icon is
    /// a child of its own.
    /// </summary>
    public static void LabelsClearOfIcons(UiSnapshot snapshot, List<UiViolation> found)
    {
        foreach (var c in snapshot.Elements)
        {
            if (c.Control is null || !c.Interactable) continue;
            var own = c.Object.Transform;
            foreach (var t in snapshot.Elements)
            {
                if (t.Graphic is not Text text || t.Object.Transform.Parent != own || !TryInkBounds(text, out var ink)) continue;
                string? hit = null;
                foreach (var i in snapshot.Elements)
                {
                    if (i.Object.Transform.Parent != own || i.Graphic is not Image { Sprite: { } sprite } icon || sprite.HasBorder) continue;
                    var overlap = Rect.Intersect(ink, icon.RectTransform.WorldBounds());
                    if (overlap.Width > Tolerance && overlap.Height > Tolerance) hit = sprite.Name;
                }
                if (hit is null) continue;
                found.Add(new UiViolation(c.Path, $"label \"{Short(text.DisplayedValue)}\" runs into its icon '{hit}'"));
                break;
            }
        }
    }

    /// <summary>The first character of the label the font cannot draw, or null.</summary>
    private static string? MissingGlyph(Text text)
    {
        var font = text.ResolvedFont;
        var glyphs = text.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Sprite >= 0 || font.HasGlyph(g.CodePoint)) continue;
            return $"U+{g.CodePoint:X4}";
        }
        return null;
    }

    // ---- text fit -----------------------------------------------------------------------------

    public static void TextsFit(UiSnapshot snapshot, List<UiViolation> found)
    {
        foreach (var e in snapshot.Elements)
        {
            if (e.Graphic is not Text text) continue;
            int shown = 0;
            var glyphs = text.Glyphs;
            for (int i = 0; i < glyphs.Count; i++) shown = Math.Max(shown, glyphs[i].Line + 1);
            if (shown < text.LineCount)
            {
                found.Add(new UiViolation(e.Path, $"text \"{Short(text.DisplayedValue)}\" is cut off after {shown} of {text.LineCount} lines"));
                continue;
            }
            if (!TryInkBounds(text, out var ink)) continue;
            var box = text.RectTransform.WorldBounds();
            if (!Inside(ink, box, Tolerance))
            {
                found.Add(new UiViolation(e.Path, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"text \"{Short(text.DisplayedValue)}\" needs {ink.Width:0}×{ink.Height:0} px but its rect is {box.Width:0}×{box.Height:0}")));
            }
        }
    }

    /// <summary>
    /// The box the laid-out lines take in world space: pen start to pen end horizontally, line tops to the
    /// descender of the last line vertically (the line gap below it is no ink).
    /// </summary>
    public static bool TryInkBounds(Text text, out Rect world)
    {
        world = default;
        var glyphs = text.Glyphs;
        if (glyphs.Count == 0) return false;
        var font = text.ResolvedFont;
        float xMin = float.MaxValue, xMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            float left = g.X, right, bottom, top;
            if (g.Sprite >= 0)
            {
                right = g.X + g.Width;
                bottom = g.Bottom;
                top = g.Bottom + g.Height;
            }
            else
            {
                right = g.X + font.Advance(g.CodePoint, g.Size);
                top = g.Top;
                bottom = g.Baseline + font.DescenderAt(g.Size);
            }
            xMin = MathF.Min(xMin, left);
            xMax = MathF.Max(xMax, right);
            yMin = MathF.Min(yMin, bottom);
            yMax = MathF.Max(yMax, top);
        }
        var m = text.Transform.LocalToWorldMatrix;
        var a = Vector2.Transform(new Vector2(xMin, yMin), m);
        var b = Vector2.Transform(new Vector2(xMax, yMax), m);
        world = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        return true;
    }

    // ---- reachability -------------------------------------------------------------------------

    public static void ControlsAreReachable(UiSnapshot snapshot, List<UiViolation> found)
    {
        foreach (var e in snapshot.Elements)
        {
            if (e.Control is null || !e.Interactable) continue;
            var hit = snapshot.Ui.Raycast(e.Centre);
            if (hit is null)
            {
                found.Add(new UiViolation(e.Path, "a tap at its centre reaches no element"));
                continue;
            }
            if (Blocker(snapshot, e, hit) is { } by)
            {
                found.Add(new UiViolation(e.Path, $"a tap at its centre lands on {by}"));
                continue;
            }
            // Its edges too: a button half under a banner shows half a button. Points that reach no element are
            // the control's own shape (a round icon in a square rect), not a cover.
            var r = e.WindowRect;
            float inset = Tolerance + 1f;
            if (r.Width <= 2f * inset || r.Height <= 2f * inset) continue;
            foreach (var (name, point) in (ReadOnlySpan<(string, Vector2)>)[
                ("top", new Vector2(r.X + r.Width * 0.5f, r.Y + inset)), ("bottom", new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height - inset)),
                ("left", new Vector2(r.X + inset, r.Y + r.Height * 0.5f)), ("right", new Vector2(r.X + r.Width - inset, r.Y + r.Height * 0.5f))])
            {
                var edgeHit = snapshot.Ui.Raycast(point);
                if (edgeHit is null || Blocker(snapshot, e, edgeHit) is not { } cover) continue;
                found.Add(new UiViolation(e.Path, $"its {name} edge lies under {cover}"));
                break;
            }
        }
    }

    /// <summary>
    /// A drawn control half on a card and half off it (a close button hanging over the panel's rim) reads as a
    /// layout slip: it must sit wholly on the cards of its own screen that it overlaps, or wholly off them.
    /// </summary>
    public static void ControlsClearOfEdges(UiSnapshot snapshot, List<UiViolation> found)
    {
        foreach (var c in snapshot.Elements)
        {
            if (c.Control is null || !c.Interactable || c.Graphic is not Image) continue;
            var r = c.WindowRect;
            foreach (var p in snapshot.Elements)
            {
                if (p.Order >= c.Order) break;
                if (p.Control is not null || p.Graphic is not Image card || card.Color.A * card.TintColor.A < 0.5f) continue;
                if (p.PopupMark != c.PopupMark) continue;
                var q = p.WindowRect;
                var overlap = Rect.Intersect(r, q);
                if (overlap.Width <= Tolerance || overlap.Height <= Tolerance) continue;
                // On the card, or a small mark under the control.
                if (Inside(r, q, Tolerance) || Inside(q, r, Tolerance)) continue;
                found.Add(new UiViolation(c.Path, $"it lies across the edge of {p.Path}"));
                break;
            }
        }
    }

    /// <summary>What took a tap meant for <paramref name="control"/>, or null when the control gets it or may be covered there.</summary>
    private static string? Blocker(UiSnapshot snapshot, UiElement control, GameObject hit)
    {
        if (HandlerOf(hit) == control.Object) return null;
        var cover = PopupOf(hit, snapshot);
        // A popup over the screen beneath it is what popups are for; over another popup only when it stacks.
        if (cover is { } c && c != control.PopupMark && (control.PopupMark is null || c.Stacks)) return null;
        return cover is { } p && p != control.PopupMark ? $"popup '{p.Name}' ({PathOf(hit)})" : PathOf(hit);
    }

    /// <summary>The object that would take a tap on <paramref name="hit"/>: the nearest one upwards with a control or click handler.</summary>
    private static GameObject? HandlerOf(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                bool live = c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;
                if (live && (c is Selectable || c is IPointerClickHandler || c is IPointerDownHandler)) return t.GameObject;
            }
        }
        return null;
    }

    private static UiPopupMark? PopupOf(GameObject go, UiSnapshot snapshot)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (var mark in snapshot.LivePopups)
            {
                if (mark.Root == t.GameObject) return mark;
            }
        }
        return null;
    }

    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    // ---- popups -------------------------------------------------------------------------------

    public static void OnePopupAtATime(UiSnapshot snapshot, List<UiViolation> found)
    {
        UiPopupMark? first = null;
        foreach (var mark in snapshot.LivePopups)
        {
            if (mark.Stacks) continue;
            if (first is null)
            {
                first = mark;
                continue;
            }
            found.Add(new UiViolation(PathOf(mark.Root), $"popup '{mark.Name}' is open together with '{first.Value.Name}'"));
        }
    }

    // ---- window -------------------------------------------------------------------------------

    public static void InsideWindow(UiSnapshot snapshot, List<UiViolation> found)
    {
        var window = new Rect(0f, 0f, snapshot.WindowWidth, snapshot.WindowHeight);
        foreach (var e in snapshot.Elements)
        {
            var r = e.WindowRect;
            if (Inside(r, window, Tolerance)) continue;
            // A backdrop covering the whole window is meant to reach past it; an element parked wholly outside
            // (waiting to slide in) is not seen, unless it is a control the player would need.
            if (Inside(window, r, 0f)) continue;
            if (!e.Interactable && Rect.Intersect(r, window) is { Width: <= 0f } or { Height: <= 0f }) continue;
            found.Add(new UiViolation(e.Path, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"lies outside the window ({r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0} in {window.Width:0}×{window.Height:0})")));
        }
    }

    private static bool Inside(Rect inner, Rect outer, float tolerance) =>
        inner.XMin >= outer.XMin - tolerance && inner.YMin >= outer.YMin - tolerance &&
        inner.XMax <= outer.XMax + tolerance && inner.YMax <= outer.YMax + tolerance;

    private static string Short(string s)
    {
        s = s.Replace('\n', ' ');
        return s.Length <= 40 ? s : s[..37] + "...";
    }
}
