using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>What every projectile learns from the weapon that fires it.</summary>
public abstract class ProjectileBase : Behaviour
{
    public GameObject? Owner { get; private set; }
    public Vector3 InitialPosition { get; private set; }
    public Vector3 InitialDirection { get; private set; }
    public Vector3 InheritedMuzzleVelocity { get; private set; }
    public float InitialCharge { get; private set; }
    public float Damage { get; private set; }

    public event Action? OnShoot;

    /// <summary>Called by the weapon right after creating the projectile at its muzzle, facing the shot.</summary>
    public void Shoot(WeaponController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        Damage = controller.TotalDamage;
        Owner = controller.Owner;
        InitialPosition = Transform.Position;
        InitialDirection = Transform.Forward;
        InheritedMuzzleVelocity = controller.MuzzleWorldVelocity;
        InitialCharge = controller.CurrentCharge;
        OnShoot?.Invoke();
    }
}
