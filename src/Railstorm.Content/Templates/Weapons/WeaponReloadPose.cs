using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>Tips the weapon model down while its animator says the magazine is refilling, and back when done.</summary>
public sealed class WeaponReloadPose : Behaviour
{
    public Animator? animator;
    public float tiltDegrees = 28f;
    public float speed = 10f;

    private float _tilt;

    protected override void LateUpdate()
    {
        bool reloading = animator.IsAlive() && animator.GetBool(WeaponController.AnimReloadParameter);
        _tilt = MathUtil.Lerp(_tilt, reloading ? tiltDegrees : 0f, speed * Time.DeltaTime);
        Transform.LocalRotation = MathUtil.Euler(_tilt, 0f, -_tilt * 0.4f);
    }
}
