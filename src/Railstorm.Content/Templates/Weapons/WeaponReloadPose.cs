using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// Tips the weapon model down while its animator says the magazine is refilling, and back when done; the refill
/// starts with a clack.
/// </summary>
public sealed class WeaponReloadPose : Behaviour
{
    public Animator? animator;
    public AudioSource? reloadSource;
    public AudioClip? reloadSound;
    public float tiltDegrees = 28f;
    public float speed = 10f;

    private float _tilt;
    private bool _wasReloading;

    protected override void LateUpdate()
    {
        bool reloading = animator.IsAlive() && animator.GetBool(WeaponController.AnimReloadParameter);
        if (reloading && !_wasReloading && reloadSource.IsAlive()) reloadSource!.PlayOneShot(reloadSound);
        _wasReloading = reloading;
        _tilt = MathUtil.Lerp(_tilt, reloading ? tiltDegrees : 0f, speed * Time.DeltaTime);
        Transform.LocalRotation = MathUtil.Euler(_tilt, 0f, -_tilt * 0.4f);
    }
}
