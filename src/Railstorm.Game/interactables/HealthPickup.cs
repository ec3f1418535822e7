/*
 * Looks up the player's health at the touch, flies through the base class routine and heals on
 * arrival. The collecting flag is never cleared, so one pickup starts a single flight.
 */
using System.Collections;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Loot that heals: once touched its holder flies to the player and heals on arrival.</summary>
public class HealthPickup : Pickup
{
    private const float StartDelay = 0.8f;

    /// <summary>
    /// The step share is speed * 0.1 clamped to 1, so the default 10 aims the first step straight
    /// at the player's position.
    /// </summary>
    public float speed = 10f;
    public float HealAmount;

    private WaitForSeconds _wait = null!;
    private bool m_Collecting;

    protected override void Start()
    {
        base.Start();
        _wait = new WaitForSeconds(0.01f);
    }

    protected override void OnPicked(PlayerCharacterController playerController)
    {
        var playerHealth = playerController.GetComponent<Health>();
        // A player without live health leaves the flag unset, so a later touch can still start the
        // flight.
        if (!playerHealth.IsAlive() || m_Collecting) return;
        m_Collecting = true;
        StartCoroutine(Fly(playerController, playerHealth));
    }

    private IEnumerator Fly(PlayerCharacterController player, Health playerHealth)
    {
        var moving = Transform.Parent ?? Transform;
        return FlyToPlayer(player, moving, true, StartDelay, () => speed, v => speed = v, _wait ??= new WaitForSeconds(0.01f), () =>
        {
            if (playerHealth.IsAlive()) playerHealth.Heal(HealAmount);
            PlayPickupFeedback();
            Destroy(GameObject, 0.1f);
        });
    }
}
