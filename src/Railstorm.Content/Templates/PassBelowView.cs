using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>
/// A pickup's models on their way to the player: once the pickup starts to move, they sink below the view and
/// shrink, so the coins and crosses fly in under the camera instead of hanging in front of it. The pickup itself
/// flies as before; only what is drawn moves.
/// </summary>
public sealed class PassBelowView : Behaviour
{
    public Transform? models;

    /// <summary>How far below the pickup the models sink, and how small they get.</summary>
    public float Drop = 1.6f;
    public float Scale = 0.55f;
    public float Seconds = 0.25f;

    private Vector3 _rest;
    private Vector3 _restScale;
    private Vector3 _last;
    private bool _started;
    private float _flying = -1f;

    public bool IsFlying => _flying >= 0f;

    protected override void Start()
    {
        _last = Transform.Position;
        if (!models.IsAlive()) return;
        _rest = models.LocalPosition;
        _restScale = models.LocalScale;
        _started = true;
    }

    protected override void LateUpdate()
    {
        if (!_started || !models.IsAlive()) return;
        var now = Transform.Position;
        if (_flying < 0f && Vector3.DistanceSquared(now, _last) > 1e-6f) _flying = 0f;
        _last = now;
        if (_flying < 0f) return;
        _flying += Time.DeltaTime;
        float t = MathUtil.Clamp01(_flying / Seconds);
        models.LocalPosition = _rest - new Vector3(0f, Drop * t, 0f);
        models.LocalScale = _restScale * (1f + (Scale - 1f) * t);
    }
}
