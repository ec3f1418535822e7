using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// The root of a screen-space UI. Its rect covers the window; its units are those of the reference resolution,
/// scaled to the window by <see cref="ScaleMode"/>. World space under a canvas is window pixels with y up.
/// Canvases draw in <see cref="SortOrder"/> order (then in the order they were enabled); later ones are on top.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    private int _screenWidth = -1, _screenHeight = -1;
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private CanvasScaleMode _scaleMode = CanvasScaleMode.Expand;
    private float _match = 0.5f;
    private bool _dirty = true;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The reference resolution must be positive.");
            _referenceResolution = value;
            _dirty = true;
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set { _scaleMode = value; _dirty = true; }
    }

    /// <summary>0 fits the width, 1 the height; used by <see cref="CanvasScaleMode.MatchWidthOrHeight"/>.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Math.Clamp(value, 0f, 1f); _dirty = true; }
    }

    public int SortOrder { get; set; }

    /// <summary>Overlay on the window (the default) or placed in the 3D world.</summary>
    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set { _renderMode = value; _dirty = true; }
    }

    private CanvasRenderMode _renderMode;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    internal int EnableSerial { get; private set; }

    protected override void OnEnable()
    {
        EnableSerial = Ui.RegisterCanvas(this);
        _dirty = true;
        UpdateGeometry();
    }

    protected override void OnDisable() => Ui.UnregisterCanvas(this);

    /// <summary>A canvas inside another one is an ordinary element of the outer canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                // Enabled rather than awake: while a hierarchy is being built nothing is awake yet.
                var outer = t.GameObject.GetComponent<Canvas>();
                if (outer is not null && outer.Enabled && !outer.IsDestroyed) return false;
            }
            return true;
        }
    }

    private bool _updating;

    /// <summary>Follows the window size; cheap when nothing changed.</summary>
    public void UpdateGeometry()
    {
        if (_updating) return;
        _updating = true;
        try
        {
            Apply();
        }
        finally
        {
            _updating = false;
        }
    }

    private void Apply()
    {
        if (_renderMode == CanvasRenderMode.WorldSpace)
        {
            ScaleFactor = 1f;
            return;
        }
        if (!IsRootCanvas) return;
        var screen = GameObject.Runtime.Screen;
        int w = Math.Max(1, screen.Width), h = Math.Max(1, screen.Height);
        if (!_dirty && w == _screenWidth && h == _screenHeight) return;
        _dirty = false;
        _screenWidth = w;
        _screenHeight = h;
        ScaleFactor = ComputeScale(w, h);
        var rect = RectTransform;
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(w / ScaleFactor, h / ScaleFactor));
        Transform.LocalPosition = new Vector3(w * 0.5f, h * 0.5f, 0f);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        RectTransform.InvalidateAll();
    }

    private float ComputeScale(int w, int h)
    {
        float sx = w / _referenceResolution.X, sy = h / _referenceResolution.Y;
        return _scaleMode switch
        {
            CanvasScaleMode.Expand => MathF.Min(sx, sy),
            CanvasScaleMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, MathUtil.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), _match)),
        };
    }

    /// <summary>Converts a window point (pixels, y down, as devices report it) to world space under canvases (y up).</summary>
    public static Vector2 ScreenToWorld(Vector2 screenYDown, int screenHeight) => new(screenYDown.X, screenHeight - screenYDown.Y);
}
