using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Loot that heals: once touched its holder flies to the player and heals on arrival.</summary>
public class HealthPickup : Pickup
{
    public float speed = 10f;
    public float HealAmount;

    protected override float FlightDelay => 0.8f;

    protected override void OnPicked(PlayerCharacterController playerController)
    {
        var playerHealth = playerController.GetComponent<Health>();
        if (!playerHealth.IsAlive()) return;
        var moving = Transform.Parent ?? Transform;
        FlyToPlayerOnce(playerController, moving, true, () => speed, v => speed = v, () =>
        {
            if (playerHealth.IsAlive()) playerHealth.Heal(HealAmount);
            PlayPickupFeedback();
            Destroy(GameObject, 0.1f);
        });
    }
}
