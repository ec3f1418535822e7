using System.Numerics;

namespace Railstorm.Engine.Ui;

/// <summary>
/// The UI of a runtime: keeps the canvases, lays them out after LateUpdate, turns pointer and keyboard input into
/// events on the topmost element under the pointer (draw order is hierarchy order, later on top; canvases by sort
/// order), and builds the draw list the renderer draws. Input arrives through <see cref="PointerDown"/> and its
/// siblings in window pixels with y down, is queued, and is handled at the start of the next frame.
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    /// <summary>
    /// Canvases in the order they were registered; SortCanvases picks the live root ones out of it.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Draw order, lowest first. Disabled canvases may be in it, so each walk checks
    /// IsActiveAndEnabled itself.
    /// </summary>
    private readonly List<Canvas> _sorted = new();
    private readonly UiDrawList _drawList = new();
    /// <summary>
    /// Raycast targets in draw order, which is why HitTest reads the list from its end.
    /// </summary>
    private readonly List<RaycastEntry> _targets = new(256);
    /// <summary>
    /// This list and _processing swap roles in OnFrameStart, so an event queued by a handler lands
    /// in the other list and waits for the next frame instead of changing the list being walked.
    /// </summary>
    private List<InputEvent> _queue = new();
    private List<InputEvent> _processing = new();
    /// <summary>
    /// Filled on first use of an id and kept after release, so the last position is there when the
    /// next event's delta is worked out.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<OffscreenTarget> _offscreenTargets = new();
    private int _serial;
    /// <summary>
    /// Set on the first lookup even if it finds nothing, so a missing font is not searched for on
    /// every read.
    /// </summary>
    private bool _fontLooked;
    private Font? _defaultFont;
    /// <summary>
    /// May point at an object that has since been destroyed or deactivated; read it through
    /// Selected, which turns both into null.
    /// </summary>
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
        // Setting null after the lookup has run gives Font.Fallback, because the resources are not
        // searched a second time.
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
    /// <summary>
    /// Scratch list for EmitWorldCanvases, refilled on each call.
    /// </summary>
    private readonly List<(Canvas Canvas, float Depth)> _worldCanvases = new();

    /// <summary><see cref="Projector"/>, else the main camera, else null.</summary>
    internal IWorldToScreen? ResolveProjector()
    {
        if (Projector is not null) return Projector;
        _mainCamera ??= new MainCameraProjector(Runtime);
        // Availability is asked on every call, so only the wrapper is cached and not the answer.
        return _mainCamera.Available ? _mainCamera : null;
    }

    /// <summary>Window pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Shows the state of the last sort; a canvas registered since then appears after the next
    /// layout or raycast.
    /// </summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;

    /// <summary>The object with keyboard focus (a text field being edited), or null.</summary>
    public GameObject? Selected => _selected.IsAlive() && _selected.ActiveInHierarchy ? _selected : null;

    /// <summary>True while a text field takes the keyboard, so game shortcuts should stay quiet.</summary>
    public bool IsTextInputActive => Selected?.GetComponent<ITextInputHandler>() is not null;

    internal List<OffscreenTarget> OffscreenTargets => _offscreenTargets;

    internal int RegisterCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        // The number rises on every call, even for a canvas that is already listed.
        return ++_serial;
    }

    internal void UnregisterCanvas(Canvas canvas) => _canvases.Remove(canvas);

    private readonly record struct RaycastEntry(Graphic Graphic, bool Clipped, Rect Clip);

    private enum InputKind { Down, Move, Up, Scroll, Char, Key }

    /// <summary>
    /// One record serves all kinds: Char uses only CodePoint, Key only Key, and Scroll adds its
    /// delta to Position, which is already y up.
    /// </summary>
    private readonly record struct InputEvent(InputKind Kind, int PointerId, Vector2 Position, Vector2 Scroll, int CodePoint, UiKey Key);
}
