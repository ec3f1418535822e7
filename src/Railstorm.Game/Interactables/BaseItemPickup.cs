using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>An item whose holder flies to the player once touched; what it gives is up to a derived kind.</summary>
public class BaseItemPickup : Pickup
{
    public float speed = 0.1f;

    protected override void OnPicked(PlayerCharacterController playerController)
    {
        var moving = Transform.Parent ?? Transform;
        FlyToPlayerOnce(playerController, moving, true, () => speed, v => speed = v, () =>
        {
            OnCollected();
            PlayPickupFeedback();
            Destroy(moving.GameObject, 0.1f);
        });
    }

    protected virtual void OnCollected() { }
}
