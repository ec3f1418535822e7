/*
 * Runs the base class flight once per item and calls OnCollected on arrival, before the feedback
 * and the destroy.
 */
using System.Collections;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>An item whose holder flies to the player once touched; what it gives is up to a derived kind.</summary>
public class BaseItemPickup : Pickup
{
    private const float StartDelay = 0.6f;

    /// <summary>
    /// Each step covers speed * 0.1 of the remaining way, so 0.1 starts at 1 percent.
    /// </summary>
    public float speed = 0.1f;

    private WaitForSeconds _wait = null!;
    private bool m_Collecting;

    protected override void Start()
    {
        base.Start();
        _wait = new WaitForSeconds(0.01f);
    }

    protected override void OnPicked(PlayerCharacterController playerController)
    {
        if (m_Collecting) return;
        m_Collecting = true;
        StartCoroutine(Fly(playerController));
    }

    protected virtual void OnCollected() { }

    private IEnumerator Fly(PlayerCharacterController player)
    {
        // The parent, when there is one, is what moves and is destroyed at the end.
        var moving = Transform.Parent ?? Transform;
        // The fallback creates the wait if a touch comes before Start has run.
        return FlyToPlayer(player, moving, true, StartDelay, () => speed, v => speed = v, _wait ??= new WaitForSeconds(0.01f), () =>
        {
            OnCollected();
            PlayPickupFeedback();
            Destroy(moving.GameObject, 0.1f);
        });
    }
}
