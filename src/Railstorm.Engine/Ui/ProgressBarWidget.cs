namespace Railstorm.Engine.Ui;

/// <summary>
/// A bar that eases its filled image towards the value last set (or jumps to it when forced), on real time so it
/// also moves while the game is paused. An optional label shows the percentage.
/// </summary>
public sealed class ProgressBarWidget : UiBehaviour
{
    public Image? Fill { get; set; }
    public Text? Label { get; set; }

    /// <summary>How quickly the bar closes the gap: the fraction of it left after one second is e^-Sharpness.</summary>
    public float Sharpness { get; set; } = 6f;

    // The label changes every frame while the bar moves; its 101 texts are made once.
    private static readonly string[] s_percents = Enumerable.Range(0, 101).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%").ToArray();

    public float Value { get; private set; }
    public float TargetValue { get; private set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Sets the value (clamped to 0..1); animates towards it unless <paramref name="force"/>.</summary>
    public void SetValue(float value, bool force)
    {
        TargetValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (force) Show(TargetValue);
    }

    protected override void Start() => Show(Value);

    protected override void Update()
    {
        if (Value == TargetValue) return;
        float dt = GameObject.Runtime.Time.UnscaledDeltaTime;
        float next = Value + (TargetValue - Value) * (1f - MathF.Exp(-Sharpness * dt));
        if (MathF.Abs(TargetValue - next) < 0.0005f) next = TargetValue;
        Show(next);
    }

    private void Show(float value)
    {
        bool changed = value != Value;
        Value = value;
        if (Fill.IsAlive()) Fill.FillAmount = value;
        if (Label.IsAlive()) Label.Value = s_percents[(int)MathF.Round(value * 100f)];
        if (changed) OnValueChanged.Invoke(value);
    }
}
