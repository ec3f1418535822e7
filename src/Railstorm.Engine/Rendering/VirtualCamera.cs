using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// A place the main camera can be: the enabled virtual camera with the highest <see cref="Priority"/> drives it
/// (the most recently enabled wins a tie), and a change of the live one blends the camera over
/// <see cref="BlendInDuration"/> (or the brain's default). The pose is the object's own transform, or follows
/// <see cref="Follow"/> at <see cref="FollowOffset"/> (in the target's frame) and turns to <see cref="LookAt"/>.
/// </summary>
public sealed class VirtualCamera : Behaviour, IRenderSetMember
{
    private static long s_activations;

    int IRenderSetMember.RenderSlot { get; set; } = -1;

    public int Priority { get; set; } = 10;
    /// <summary>The lens while this camera is live; null leaves the camera's own <see cref="Camera.FieldOfView"/> (which game code may animate).</summary>
    public float? FieldOfView { get; set; }
    public Transform? Follow { get; set; }
    public Vector3 FollowOffset { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>Seconds of the blend when this camera goes live; negative uses the brain's default.</summary>
    public float BlendInDuration { get; set; } = -1f;

    public CameraBlendStyle? BlendInStyle { get; set; }

    internal long ActivationStamp { get; private set; }

    /// <summary>True while this camera drives the main camera (blending in included).</summary>
    public bool IsLive { get; internal set; }

    public void GetPose(out Vector3 position, out Quaternion rotation)
    {
        var follow = Follow.IsAlive() ? Follow : null;
        position = follow is null ? Transform.Position : follow.Position + follow.TransformDirection(FollowOffset);
        var look = LookAt.IsAlive() ? LookAt : null;
        if (look is not null)
        {
            var direction = look.Position - position;
            rotation = direction.LengthSquared() > 1e-10f ? MathUtil.LookRotation(direction, Vector3.UnitY) : Transform.Rotation;
        }
        else
        {
            rotation = follow is null ? Transform.Rotation : follow.Rotation;
        }
    }

    protected override void OnEnable()
    {
        ActivationStamp = Interlocked.Increment(ref s_activations);
        GameObject.Runtime.GetSystem<RenderWorld>().Add(this);
    }

    protected override void OnDisable()
    {
        IsLive = false;
        GameObject.Runtime.GetSystem<RenderWorld>().Remove(this);
    }
}
