using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// Drives the buttons without a mouse: the arrows, Tab (Shift+Tab back), the gamepad's pad or left stick move a
/// visible focus ring among the buttons a tap could reach now (so only the topmost popup's), and Enter or the
/// gamepad's A press the focused one. The ring shows on the first such key and hides when the mouse moves or
/// clicks. Going back (Esc, B) is the game's. The game turns the whole thing off while the keys mean something
/// else (a run in play, where the arrows look around).
/// </summary>
public sealed class UiNavigation : EngineSystem
{
    /// <summary>Drawn above every other canvas.</summary>
    public const int RingSortOrder = 30000;

    private readonly List<Button> _all = new(128);
    private readonly List<Button> _reachable = new(64);
    private Button? _focused;
    private bool _showing;
    private GameObject? _ringObject;
    private Image? _ring;
    private Canvas? _ringCanvas;
    private Vector2 _stickBefore;

    /// <summary>After the UI system's layout of the frame.</summary>
    public override int Order => 60;

    /// <summary>False while the keys drive the game rather than its screens; the ring hides then.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The button with the focus, when the ring is shown.</summary>
    public Button? Focused => _showing && _focused.IsAlive() ? _focused : null;

    /// <summary>Raised with the button Enter or A pressed.</summary>
    public event Action<Button>? Pressed;

    protected override void OnLateFrame()
    {
        var input = Runtime.FindSystem<InputSystem>();
        var ui = Runtime.FindSystem<UiSystem>();
        if (input is null || ui is null) return;
        if (input.MouseDelta != Vector2.Zero || input.PointerEvents.Count > 0) _showing = false;
        if (!Enabled || input.KeyboardClaimed)
        {
            ShowRing(ui, null);
            return;
        }

        var move = ReadMove(input, out bool tab, out bool back);
        bool press = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetGamepadButtonDown(GamepadButton.A);
        bool keyUsed = move != Vector2.Zero || tab || press;
        // The ring goes by where the buttons are now, also when the interface is laid out only on demand.
        if (_showing || keyUsed) ui.EnsureLayout();
        bool focusHolds = _showing && _focused.IsAlive() && IsReachable(ui, _focused);
        if (keyUsed) _showing = true;
        if (!_showing)
        {
            ShowRing(ui, null);
            return;
        }
        if (!focusHolds)
        {
            // The first key, or the focused button went under a popup or away: the top screen's main button.
            Collect(ui);
            _focused = Default();
        }
        else if (tab)
        {
            Collect(ui);
            _focused = Step(_focused!, back ? -1 : 1);
        }
        else if (move != Vector2.Zero)
        {
            Collect(ui);
            _focused = Toward(_focused!, move) ?? _focused;
        }
        else if (press)
        {
            var pressed = _focused!;
            pressed.Press();
            Pressed?.Invoke(pressed);
        }
        ShowRing(ui, Focused);
    }

    /// <summary>Puts the focus on <paramref name="button"/> and shows the ring, as a key would.</summary>
    public void Focus(Button? button)
    {
        _focused = button;
        _showing = button is not null;
    }

    private Vector2 ReadMove(InputSystem input, out bool tab, out bool back)
    {
        back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        tab = input.GetKeyDown(KeyCode.Tab);
        var move = Vector2.Zero;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp)) move = new Vector2(0, 1);
        else if (input.GetKeyDown(KeyCode.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown)) move = new Vector2(0, -1);
        else if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft)) move = new Vector2(-1, 0);
        else if (input.GetKeyDown(KeyCode.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight)) move = new Vector2(1, 0);
        // The stick moves one step each time it is pushed past half way.
        var stick = input.Gamepad.LeftStick;
        if (move == Vector2.Zero && stick.Length() > 0.5f && _stickBefore.Length() <= 0.5f)
            move = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        _stickBefore = stick;
        return move;
    }

    private void Collect(UiSystem ui)
    {
        _reachable.Clear();
        _all.Clear();
        // Hit tests re-sort the UI's canvases: take the buttons first, test them after.
        foreach (var canvas in ui.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || canvas.RenderMode == CanvasRenderMode.WorldSpace) continue;
            canvas.GameObject.GetComponentsInChildren(_all, false);
        }
        foreach (var button in _all)
            if (IsReachable(ui, button)) _reachable.Add(button);
        // Reading order: rows from the top, left to right within a row.
        _reachable.Sort(static (a, b) =>
        {
            var ca = Centre(a);
            var cb = Centre(b);
            int rowA = (int)MathF.Round(ca.Y / 24f), rowB = (int)MathF.Round(cb.Y / 24f);
            return rowA != rowB ? rowB.CompareTo(rowA) : ca.X.CompareTo(cb.X);
        });
    }

    private bool IsReachable(UiSystem ui, Button button)
    {
        if (!button.IsInteractable()) return false;
        var bounds = button.GetRectTransform().WorldBounds();
        if (bounds.Width < 1f || bounds.Height < 1f) return false;
        var centre = bounds.Center;
        var screen = Runtime.Screen;
        if (centre.X < 0 || centre.Y < 0 || centre.X > screen.Width || centre.Y > screen.Height) return false;
        var hit = ui.Raycast(new Vector2(centre.X, screen.Height - centre.Y));
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t == button.Transform) return true;
        return false;
    }

    private static Vector2 Centre(Button b) => b.GetRectTransform().WorldBounds().Center;

    // A marked button, else the biggest, which is the screen's main one (OK, Continue).
    private Button? Default()
    {
        foreach (var b in _reachable)
            if (b.GetComponent<DefaultFocus>() is not null) return b;
        Button? best = null;
        float bestArea = -1f;
        foreach (var b in _reachable)
        {
            var r = b.GetRectTransform().WorldBounds();
            float area = r.Width * r.Height;
            if (area > bestArea + 1f)
            {
                best = b;
                bestArea = area;
            }
        }
        return best;
    }

    private Button? Step(Button from, int direction)
    {
        if (_reachable.Count == 0) return null;
        int i = _reachable.IndexOf(from);
        if (i < 0) return Default();
        return _reachable[(i + direction + _reachable.Count) % _reachable.Count];
    }

    // The nearest button on that side, straight lines preferred over diagonals.
    private Button? Toward(Button from, Vector2 direction)
    {
        var origin = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _reachable)
        {
            if (b == from) continue;
            var d = Centre(b) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private void ShowRing(UiSystem ui, Button? focused)
    {
        if (focused is null)
        {
            if (_ringObject.IsAlive() && _ringObject.ActiveSelf) _ringObject.SetActive(false);
            return;
        }
        EnsureRing();
        if (!_ringObject!.ActiveSelf) _ringObject.SetActive(true);
        float scale = _ringCanvas!.ScaleFactor > 0f ? _ringCanvas.ScaleFactor : 1f;
        var bounds = focused.GetRectTransform().WorldBounds();
        float pad = 8f;
        var rt = _ring!.RectTransform;
        rt.AnchoredPosition = new Vector2((bounds.X - pad) / scale, (bounds.Y - pad) / scale);
        rt.SizeDelta = new Vector2((bounds.Width + 2 * pad) / scale, (bounds.Height + 2 * pad) / scale);
    }

    private void EnsureRing()
    {
        if (_ringObject.IsAlive()) return;
        _ringCanvas = UiFactory.Canvas("FocusRing", RingSortOrder);
        _ringObject = _ringCanvas.GameObject;
        _ring = UiFactory.Image("Ring", _ringObject.Transform, Vector2.Zero, new Color(1f, 0.86f, 0.25f), RingSprite());
        _ring.Type = ImageType.Sliced;
        _ring.RaycastTarget = false;
        var rt = _ring.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
    }

    private Sprite? _ringSprite;

    // A rounded outline, 8 px thick, nine-sliced so it keeps its thickness on any button.
    private Sprite RingSprite()
    {
        if (_ringSprite is not null) return _ringSprite;
        const int size = 48, radius = 16, thickness = 8;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float outer = RoundedDistance(x + 0.5f, y + 0.5f, 0, size, radius);
                float inner = RoundedDistance(x + 0.5f, y + 0.5f, thickness, size - thickness, radius - thickness);
                float a = Math.Clamp(0.5f - outer, 0f, 1f) * Math.Clamp(inner + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * 255f);
            }
        }
        _ringSprite = Sprite.FromRgba("FocusRing", size, size, rgba, new Vector4(radius + 2, radius + 2, radius + 2, radius + 2));
        return _ringSprite;
    }

    // Signed distance to a rounded square from min to max (negative inside).
    private static float RoundedDistance(float x, float y, float min, float max, float r)
    {
        float cx = Math.Clamp(x, min + r, max - r);
        float cy = Math.Clamp(y, min + r, max - r);
        return MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
    }
}
