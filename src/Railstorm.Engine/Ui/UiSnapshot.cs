using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Railstorm.Engine.Ui;

/// <summary>A subtree the caller calls a popup; <see cref="Stacks"/> when it is meant to open above another one.</summary>
public readonly record struct UiPopupMark(GameObject Root, string Name, bool Stacks = false);

/// <summary>One visible element of a <see cref="UiSnapshot"/>. Rects are in window pixels, y down.</summary>
public sealed class UiElement
{
    /// <summary>Draw position over the whole screen: later elements are drawn on top.</summary>
    public int Order { get; init; }

    /// <summary>Object names from the root canvas down, joined by '/'.</summary>
    public string Path { get; init; } = "";

    /// <summary>The control's type when the object is one (Button, InputField, …), else the graphic's (Image, Text).</summary>
    public string Kind { get; init; } = "";

    public float X { get; init; }
    public float Y { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public string? Text { get; init; }
    public string? Sprite { get; init; }
    public bool Interactable { get; init; }
    public string Canvas { get; init; } = "";
    public int CanvasOrder { get; init; }

    /// <summary>Name of the innermost popup holding the element, or null on the base screen.</summary>
    public string? Popup { get; init; }

    [JsonIgnore] public GameObject Object { get; init; } = null!;
    [JsonIgnore] public Graphic? Graphic { get; init; }
    [JsonIgnore] public Selectable? Control { get; init; }
    [JsonIgnore] public UiPopupMark? PopupMark { get; init; }

    /// <summary>The visible part (clipped by masks), window pixels, y down.</summary>
    [JsonIgnore] public Rect WindowRect => new(X, Y, Width, Height);

    [JsonIgnore] public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);
}

/// <summary>
/// What the screen shows right now, element by element: every visible graphic and control of the screen-space
/// canvases, in draw order, with its window rect, text, sprite and whether it can be used. The elements keep
/// references to the live objects so checks can measure and hit-test them in the same frame.
/// </summary>
public sealed class UiSnapshot
{
    public int WindowWidth { get; init; }
    public int WindowHeight { get; init; }
    public List<UiElement> Elements { get; } = new();

    /// <summary>The marked popups that show at least one element.</summary>
    [JsonIgnore] public List<UiPopupMark> LivePopups { get; } = new();

    [JsonIgnore] public UiSystem Ui { get; private init; } = null!;

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>Lays the UI out and records it. <paramref name="popups"/> names the subtrees that count as popups.</summary>
    public static UiSnapshot Capture(UiSystem ui, IReadOnlyList<UiPopupMark>? popups = null)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ui.LayoutAll();
        var screen = ui.Runtime.Screen;
        var snapshot = new UiSnapshot { Ui = ui, WindowWidth = screen.Width, WindowHeight = screen.Height };
        var walker = new Walker(snapshot, popups ?? [], screen.Height);
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.RenderMode == CanvasRenderMode.WorldSpace) continue;
            walker.Walk(canvas, canvas.Transform, 1f, null, null, canvas.GameObject.Name);
        }
        foreach (var mark in popups ?? [])
        {
            if (snapshot.Elements.Exists(e => e.PopupMark == mark)) snapshot.LivePopups.Add(mark);
        }
        return snapshot;
    }

    private sealed class Walker(UiSnapshot snapshot, IReadOnlyList<UiPopupMark> popups, float screenHeight)
    {
        public void Walk(Canvas canvas, Transform t, float alpha, Rect? clip, UiPopupMark? popup, string path)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy) return;
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.IsActiveAndEnabled)
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                if (components[i] is RectMask2D mask && mask.IsActiveAndEnabled)
                {
                    var b = mask.RectTransform.WorldBounds();
                    clip = clip is { } c ? Rect.Intersect(c, b) : b;
                }
            }
            if (alpha <= 0f) return;
            foreach (var mark in popups)
            {
                if (mark.Root == go) popup = mark;
            }
            Add(canvas, go, alpha, clip, popup, path);
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                Walk(canvas, child, alpha, clip, popup, path + "/" + child.GameObject.Name);
            }
        }

        private void Add(Canvas canvas, GameObject go, float alpha, Rect? clip, UiPopupMark? popup, string path)
        {
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) return;
            Graphic? graphic = null;
            Selectable? control = null;
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.IsActiveAndEnabled && graphic is null) graphic = g;
                if (components[i] is Selectable s && s.IsActiveAndEnabled && control is null) control = s;
            }
            if (graphic is null && control is null) return;
            if (graphic is not null && !Shows(graphic, alpha)) graphic = null;
            if (graphic is null && control is null) return;

            var bounds = rt.WorldBounds();
            if (bounds.Width <= 0.01f || bounds.Height <= 0.01f) return;
            if (clip is { } c)
            {
                bounds = Rect.Intersect(bounds, c);
                if (bounds.Width <= 0.01f || bounds.Height <= 0.01f) return;
            }
            // A control whose own graphic is invisible still takes pointers; one without any graphic is not seen.
            if (graphic is null && control is not null && !HasVisibleDescendant(go.Transform)) return;

            snapshot.Elements.Add(new UiElement
            {
                Order = snapshot.Elements.Count,
                Path = path,
                Kind = (control as Component ?? graphic!).GetType().Name,
                X = bounds.X,
                Y = screenHeight - bounds.YMax,
                Width = bounds.Width,
                Height = bounds.Height,
                Text = (graphic as Text)?.DisplayedValue,
                Sprite = (graphic as Image)?.Sprite?.Name,
                Interactable = control is not null && control.IsInteractable(),
                Canvas = canvas.GameObject.Name,
                CanvasOrder = canvas.SortOrder,
                Popup = popup?.Name,
                Object = go,
                Graphic = graphic,
                Control = control,
                PopupMark = popup,
            });
        }

        private static bool Shows(Graphic g, float alpha)
        {
            if (g.Color.A * g.TintColor.A * alpha <= 0.001f) return false;
            return g is not Text text || text.Glyphs.Count > 0;
        }

        private static bool HasVisibleDescendant(Transform t)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (!child.GameObject.ActiveInHierarchy) continue;
                var g = child.GameObject.GetComponent<Graphic>();
                if (g is not null && g.IsActiveAndEnabled && Shows(g, 1f)) return true;
                if (HasVisibleDescendant(child)) return true;
            }
            return false;
        }
    }
}
