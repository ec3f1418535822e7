using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>The game's physics layers: the one table that names them, installed with the content pack.</summary>
public static class GameLayers
{
    public const int Player = 6;
    public const int Enemy = 7;
    public const int Ground = 8;
    public const int Projectile = 9;
    public const int Pickup = 10;
    public const int Interactable = 11;
    public const int Train = 12;
    /// <summary>The held weapon, drawn by its own camera and never hit.</summary>
    public const int Weapon = 13;

    public const int Default = LayerMask.DefaultLayer;
    public const int IgnoreRaycast = LayerMask.IgnoreRaycastLayer;

    public static void Install()
    {
        LayerMask.NameLayer(Player, "Player");
        LayerMask.NameLayer(Enemy, "Enemy");
        LayerMask.NameLayer(Ground, "Ground");
        LayerMask.NameLayer(Projectile, "Projectile");
        LayerMask.NameLayer(Pickup, "Pickup");
        LayerMask.NameLayer(Interactable, "Interactable");
        LayerMask.NameLayer(Train, "Train");
        LayerMask.NameLayer(Weapon, "Weapon");
        Damageable.PlayerLayer = Player;
    }

    /// <summary>The mask of the given layers.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers) mask |= 1 << layer;
        return mask;
    }
}
