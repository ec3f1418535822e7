using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>Something the player collects by touching it; it spins while it waits.</summary>
public class Pickup : Behaviour, ITriggerEnter
{
    public float RotatingSpeed = 360f;
    public AudioClip? PickupSfx;
    public Template? PickupVfxPrefab;

    public Rigidbody? PickupRigidbody { get; private set; }

    private Collider? _collider;
    private bool _hasPlayedFeedback;

    protected override void Start()
    {
        PickupRigidbody = GetComponent<Rigidbody>();
        _collider = GetComponent<Collider>();
        if (PickupRigidbody.IsAlive()) PickupRigidbody.IsKinematic = true;
        else Log.Warning("Pickup " + GameObject.Name + " has no Rigidbody.");
        if (_collider.IsAlive()) _collider.IsTrigger = true;
        else Log.Warning("Pickup " + GameObject.Name + " has no Collider.");
    }

    protected override void Update()
    {
        Transform.Rotate(Vector3.UnitY, RotatingSpeed * Time.DeltaTime, true);
    }

    public void OnTriggerEnter(Collider other)
    {
        // The rig's collider may sit on a child of the object carrying the controller.
        var pickingPlayer = other.GetComponentInParent<PlayerCharacterController>();
        if (!pickingPlayer.IsAlive()) return;
        OnPicked(pickingPlayer);
        var evt = Events.PickupEvent;
        evt.Pickup = GameObject;
        EventManager.Broadcast(evt);
    }

    protected virtual void OnPicked(PlayerCharacterController playerController) => PlayPickupFeedback();

    public void PlayPickupFeedback()
    {
        if (_hasPlayedFeedback) return;
        if (PickupSfx is not null) AudioUtility.CreateSFX(PickupSfx, Transform.Position, AudioUtility.AudioGroups.Pickup, 1f, 1f);
        if (PickupVfxPrefab is not null) Instantiate(PickupVfxPrefab, Transform.Position, Quaternion.Identity);
        _hasPlayedFeedback = true;
    }

    /// <summary>How long a touched pickup waits before it flies to the player.</summary>
    protected virtual float FlightDelay => 0.6f;
    private WaitForSeconds? _flightStep;
    private bool _flying;

    /// <summary>
    /// Starts the flight of <paramref name="moving"/> to the player, once: a second touch while it flies would pay
    /// twice. It waits a moment, then closes a share of the distance each step, faster and faster (the kind's own
    /// <paramref name="getSpeed"/> field keeps growing), and runs <paramref name="payOut"/> next to the player.
    /// </summary>
    protected void FlyToPlayerOnce(PlayerCharacterController player, Transform moving, bool writeLocal, Func<float> getSpeed,
        Action<float> setSpeed, Action payOut)
    {
        if (_flying) return;
        _flying = true;
        StartCoroutine(FlyToPlayer(player, moving, writeLocal, FlightDelay, getSpeed, setSpeed, _flightStep ??= new WaitForSeconds(0.01f), payOut));
    }

    private static System.Collections.IEnumerator FlyToPlayer(PlayerCharacterController player, Transform moving, bool writeLocal,
        float delay, Func<float> getSpeed, Action<float> setSpeed, WaitForSeconds step, Action payOut)
    {
        yield return new WaitForSeconds(delay);
        while (player.IsAlive() && moving.IsAlive())
        {
            float distance = Vector3.Distance(player.Transform.Position, moving.Position);
            if (distance <= 1.2f) break;
            var p = moving.Position;
            var next = p + (player.Transform.Position - p) * MathUtil.Clamp01(getSpeed() * 0.1f);
            if (writeLocal) moving.LocalPosition = next;
            else moving.Position = next;
            setSpeed(getSpeed() + Time.DeltaTime);
            yield return step;
        }
        if (!player.IsAlive() || !moving.IsAlive()) yield break;
        payOut();
    }
}
