/*
 * Adds BulletCount to the matching weapon the player holds, then broadcasts the event, plays the
 * feedback and destroys itself. Without a weapons manager, a Weapon template or a matching weapon
 * it returns first, so the pickup stays for a later touch.
 */
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Carried bullets for one weapon, taken only by a player who holds that weapon.</summary>
public class AmmoPickup : Pickup
{
    public Template? Weapon;
    public int BulletCount = 30;

    protected override void OnPicked(PlayerCharacterController byPlayer)
    {
        var playerWeaponsManager = byPlayer.GetComponent<PlayerWeaponsManager>();
        if (!playerWeaponsManager.IsAlive() || Weapon is null) return;
        var weapon = playerWeaponsManager.HasWeapon(Weapon);
        if (!weapon.IsAlive()) return;

        weapon.AddCarriablePhysicalBullets(BulletCount);
        var evt = Events.AmmoPickupEvent;
        evt.Weapon = weapon;
        EventManager.Broadcast(evt);
        PlayPickupFeedback();
        Destroy(GameObject);
    }
}
