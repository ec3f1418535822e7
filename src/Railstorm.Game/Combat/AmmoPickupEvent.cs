/*
 * Hands listeners the weapon an ammo pickup concerns, or null.
 */
namespace Railstorm.Game;

public class AmmoPickupEvent : GameEvent
{
    public WeaponController? Weapon;
}
