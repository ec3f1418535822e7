using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>Follows the locomotive's speed with the pitch and volume of its hum.</summary>
public sealed class EngineSound : Behaviour
{
    public AudioSource? source;
    private Locomotive? _locomotive;

    protected override void Awake() => _locomotive = GetComponent<Locomotive>();

    protected override void Update()
    {
        if (!source.IsAlive() || !_locomotive.IsAlive()) return;
        float t = _locomotive.MaxSpeed <= 0f ? 0f : MathUtil.Clamp01(_locomotive.Speed / _locomotive.MaxSpeed);
        source.Pitch = 0.7f + 0.5f * t;
        source.Volume = 0.12f + 0.3f * t;
    }
}
