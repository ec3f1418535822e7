using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Game;

/// <summary>
/// The win panel's multiplier spinner: a needle sweeps to and fro over a row of multipliers and reports the one it
/// points at each time that changes. It runs on real time and stops when a claim is made.
/// </summary>
public class MultiplierSpinner : UiBehaviour
{
    public int[] multipliers = [2, 3, 5, 3, 2];

    /// <summary>Seconds for one sweep from one end to the other.</summary>
    public float sweepTime = 1.2f;

    /// <summary>Moves along the width of this spinner's rect.</summary>
    public RectTransform? needle;

    /// <summary>Shows the multiplier pointed at, through <see cref="valueFormat"/>.</summary>
    public Text? valueText;
    public string valueFormat = "x{0}";

    public UiEvent<int> OnValueChanged { get; } = new();

    public bool IsSpinning { get; private set; }
    public int Value { get; private set; }
    public int Segment { get; private set; } = -1;

    private float _phase;

    protected override void OnEnable()
    {
        IsSpinning = true;
        Segment = -1;
        Apply();
    }

    protected override void Update()
    {
        if (!IsSpinning || multipliers.Length == 0) return;
        _phase += Time.UnscaledDeltaTime / MathF.Max(0.05f, sweepTime);
        _phase %= 2f;
        Apply();
    }

    /// <summary>Freezes the needle on the multiplier it points at.</summary>
    public void Stop() => IsSpinning = false;

    /// <summary>Sets the needle going again from where it stopped.</summary>
    public void Resume() => IsSpinning = true;

    /// <summary>0 at the left end, 1 at the right, going there and back.</summary>
    public float Position => _phase <= 1f ? _phase : 2f - _phase;

    private void Apply()
    {
        if (multipliers.Length == 0) return;
        float p = Position;
        if (needle.IsAlive())
        {
            float width = RectTransform.Rect.Width;
            needle.AnchoredPosition = needle.AnchoredPosition with { X = (p - 0.5f) * width };
        }
        int segment = Math.Min(multipliers.Length - 1, (int)(p * multipliers.Length));
        if (segment == Segment) return;
        Segment = segment;
        Value = multipliers[segment];
        if (valueText.IsAlive()) valueText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, valueFormat, Value);
        OnValueChanged.Invoke(Value);
    }
}
