using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// An on-screen stick that appears where a finger lands inside its zone and follows that finger until it lifts.
/// The direction (x right, y up) is the finger's offset from where it landed, in units of the handle range,
/// clamped to length 1 and zero inside the dead zone. Drawing is left to the UI, from <see cref="BasePosition"/>,
/// <see cref="HandlePosition"/> and <see cref="RangePixels"/>.
/// </summary>
public sealed class FloatingJoystick : Behaviour
{
    private int _syncedFrame = -1;
    private Vector2 _direction;
    private Vector2 _dragDelta;

    /// <summary>Top-left corner of the zone, as fractions of the screen (origin top left). Default: the lower two thirds.</summary>
    public Vector2 ZoneMin { get; set; } = new(0f, 1f / 3f);

    public Vector2 ZoneMax { get; set; } = new(1f, 1f);

    /// <summary>Finger travel for full deflection, as a fraction of the screen's shorter side.</summary>
    public float HandleRange { get; set; } = 0.12f;

    /// <summary>Deflection (0..1) under which the direction reads zero.</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>Called each time a finger takes hold of the stick.</summary>
    public Action? OnPointerDownCallback { get; set; }

    /// <summary>Called when the finger holding the stick lifts (or the stick is disabled while held).</summary>
    public Action? OnPointerUpCallback { get; set; }

    public bool IsHeld
    {
        get
        {
            Sync();
            return PointerId is not null;
        }
    }

    /// <summary>The finger holding the stick, if any.</summary>
    public int? PointerId { get; private set; }

    public Vector2 Direction
    {
        get
        {
            Sync();
            return _direction;
        }
    }

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    /// <summary>The holding finger is the mouse: a mouse aims by the distance dragged, not by the stick's deflection.</summary>
    public bool IsHeldByMouse
    {
        get
        {
            Sync();
            return PointerId == InputSystem.MousePointerId;
        }
    }

    /// <summary>How far the mouse holding the stick moved this frame, in window pixels (y down); zero for a touch.</summary>
    public Vector2 MouseDragDelta
    {
        get
        {
            Sync();
            return _dragDelta;
        }
    }

    /// <summary>Where the finger landed, in window pixels.</summary>
    public Vector2 BasePosition { get; private set; }

    /// <summary>Where the handle is drawn: the finger, held within the range around the base.</summary>
    public Vector2 HandlePosition { get; private set; }

    public float RangePixels
    {
        get
        {
            var screen = GameObject.Runtime.Screen;
            return MathF.Max(1f, HandleRange * Math.Min(screen.Width, screen.Height));
        }
    }

    /// <summary>Whether a finger landing at <paramref name="screenPoint"/> (window pixels) would take hold of the stick.</summary>
    public bool ZoneContains(Vector2 screenPoint)
    {
        var screen = GameObject.Runtime.Screen;
        if (screen.Width <= 0 || screen.Height <= 0) return false;
        var p = new Vector2(screenPoint.X / screen.Width, screenPoint.Y / screen.Height);
        return p.X >= ZoneMin.X && p.X <= ZoneMax.X && p.Y >= ZoneMin.Y && p.Y <= ZoneMax.Y;
    }

    protected override void Update() => Sync();

    // Readers in any Update see this frame's fingers, whichever runs first.
    private void Sync()
    {
        if (!IsActiveAndEnabled) return;
        var runtime = GameObject.Runtime;
        int frame = runtime.Time.FrameCount;
        if (_syncedFrame == frame) return;
        _syncedFrame = frame;
        _dragDelta = Vector2.Zero;
        var events = runtime.GetSystem<InputSystem>().PointerEvents;
        for (int i = 0; i < events.Count; i++) HandlePointer(events[i]);
    }

    /// <summary>Feeds one finger event; the stick reads the input system's events by itself, this is for other sources.</summary>
    public void HandlePointer(PointerEvent e)
    {
        switch (e.Phase)
        {
            case PointerPhase.Down when PointerId is null:
                if (!ZoneContains(e.Position) || GameObject.Runtime.GetSystem<InputSystem>().IsPointerClaimed(e.PointerId)) return;
                PointerId = e.PointerId;
                BasePosition = e.Position;
                HandlePosition = e.Position;
                _direction = Vector2.Zero;
                OnPointerDownCallback?.Invoke();
                break;
            case PointerPhase.Move when PointerId == e.PointerId:
                if (e.PointerId == InputSystem.MousePointerId) _dragDelta += e.Delta;
                Drag(e.Position);
                break;
            case PointerPhase.Up when PointerId == e.PointerId:
                Release();
                break;
        }
    }

    private void Drag(Vector2 position)
    {
        float range = RangePixels;
        var deflection = (position - BasePosition) / range;
        float length = deflection.Length();
        if (length > 1f)
        {
            deflection /= length;
            length = 1f;
        }
        HandlePosition = BasePosition + deflection * range;
        _direction = length < DeadZone ? Vector2.Zero : new Vector2(deflection.X, -deflection.Y);
    }

    private void Release()
    {
        PointerId = null;
        _direction = Vector2.Zero;
        HandlePosition = BasePosition;
        OnPointerUpCallback?.Invoke();
    }

    protected override void OnDisable()
    {
        if (PointerId is not null) Release();
    }
}
