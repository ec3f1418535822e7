using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>
/// Shrinks a model as it comes close to the main camera, so a shot that hits the player is seen arriving and never
/// fills the view in its last frames.
/// </summary>
public sealed class ShrinkNearCamera : Behaviour
{
    /// <summary>Full size beyond this distance; <see cref="SmallestScale"/> at <see cref="NearDistance"/> and closer.</summary>
    public float FullSizeDistance = 4f;
    public float NearDistance = 0.8f;
    public float SmallestScale = 0.15f;

    private Vector3 _scale;

    protected override void Awake() => _scale = Transform.LocalScale;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (!camera.IsAlive()) return;
        float d = Vector3.Distance(camera.Transform.Position, Transform.Position);
        float t = MathUtil.Clamp01((d - NearDistance) / MathF.Max(FullSizeDistance - NearDistance, 1e-3f));
        Transform.LocalScale = _scale * (SmallestScale + (1f - SmallestScale) * t);
    }
}
