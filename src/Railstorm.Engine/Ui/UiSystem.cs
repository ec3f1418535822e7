using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// The UI of a runtime: keeps the canvases, lays them out after LateUpdate, turns pointer and keyboard input into
/// events on the topmost element under the pointer (draw order is hierarchy order, later on top; canvases by sort
/// order), and builds the draw list the renderer draws. Input arrives through <see cref="PointerDown"/> and its
/// siblings in window pixels with y down, is queued, and is handled at the start of the next frame.
/// </summary>
public sealed class UiSystem : EngineSystem
{

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly UiDrawList _drawList = new();
    private readonly List<RaycastEntry> _targets = new(256);
    private List<InputEvent> _queue = new();
    private List<InputEvent> _processing = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<OffscreenTarget> _offscreenTargets = new();
    private int _serial;
    private bool _fontLooked;
    private Font? _defaultFont;
    private GameObject? _selected;

    public override int Order => 50;

    /// <summary>A button ran its listeners (by pointer or from code): what a click sound or a tutorial listens to.</summary>
    public event Action<Button>? ButtonClicked;

    internal void OnButtonClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>The font resource a game installs for labels that name none; looked up when no default font is set.</summary>
    public string? DefaultFontName
    {
        get => _defaultFontName;
        set
        {
            _defaultFontName = value;
            _fontLooked = false;
        }
    }

    private string? _defaultFontName;

    /// <summary>Font for labels that name none: the one set, else <see cref="DefaultFontName"/>'s, else rough built-in metrics.</summary>
    public Font DefaultFont
    {
        get
        {
            if (_defaultFont is null && !_fontLooked)
            {
                _fontLooked = true;
                if (_defaultFontName is not null) _defaultFont = Font.FromResources(Runtime.Resources, _defaultFontName);
            }
            return _defaultFont ?? Font.Fallback;
        }
        set => _defaultFont = value;
    }

    private StringTable? _strings;

    /// <summary>The texts of the chosen language; labels show their value through it (null shows them as written).</summary>
    public StringTable? Strings
    {
        get => _strings;
        set
        {
            _strings = value;
            StringsVersion++;
        }
    }

    /// <summary>Counts changes of <see cref="Strings"/>, so labels lay out again when the language changes.</summary>
    public int StringsVersion { get; private set; }

    /// <summary>What a label with the source text <paramref name="source"/> shows.</summary>
    public string Translate(string source) => _strings?.Translate(source) ?? source;

    /// <summary>Sprites for &lt;sprite=N&gt; in labels that have no set of their own (0 is the gold coin by convention).</summary>
    public IReadOnlyList<Sprite>? DefaultSprites { get; set; }

    /// <summary>The projection for world-space canvases and widgets that point at world objects; null uses the main camera.</summary>
    public IWorldToScreen? Projector { get; set; }

    private MainCameraProjector? _mainCamera;
    private readonly List<(Canvas Canvas, float Depth)> _worldCanvases = new();

    /// <summary><see cref="Projector"/>, else the main camera, else null.</summary>
    internal IWorldToScreen? ResolveProjector()
    {
        if (Projector is not null) return Projector;
        _mainCamera ??= new MainCameraProjector(Runtime);
        return _mainCamera.Available ? _mainCamera : null;
    }

    /// <summary>Window pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public IReadOnlyList<Canvas> Canvases => _sorted;

    /// <summary>The object with keyboard focus (a text field being edited), or null.</summary>
    public GameObject? Selected => _selected.IsAlive() && _selected.ActiveInHierarchy ? _selected : null;

    /// <summary>True while a text field takes the keyboard, so game shortcuts should stay quiet.</summary>
    public bool IsTextInputActive => Selected?.GetComponent<ITextInputHandler>() is not null;

    internal List<OffscreenTarget> OffscreenTargets => _offscreenTargets;

    internal int RegisterCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        return ++_serial;
    }

    internal void UnregisterCanvas(Canvas canvas) => _canvases.Remove(canvas);

    // ---- input ------------------------------------------------------------------------------

    public void PointerDown(int pointerId, Vector2 windowPosition) => Enqueue(InputKind.Down, pointerId, windowPosition);
    public void PointerMove(int pointerId, Vector2 windowPosition) => Enqueue(InputKind.Move, pointerId, windowPosition);
    public void PointerUp(int pointerId, Vector2 windowPosition) => Enqueue(InputKind.Up, pointerId, windowPosition);

    /// <summary>Wheel notches at a window position (positive y scrolls up).</summary>
    public void Scroll(Vector2 windowPosition, Vector2 delta) =>
        _queue.Add(new InputEvent(InputKind.Scroll, 0, ToWorld(windowPosition), delta, 0, default));

    /// <summary>One typed character (a Unicode code point) for the selected text field.</summary>
    public void TypeCharacter(int codePoint) => _queue.Add(new InputEvent(InputKind.Char, 0, default, default, codePoint, default));

    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            TypeCharacter(cp);
        }
    }

    public void PressKey(UiKey key) => _queue.Add(new InputEvent(InputKind.Key, 0, default, default, 0, key));

    /// <summary>Moves keyboard focus (null clears it), telling the old and new objects.</summary>
    public void SetSelected(GameObject? gameObject)
    {
        var old = Selected;
        if (old == gameObject) return;
        _selected = gameObject;
        if (old is not null) ForEachHandler<ISelectHandler>(old, static h => h.OnDeselect());
        if (gameObject is not null) ForEachHandler<ISelectHandler>(gameObject, static h => h.OnSelect());
    }

    /// <summary>The UI object a window position would hit, or null (the 3D world gets the pointer).</summary>
    public GameObject? Raycast(Vector2 windowPosition)
    {
        CollectTargets();
        return HitTest(ToWorld(windowPosition))?.GameObject;
    }

    public bool IsPointerOverUi(Vector2 windowPosition) => Raycast(windowPosition) is not null;

    /// <summary>Whether a pointer's last event was over UI (pointer 0 is the mouse).</summary>
    public bool IsPointerOverUi(int pointerId) => _pointers.TryGetValue(pointerId, out var p) && p.Hovered.IsAlive();

    /// <summary>The state of a pointer seen so far, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    private void Enqueue(InputKind kind, int pointerId, Vector2 windowPosition) =>
        _queue.Add(new InputEvent(kind, pointerId, ToWorld(windowPosition), default, 0, default));

    private Vector2 ToWorld(Vector2 window) => new(window.X, Runtime.Screen.Height - window.Y);

    protected override void OnFrameStart()
    {
        // The input bridge hands over fingers that are down; a mouse moving with no button held only hovers.
        var input = Runtime.FindSystem<InputSystem>();
        if (input is not null && input.MouseDelta != Vector2.Zero && !input.IsPointerDown(InputSystem.MousePointerId))
            Enqueue(InputKind.Move, InputSystem.MousePointerId, input.MousePosition);
        if (_queue.Count == 0) return;
        (_queue, _processing) = (_processing, _queue);
        LayoutAll();
        CollectTargets();
        for (int i = 0; i < _processing.Count; i++) Handle(_processing[i]);
        _processing.Clear();
    }

    private void Handle(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputKind.Char:
            case InputKind.Key:
            {
                var selected = Selected;
                if (selected is null) return;
                var handler = FindLive<ITextInputHandler>(selected);
                if (handler is null) return;
                if (e.Kind == InputKind.Char) handler.OnTextInput(e.CodePoint);
                else handler.OnKey(e.Key);
                return;
            }
            case InputKind.Scroll:
            {
                var data = Pointer(0);
                data.ScrollDelta = e.Scroll;
                var target = FindHandler<IScrollHandler>(HitTest(e.Position)?.GameObject);
                if (target is not null) ForEachHandler<IScrollHandler>(target, data, static (h, d) => h.OnScroll(d));
                data.ScrollDelta = Vector2.Zero;
                return;
            }
        }

        var p = Pointer(e.PointerId);
        p.Delta = e.Position - p.Position;
        p.Position = e.Position;
        var hit = HitTest(e.Position)?.GameObject;
        UpdateHover(p, hit);
        switch (e.Kind)
        {
            case InputKind.Down:
                Press(p, hit);
                break;
            case InputKind.Move:
                if (p.IsPressed) DragMove(p);
                break;
            case InputKind.Up:
                if (p.IsPressed) Release(p, hit);
                if (e.PointerId != 0) UpdateHover(p, null);
                break;
        }
    }

    private void Press(PointerEventData p, GameObject? hit)
    {
        if (p.IsPressed) Release(p, hit);
        p.IsPressed = true;
        p.PressPosition = p.Position;
        p.PressTime = Runtime.Time.UnscaledTime;
        p.Dragging = false;
        p.EligibleForClick = true;

        var selectable = FindHandler<ISelectHandler>(hit);
        if (selectable != Selected) SetSelected(selectable);

        var down = FindHandler<IPointerDownHandler>(hit);
        if (down is not null) ForEachHandler<IPointerDownHandler>(down, p, static (h, d) => h.OnPointerDown(d));
        var click = FindHandler<IPointerClickHandler>(hit);
        p.PointerPress = down ?? click;
        p.PointerClick = click;
        var drag = FindHandler<IDragHandler>(hit);
        p.PointerDrag = drag;
        if (drag is not null) ForEachHandler<IInitializePotentialDragHandler>(drag, p, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void DragMove(PointerEventData p)
    {
        var drag = p.PointerDrag;
        if (!drag.IsAlive()) return;
        if (!p.Dragging && Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold)
        {
            p.Dragging = true;
            ForEachHandler<IBeginDragHandler>(drag, p, static (h, d) => h.OnBeginDrag(d));
            // A drag that starts on a button inside a scroll view takes the pointer from the button.
            if (p.PointerPress != drag)
            {
                if (p.PointerPress.IsAlive()) ForEachHandler<IPointerUpHandler>(p.PointerPress, p, static (h, d) => h.OnPointerUp(d));
                p.PointerPress = null;
                p.PointerClick = null;
                p.EligibleForClick = false;
            }
        }
        if (p.Dragging) ForEachHandler<IDragHandler>(drag, p, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData p, GameObject? hit)
    {
        if (p.PointerPress.IsAlive()) ForEachHandler<IPointerUpHandler>(p.PointerPress, p, static (h, d) => h.OnPointerUp(d));
        var clickUnder = FindHandler<IPointerClickHandler>(hit);
        if (p.EligibleForClick && p.PointerClick.IsAlive() && clickUnder == p.PointerClick)
            ForEachHandler<IPointerClickHandler>(p.PointerClick, p, static (h, d) => h.OnPointerClick(d));
        if (p.Dragging && p.PointerDrag.IsAlive()) ForEachHandler<IEndDragHandler>(p.PointerDrag, p, static (h, d) => h.OnEndDrag(d));
        p.IsPressed = false;
        p.Dragging = false;
        p.PointerPress = null;
        p.PointerClick = null;
        p.PointerDrag = null;
    }

    private void UpdateHover(PointerEventData p, GameObject? hit)
    {
        var old = p.Hovered.IsAlive() ? p.Hovered : null;
        if (old == hit) return;
        p.Hovered = hit;
        var common = old;
        while (common is not null && !IsAncestorOrSelf(common, hit)) common = common.Transform.Parent?.GameObject;
        for (var go = old; go is not null && go != common; go = go.Transform.Parent?.GameObject)
            ForEachHandler<IPointerExitHandler>(go, p, static (h, d) => h.OnPointerExit(d));
        for (var go = hit; go is not null && go != common; go = go.Transform.Parent?.GameObject)
            ForEachHandler<IPointerEnterHandler>(go, p, static (h, d) => h.OnPointerEnter(d));
    }

    private static bool IsAncestorOrSelf(GameObject ancestor, GameObject? of)
    {
        for (var t = of?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == ancestor) return true;
        }
        return false;
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(id);
            _pointers[id] = p;
        }
        return p;
    }

    private static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;

    /// <summary>The nearest object from <paramref name="start"/> upwards with a live <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T && IsLive(components[i])) return t.GameObject;
            }
        }
        return null;
    }

    private static T? FindLive<T>(GameObject go) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && IsLive(components[i])) return match;
        }
        return null;
    }

    private void ForEachHandler<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i])) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception ex) when (ex is not EngineCallbackException)
            {
                Runtime.ReportException(ex, components[i]);
            }
        }
    }

    private void ForEachHandler<T>(GameObject go, Action<T> call) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i])) continue;
            try
            {
                call(handler);
            }
            catch (Exception ex) when (ex is not EngineCallbackException)
            {
                Runtime.ReportException(ex, components[i]);
            }
        }
    }

    // ---- hit testing ------------------------------------------------------------------------

    private void CollectTargets()
    {
        _targets.Clear();
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || canvas.RenderMode == CanvasRenderMode.WorldSpace) continue;
            canvas.UpdateGeometry();
            CollectTargets(canvas.Transform, false, default);
        }
    }

    private void CollectTargets(Transform t, bool clipped, Rect clip)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup group && group.IsActiveAndEnabled && !group.BlocksRaycasts) return;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask2D mask && mask.IsActiveAndEnabled)
            {
                var bounds = mask.RectTransform.WorldBounds();
                clip = clipped ? Rect.Intersect(clip, bounds) : bounds;
                clipped = true;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled) _targets.Add(new RaycastEntry(g, clipped, clip));
        }
        for (int i = 0; i < t.ChildCount; i++) CollectTargets(t.GetChild(i), clipped, clip);
    }

    private Graphic? HitTest(Vector2 world)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var entry = _targets[i];
            if (entry.Clipped && !entry.Clip.Contains(world)) continue;
            var g = entry.Graphic;
            if (!g.IsActiveAndEnabled) continue;
            if (g.Raycast(world)) return g;
        }
        return null;
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsAlive() || !c.IsRootCanvas) continue;
            int at = _sorted.Count;
            _sorted.Add(c);
            while (at > 0 && Before(c, _sorted[at - 1]))
            {
                _sorted[at] = _sorted[at - 1];
                at--;
            }
            _sorted[at] = c;
        }

        static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSerial < b.EnableSerial);
    }

    // ---- layout -----------------------------------------------------------------------------

    protected override void OnLateFrame() => LayoutAll();

    /// <summary>Follows the window size and runs size fitters and layout groups, parents before children.</summary>
    public void LayoutAll()
    {
        // Reparenting further up leaves no trace in a rect; a pass starts from fresh sizes.
        RectTransform.InvalidateAll();
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.UpdateGeometry();
            Layout(canvas.Transform);
        }
    }

    private static void Layout(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectTransform rt) rt.Sync();
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ContentSizeFitter fitter && fitter.IsActiveAndEnabled) fitter.Apply();
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup group && group.IsActiveAndEnabled) group.Arrange();
        }
        for (int i = 0; i < t.ChildCount; i++) Layout(t.GetChild(i));
    }

    // ---- drawing ----------------------------------------------------------------------------

    /// <summary>Lays out and emits every active canvas, bottom to top. The list is reused by the next call.</summary>
    public UiDrawList BuildDrawList()
    {
        LayoutAll();
        _drawList.Clear();
        int height = Runtime.Screen.Height;
        var flip = Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, height, 0f);
        EmitWorldCanvases(height, flip);
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || canvas.RenderMode == CanvasRenderMode.WorldSpace) continue;
            Emit(canvas.Transform, 1f, false, default, flip, null);
        }
        return _drawList;
    }

    // Nearest camera depth at which a world canvas still draws; nearer ones (or behind) are skipped whole.
    private const float WorldCanvasNearDepth = 0.05f;

    private void EmitWorldCanvases(int height, Matrix4x4 flip)
    {
        _worldCanvases.Clear();
        IWorldToScreen? projector = null;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsActiveAndEnabled || canvas.RenderMode != CanvasRenderMode.WorldSpace) continue;
            projector ??= ResolveProjector();
            if (projector is null) return;
            float depth = projector.WorldToScreenPoint(canvas.Transform.Position).Z;
            if (depth < WorldCanvasNearDepth) continue;
            int at = _worldCanvases.Count;
            _worldCanvases.Add((canvas, depth));
            while (at > 0 && _worldCanvases[at - 1].Depth < depth)
            {
                _worldCanvases[at] = _worldCanvases[at - 1];
                at--;
            }
            _worldCanvases[at] = (canvas, depth);
        }
        for (int i = 0; i < _worldCanvases.Count; i++) Emit(_worldCanvases[i].Canvas.Transform, 1f, false, default, flip, projector);
    }

    /// <summary>The linear map that best matches the projection around the rect's centre (for text, which the renderer maps by a matrix).</summary>
    private static Matrix4x4 LocalFit(IWorldToScreen projector, Matrix4x4 localToWorld, Vector2 centre, float screenHeight)
    {
        const float step = 10f;
        var c = Project(centre);
        var ex = (Project(centre + new Vector2(step, 0f)) - c) / step;
        var ey = (Project(centre + new Vector2(0f, step)) - c) / step;
        var t = c - ex * centre.X - ey * centre.Y;
        return new Matrix4x4(ex.X, ex.Y, 0f, 0f, ey.X, ey.Y, 0f, 0f, 0f, 0f, 1f, 0f, t.X, t.Y, 0f, 1f);

        Vector2 Project(Vector2 local)
        {
            var s = projector.WorldToScreenPoint(Vector3.Transform(new Vector3(local, 0f), localToWorld));
            return new Vector2(s.X, screenHeight - s.Y);
        }
    }

    private void Emit(Transform t, float alpha, bool clipped, Rect clip, Matrix4x4 flip, IWorldToScreen? projector)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup group && group.IsActiveAndEnabled)
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }
        if (alpha <= 0f) return;
        var localToWorld = t.LocalToWorldMatrix;
        float screenHeight = Runtime.Screen.Height;
        UiDrawContext ctx;
        if (projector is not null)
        {
            // Only text is drawn by a matrix; everything else goes through the camera corner by corner.
            var fit = Matrix4x4.Identity;
            if (go.GetComponent<Text>() is not null || go.GetComponent<IOverlayEmitter>() is not null)
                fit = LocalFit(projector, localToWorld, go.GetComponent<RectTransform>()?.Rect.Center ?? Vector2.Zero, screenHeight);
            ctx = new UiDrawContext(fit, alpha, false, default, projector, localToWorld, screenHeight);
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RectMask2D mask && mask.IsActiveAndEnabled)
                {
                    var b = mask.RectTransform.WorldBounds();
                    var windowRect = new Rect(b.X, screenHeight - b.YMax, b.Width, b.Height);
                    clip = clipped ? Rect.Intersect(clip, windowRect) : windowRect;
                    clipped = true;
                }
            }
            ctx = new UiDrawContext(localToWorld * flip, alpha, clipped, clip);
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled) g.Emit(_drawList, ctx);
        }
        for (int i = 0; i < t.ChildCount; i++) Emit(t.GetChild(i), alpha, clipped, clip, flip, projector);
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IOverlayEmitter overlay && IsLive(components[i])) overlay.EmitOverlay(_drawList, ctx);
        }
    }

    private readonly record struct RaycastEntry(Graphic Graphic, bool Clipped, Rect Clip);

    private enum InputKind { Down, Move, Up, Scroll, Char, Key }

    private readonly record struct InputEvent(InputKind Kind, int PointerId, Vector2 Position, Vector2 Scroll, int CodePoint, UiKey Key);
}
