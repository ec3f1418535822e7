/*
 * Queues pointer, wheel, character and key events and replays them in order at the start of the
 * next frame. OnFrameStart swaps the two queue lists, refreshes layout and hit targets once, and
 * passes each event to Handle. Pointer and wheel events are hit-tested and go to the nearest
 * object, from the hit upwards, that has a live handler; characters and keys go to the selected
 * object alone. Press, drag and hover state lives in one PointerEventData per pointer id, kept in
 * _pointers across events and frames.
 */
using System.Numerics;

namespace Railstorm.Engine.Ui;

// Pointer and keyboard input: queued in window pixels, handled at the start of the next frame.
public sealed partial class UiSystem
{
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
            // A surrogate pair becomes one event: 0xD83D followed by 0xDE00 queues the single code
            // point 0x1F600, and the extra increment skips the second half. A high surrogate at
            // the very end of the text is queued as its own value.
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
        // Selecting the same object again sends no callbacks. Past this check the field changes
        // before either callback runs, so OnDeselect already runs with the new selection stored.
        if (old == gameObject) return;
        _selected = gameObject;
        if (old is not null) ForEachHandler<ISelectHandler>(old, static h => h.OnDeselect());
        if (gameObject is not null) ForEachHandler<ISelectHandler>(gameObject, static h => h.OnSelect());
    }

    /// <summary>The UI object a window position would hit, or null (the 3D world gets the pointer).</summary>
    public GameObject? Raycast(Vector2 windowPosition)
    {
        // Targets are collected anew on each call, so the answer reflects the hierarchy at this
        // moment and replaces whatever list the last frame start left in _targets.
        EnsureLayout();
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

    /// <summary>
    /// Flips between y down in the window and y up in UI space: at height 720, y = 100 becomes 620.
    /// Events are converted when queued, using the screen height at that time.
    /// </summary>
    private Vector2 ToWorld(Vector2 window) => new(window.X, Runtime.Screen.Height - window.Y);

    protected override void OnFrameStart()
    {
        // The input bridge hands over fingers that are down; a mouse moving with no button held only hovers.
        var input = Runtime.FindSystem<InputSystem>();
        // The hover move joins the end of the queue, after events that arrived earlier, so hover
        // settles on the mouse's latest position.
        if (input is not null && input.MouseDelta != Vector2.Zero && !input.IsPointerDown(InputSystem.MousePointerId))
            Enqueue(InputKind.Move, InputSystem.MousePointerId, input.MousePosition);
        // Frames without input leave here and pay for neither layout nor target collection.
        if (_queue.Count == 0) return;
        (_queue, _processing) = (_processing, _queue);
        // With the lists swapped, events that a handler queues go into the other list and wait for
        // the next frame instead of extending the loop below.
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
                // Text is dropped when nothing is selected or the selected object has no live text
                // handler. Parents are not searched, and only the first matching component
                // receives it.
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
                // The wheel borrows pointer 0's data without touching its position or hover. The
                // delta is set just for the callbacks and then zeroed, because the data object
                // outlives the event.
                var data = Pointer(0);
                data.ScrollDelta = e.Scroll;
                var target = FindHandler<IScrollHandler>(HitTest(e.Position)?.GameObject);
                if (target is not null) ForEachHandler<IScrollHandler>(target, data, static (h, d) => h.OnScroll(d));
                data.ScrollDelta = Vector2.Zero;
                return;
            }
        }

        var p = Pointer(e.PointerId);
        // Must precede the position update: moving from (100, 100) to (110, 95) gives a delta of
        // (10, -5).
        p.Delta = e.Position - p.Position;
        p.Position = e.Position;
        var hit = HitTest(e.Position)?.GameObject;
        // Hover is updated before the press, so a finger landing on an object sends enter before
        // down.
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
                // Other pointers stop hovering once lifted, so handlers get their exit and
                // IsPointerOverUi turns false for that id. Pointer 0, the mouse, is still
                // somewhere on screen and keeps its hover.
                if (e.PointerId != 0) UpdateHover(p, null);
                break;
        }
    }

    private void Press(PointerEventData p, GameObject? hit)
    {
        // A second down without an up finishes the earlier press first, so its handlers still get
        // their up and end-drag calls.
        if (p.IsPressed) Release(p, hit);
        p.IsPressed = true;
        p.PressPosition = p.Position;
        p.PressTime = Runtime.Time.UnscaledTime;
        p.Dragging = false;
        p.EligibleForClick = true;

        // Focus goes to the nearest selectable ancestor. Pressing where there is none yields null,
        // which clears the focus.
        var selectable = FindHandler<ISelectHandler>(hit);
        if (selectable != Selected) SetSelected(selectable);

        var down = FindHandler<IPointerDownHandler>(hit);
        if (down is not null) ForEachHandler<IPointerDownHandler>(down, p, static (h, d) => h.OnPointerDown(d));
        var click = FindHandler<IPointerClickHandler>(hit);
        // The down and click receivers are searched separately and can be different objects, such
        // as a child that handles down inside a parent that handles clicks. PointerPress is the
        // one that later gets the up call; without a down handler the click receiver takes that
        // role.
        p.PointerPress = down ?? click;
        p.PointerClick = click;
        // Only remembers who would be dragged; DragMove starts the drag once the pointer has
        // travelled far enough.
        var drag = FindHandler<IDragHandler>(hit);
        p.PointerDrag = drag;
        if (drag is not null) ForEachHandler<IInitializePotentialDragHandler>(drag, p, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void DragMove(PointerEventData p)
    {
        var drag = p.PointerDrag;
        if (!drag.IsAlive()) return;
        // Measures the straight distance from the press point, not the path length. With a
        // threshold of 10, a press at (100, 100) and a move to (106, 108) is exactly 10 and starts
        // the drag. The flag then stays set until release, even if the pointer returns, and the
        // first OnDrag follows OnBeginDrag within the same move.
        if (!p.Dragging && Vector2.Distance(p.Position, p.PressPosition) >= DragThreshold)
        {
            p.Dragging = true;
            ForEachHandler<IBeginDragHandler>(drag, p, static (h, d) => h.OnBeginDrag(d));
            // A drag that starts on a button inside a scroll view takes the pointer from the button.
            if (p.PointerPress != drag)
            {
                // The up call goes out now, and clearing the fields keeps Release from sending a
                // second one or a click. When the pressed and dragged object are the same, none of
                // this happens and a click remains possible.
                if (p.PointerPress.IsAlive()) ForEachHandler<IPointerUpHandler>(p.PointerPress, p, static (h, d) => h.OnPointerUp(d));
                p.PointerPress = null;
                p.PointerClick = null;
                p.EligibleForClick = false;
            }
        }
        if (p.Dragging) ForEachHandler<IDragHandler>(drag, p, static (h, d) => h.OnDrag(d));
    }

    /// <summary>
    /// Calls run in the order up, click, end drag. Each target is checked for being alive just
    /// before its call, since an earlier handler may have destroyed it.
    /// </summary>
    private void Release(PointerEventData p, GameObject? hit)
    {
        if (p.PointerPress.IsAlive()) ForEachHandler<IPointerUpHandler>(p.PointerPress, p, static (h, d) => h.OnPointerUp(d));
        var clickUnder = FindHandler<IPointerClickHandler>(hit);
        // The click counts only if the object found under the release is the one found at the
        // press. Sliding from a button's label to its background still clicks; sliding off the
        // button does not.
        if (p.EligibleForClick && p.PointerClick.IsAlive() && clickUnder == p.PointerClick)
            ForEachHandler<IPointerClickHandler>(p.PointerClick, p, static (h, d) => h.OnPointerClick(d));
        if (p.Dragging && p.PointerDrag.IsAlive()) ForEachHandler<IEndDragHandler>(p.PointerDrag, p, static (h, d) => h.OnEndDrag(d));
        // State is reset only after the callbacks, so handlers can still read the press and drag
        // details.
        p.IsPressed = false;
        p.Dragging = false;
        p.PointerPress = null;
        p.PointerClick = null;
        p.PointerDrag = null;
    }

    private void UpdateHover(PointerEventData p, GameObject? hit)
    {
        // A destroyed object counts as no hover, so neither it nor its former parents get exit
        // calls.
        var old = p.Hovered.IsAlive() ? p.Hovered : null;
        if (old == hit) return;
        p.Hovered = hit;
        // Climbs to the nearest ancestor shared by both objects, which stays hovered. Going from
        // Panel/A to Panel/B exits A and enters B while Panel hears nothing. With no hit the climb
        // ends at null, so the entire old chain exits.
        var common = old;
        while (common is not null && !IsAncestorOrSelf(common, hit)) common = common.Transform.Parent?.GameObject;
        for (var go = old; go is not null && go != common; go = go.Transform.Parent?.GameObject)
            ForEachHandler<IPointerExitHandler>(go, p, static (h, d) => h.OnPointerExit(d));
        // Enter calls run from the hit object upwards, child before parent.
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

    /// <summary>
    /// Creates the state on a pointer's first event and keeps it afterwards, unlike GetPointer,
    /// which only looks.
    /// </summary>
    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(id);
            _pointers[id] = p;
        }
        return p;
    }

    /// <summary>
    /// Behaviours must be active and enabled; other components merely must not be destroyed.
    /// </summary>
    private static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;

    /// <summary>The nearest object from <paramref name="start"/> upwards with a live <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        // The search includes the start object and returns the object rather than the component,
        // because ForEachHandler then calls each live handler on it.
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

    /// <summary>
    /// Liveness is checked right before each call, so a handler disabled by an earlier one is
    /// skipped. An exception is reported against its component and the loop goes on, but
    /// EngineCallbackException passes through to the caller. The data travels as an argument so
    /// that callers can use static lambdas, which capture nothing.
    /// </summary>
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

    /// <summary>
    /// The same loop and exception rules for calls without pointer data, used for selection
    /// changes.
    /// </summary>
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
}
