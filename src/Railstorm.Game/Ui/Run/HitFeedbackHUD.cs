using System.Globalization;
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// What the crosshair says about the player's hits: a marker on it for every hit (red and larger for a kill), a
/// number over the enemy for the damage dealt (larger and orange for a heavy hit), a kill confirmation under it, and
/// a tick and a kill chime in the sound. Every answer starts in the frame of the hit. The numbers are a fixed pool,
/// reused oldest first, so a fight allocates nothing here.
/// </summary>
public class HitFeedbackHUD : Behaviour
{
    public const string KillText = "击杀";

    public Image? hitMarker;
    public Text? killText;
    public RectTransform? numbersRoot;
    public Text[] numbers = [];

    /// <summary>A dark copy under each number, its parent, so the white digits read against sky and sand alike.</summary>
    public Text[] numberShadows = [];
    public Color shadowColor = new(0.05f, 0.04f, 0.06f, 0.85f);
    public AudioSource? audioSource;
    public AudioClip? hitClip;
    public AudioClip? killClip;

    public float markerSeconds = 0.18f;
    public float killSeconds = 0.9f;
    public float comboSeconds = 2f;
    public float numberSeconds = 0.8f;
    public float numberRise = 1.4f;
    public float numberHeight = 1.9f;
    public float numberFontSize = 44f;
    public float heavyNumberFontSize = 68f;
    public Color hitColor = Color.White;
    public Color killColor = new(1f, 0.25f, 0.2f, 1f);
    public Color numberColor = Color.White;
    public Color heavyNumberColor = new(1f, 0.72f, 0.15f, 1f);

    /// <summary>A second hit tick within this many seconds is not played (a machine gun's stream is one sound).</summary>
    public float tickSpacing = 0.06f;

    private readonly string?[] _labels = new string?[1000];
    private readonly string?[] _killLabels = new string?[10];
    private Vector3[] _numberWorld = [];
    private float[] _numberAge = [];
    private int _nextNumber;
    private float _markerAge = float.PositiveInfinity;
    private bool _markerKill;
    private bool _markerHeavy;
    private float _killAge = float.PositiveInfinity;
    private int _combo;
    private float _lastTick = float.NegativeInfinity;
    private Canvas? _canvas;

    public bool MarkerShown => hitMarker.IsAlive() && hitMarker.GameObject.ActiveSelf;
    public bool KillShown => killText.IsAlive() && killText.GameObject.ActiveSelf;
    public int NumbersShown
    {
        get
        {
            int n = 0;
            foreach (var t in numbers) n += t.IsAlive() && t.GameObject.ActiveSelf ? 1 : 0;
            return n;
        }
    }

    protected override void Awake()
    {
        _numberWorld = new Vector3[numbers.Length];
        _numberAge = new float[numbers.Length];
        Array.Fill(_numberAge, float.PositiveInfinity);
        foreach (var t in numbers) t.GameObject.SetActive(false);
        foreach (var t in numberShadows) t.GameObject.SetActive(false);
        hitMarker?.GameObject.SetActive(false);
        killText?.GameObject.SetActive(false);
    }

    protected override void OnEnable() => EventManager.AddListener<HitEvent>(OnHit);

    protected override void OnDisable() => EventManager.RemoveListener<HitEvent>(OnHit);

    private void OnHit(HitEvent hit)
    {
        float now = Time.UnscaledTime;
        bool heavy = hit.IsHeavy;
        _markerAge = 0f;
        _markerKill = hit.IsKill;
        _markerHeavy = heavy;
        ShowMarker();
        if (hit.Damage > 0f && hit.Target is not null) ShowNumber(NumberAnchor(hit.Target), hit.Damage, heavy);
        if (hit.IsKill)
        {
            _combo = _killAge < comboSeconds ? _combo + 1 : 1;
            _killAge = 0f;
            ShowKill();
            Play(killClip);
        }
        else if (now - _lastTick >= tickSpacing)
        {
            _lastTick = now;
            Play(hitClip, heavy ? 1f : 0.7f);
        }
    }

    private void Play(AudioClip? clip, float volume = 1f)
    {
        if (clip is not null && audioSource.IsAlive()) audioSource.PlayOneShot(clip, volume);
    }

    private void ShowMarker()
    {
        if (!hitMarker.IsAlive()) return;
        hitMarker.GameObject.SetActive(true);
        hitMarker.Color = _markerKill ? killColor : hitColor;
        hitMarker.Transform.LocalScale = new Vector3(_markerKill ? 1.35f : _markerHeavy ? 1.15f : 1f);
    }

    private void ShowKill()
    {
        if (!killText.IsAlive()) return;
        killText.GameObject.SetActive(true);
        int combo = Math.Clamp(_combo, 1, _killLabels.Length - 1);
        killText.Value = _killLabels[combo] ??= combo == 1 ? KillText : KillText + " ×" + combo.ToString(CultureInfo.InvariantCulture);
        killText.Color = killColor;
        killText.Transform.LocalScale = new Vector3(1.3f);
    }

    // Over the target's health bar when it has one, so on a tall boss the numbers rise above it rather than over the
    // crosshair aimed at its body.
    private Vector3 NumberAnchor(Health target)
    {
        var bar = target.GetComponentInChildren<WorldspaceHealthBar>();
        if (bar is not null && bar.HealthBarPivot.IsAlive()) return bar.HealthBarPivot.Position + new Vector3(0f, 0.3f - numberHeight, 0f);
        return target.Transform.Position;
    }

    private void ShowNumber(Vector3 targetPosition, float damage, bool heavy)
    {
        if (numbers.Length == 0) return;
        int i = _nextNumber;
        _nextNumber = (_nextNumber + 1) % numbers.Length;
        var text = numbers[i];
        if (!text.IsAlive()) return;
        int amount = Math.Clamp((int)MathF.Ceiling(damage), 1, _labels.Length - 1);
        text.Value = _labels[amount] ??= amount.ToString(CultureInfo.InvariantCulture);
        text.FontSize = heavy ? heavyNumberFontSize : numberFontSize;
        text.Color = heavy ? heavyNumberColor : numberColor;
        var shadow = ShadowOf(i);
        if (shadow is not null)
        {
            shadow.Value = text.Value;
            shadow.FontSize = text.FontSize;
            shadow.GameObject.SetActive(true);
        }
        // Spread the numbers of one target a little, so a stream of hits does not stack into one blot.
        float spread = ((i * 7) % 5 - 2) * 0.25f;
        _numberWorld[i] = targetPosition + new Vector3(spread, numberHeight, 0f);
        _numberAge[i] = 0f;
        text.GameObject.SetActive(true);
        Place(i);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (hitMarker.IsAlive() && hitMarker.GameObject.ActiveSelf)
        {
            _markerAge += dt;
            float left = 1f - _markerAge / markerSeconds;
            if (left <= 0f) hitMarker.GameObject.SetActive(false);
            else hitMarker.Color = (_markerKill ? killColor : hitColor) with { A = left };
        }
        _killAge += dt;
        if (killText.IsAlive() && killText.GameObject.ActiveSelf)
        {
            float t = _killAge / killSeconds;
            if (t >= 1f) killText.GameObject.SetActive(false);
            else
            {
                killText.Color = killColor with { A = MathUtil.Clamp01((1f - t) * 3f) };
                killText.Transform.LocalScale = new Vector3(1f + 0.3f * MathUtil.Clamp01(1f - t * 6f));
            }
        }
        for (int i = 0; i < numbers.Length; i++)
        {
            if (_numberAge[i] >= numberSeconds) continue;
            _numberAge[i] += dt;
            if (_numberAge[i] >= numberSeconds)
            {
                numbers[i].GameObject.SetActive(false);
                ShadowOf(i)?.GameObject.SetActive(false);
                continue;
            }
            Place(i);
        }
    }

    private Text? ShadowOf(int i) => i < numberShadows.Length && numberShadows[i].IsAlive() ? numberShadows[i] : null;

    // Over the target in the world, rising and fading; hidden while the point is behind the camera. The shadow is the
    // number's parent and carries the position.
    private void Place(int i)
    {
        var text = numbers[i];
        var shadow = ShadowOf(i);
        var placed = shadow is null ? text.RectTransform : shadow.RectTransform;
        var camera = Camera.Main;
        if (!camera.IsAlive() || !numbersRoot.IsAlive())
        {
            text.GameObject.SetActive(false);
            return;
        }
        float t = _numberAge[i] / numberSeconds;
        var screen = camera.WorldToScreenPoint(_numberWorld[i] + new Vector3(0f, numberRise * t, 0f));
        if (screen.Z <= 0f)
        {
            text.Color = text.Color with { A = 0f };
            if (shadow is not null) shadow.Color = shadowColor with { A = 0f };
            return;
        }
        _canvas ??= numbersRoot.GetComponentInParent<Canvas>();
        float scale = _canvas is null || _canvas.ScaleFactor <= 0f ? 1f : _canvas.ScaleFactor;
        placed.AnchoredPosition = new Vector2((screen.X - camera.PixelWidth * 0.5f) / scale, (screen.Y - camera.PixelHeight * 0.5f) / scale);
        float alpha = MathUtil.Clamp01((1f - t) * 2.5f);
        text.Color = text.Color with { A = alpha };
        if (shadow is not null) shadow.Color = shadowColor with { A = shadowColor.A * alpha };
        // A pop at the start.
        placed.Transform.LocalScale = new Vector3(1f + 0.4f * MathUtil.Clamp01(1f - t * 5f));
    }
}
