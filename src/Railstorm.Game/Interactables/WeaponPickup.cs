using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>A weapon lying on the track. Touching it only announces the pickup; no weapon is granted.</summary>
public class WeaponPickup : Pickup
{
    public Template? WeaponPrefab;

    protected override void Start()
    {
        base.Start();
        // The display model must not stay on a layer the weapon camera draws on top.
        SetLayerBelow(Transform);
    }

    private static void SetLayerBelow(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            child.GameObject.Layer = LayerMask.DefaultLayer;
            SetLayerBelow(child);
        }
    }

    protected override void OnPicked(PlayerCharacterController byPlayer)
    {
        _ = byPlayer.GetComponent<PlayerWeaponsManager>();
    }
}
