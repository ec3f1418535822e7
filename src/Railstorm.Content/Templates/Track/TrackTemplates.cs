/*
 * Registers the builders for coins, health loot, bombs, breakables, debris and props with a
 * runtime's templates. Register makes the effects and the coin material once and the builder
 * lambdas capture them, so the objects of a kind share them; an object's parts are put together
 * only when its builder runs. The barrel and tank finish in Bomb, the crate and fence in
 * Breakable, which attach the behaviour and the lifetime timer. Debris templates must exist before
 * the breakables that point to them. Every template here is pooled, so a builder's values are set
 * when an object is built, not at each reuse.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// What lies beside the track and what the enemies leave: coins that fly to the player, health loot, barrels and
/// tanks that explode when shot, crates and fences that break, and props. Track objects clear themselves once the
/// train is long past.
/// </summary>
public static class TrackTemplates
{
    /// <summary>How far a dropped coin reaches for the passing player: enemies die beside the train, not on it.</summary>
    public const float CoinReach = 12f;

    /// <summary>Gold of a single coin and of a coin pile.</summary>
    public const int SingleCoinGold = 1, CoinPileGold = 5;

    /// <summary>
    /// Seconds given to the TimedSelfDestruct on the root of each pickup, bomb, breakable and prop.
    /// Debris built by Pieces does not use it.
    /// </summary>
    private const float TrackObjectLifetime = 45f;
    private const string BulletTag = DestructibleObject.BulletTag;

    private static readonly Color CoinGold = new(1f, 0.8f, 0.15f);
    /// <summary>
    /// The two wood colours are shared by whole and broken objects: crate debris takes Wood like
    /// the crate's box, fence debris takes DarkWood like its posts. Change them here and both
    /// states still match.
    /// </summary>
    private static readonly Color Wood = new(0.62f, 0.42f, 0.22f);
    private static readonly Color DarkWood = new(0.45f, 0.3f, 0.16f);

    /// <summary>
    /// Each clip is synthesised when a builder first reads its Value, not in Register, and the same
    /// clip then serves every later object. Lazy runs its factory once, so the cost falls on the
    /// first coin, health pickup or bomb built.
    /// </summary>
    private static readonly Lazy<AudioClip> s_coin = new(() => SynthPresets.Coin(41));
    private static readonly Lazy<AudioClip> s_heal = new(() => SynthPresets.PowerUp(42));
    private static readonly Lazy<AudioClip> s_blast = new(() => SynthPresets.Explosion(43));

    /// <summary>
    /// Rejects a null runtime before anything is made or registered. The effects are created right
    /// here, while the sounds wait for the first builder that needs them.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var coinMaterial = new Material("Coin", CoinGold, CoinGold * 0.35f);
        var sparkle = WeaponEffects.Impact("Pickup.Sparkle", CoinGold, 0.12f, 10, 3f);
        var healSparkle = WeaponEffects.Impact("Pickup.HealSparkle", Palette.Good, 0.15f, 12, 3f);

        // Dropped at every kill, picked up moments later: kept for the next.
        runtime.Templates.Register(new Template<GoldPickup>(TemplateNames.PickupCoin, () => Gold(TemplateNames.PickupCoin, SingleCoinGold, 3, coinMaterial, sparkle).GameObject) { Pooled = true });
        // The number of coin models is separate from the gold paid: a pile shows 6 coins and is
        // worth 5, a single pickup shows 3 and is worth 1.
        runtime.Templates.Register(new Template<GoldPickup>(TemplateNames.PickupCoinPile, () => Gold(TemplateNames.PickupCoinPile, CoinPileGold, 6, coinMaterial, sparkle).GameObject) { Pooled = true });
        // A plain Template rather than a typed one, because HealthPickup sits on a child of the
        // holder that HealthLoot returns, not on the root.
        runtime.Templates.Register(new Template(TemplateNames.PickupHealth, () => HealthLoot(healSparkle)) { Pooled = true });

        // The sizes passed to the effects, 5 and 7, are not tied to the damage radii of 6 and 8 in
        // Barrel and GasTank. When a bomb's reach changes, adjust both places.
        var barrelBlast = WeaponEffects.Explosion("Bomb.Barrel.Blast", 5f);
        var tankBlast = WeaponEffects.Explosion("Bomb.GasTank.Blast", 7f);
        // Track objects live their 45 s and are spawned all along the level: kept for the next, and built ahead by the spawner.
        runtime.Templates.Register(new Template<BombItem>(TemplateNames.BombBarrel, () => Barrel(barrelBlast).GameObject) { Pooled = true });
        runtime.Templates.Register(new Template<BombItem>(TemplateNames.BombGasTank, () => GasTank(tankBlast).GameObject) { Pooled = true });

        // Made before the crate and fence templates because their builders capture these objects
        // directly instead of looking them up by name. The ".Broken" names are not in
        // TemplateNames, so TemplateNames.Contains returns false for them.
        var brokenCrate = new Template(TemplateNames.BreakableCrate + ".Broken", () => Pieces("Crate pieces", 6, new Vector3(0.5f, 0.12f, 0.5f), Wood)) { Pooled = true };
        var brokenFence = new Template(TemplateNames.BreakableFence + ".Broken", () => Pieces("Fence pieces", 5, new Vector3(0.12f, 0.9f, 0.12f), DarkWood)) { Pooled = true };
        runtime.Templates.Register(brokenCrate);
        runtime.Templates.Register(brokenFence);
        runtime.Templates.Register(new Template<DestructibleObject>(TemplateNames.BreakableCrate, () => Crate(brokenCrate).GameObject) { Pooled = true });
        runtime.Templates.Register(new Template<DestructibleObject>(TemplateNames.BreakableFence, () => Fence(brokenFence).GameObject) { Pooled = true });

        // The vector is the collider's size, chosen by hand beside each shape. Reshaping a prop
        // does not resize its collider.
        runtime.Templates.Register(new Template(TemplateNames.PropRock, () => Prop(TemplateNames.PropRock, b => Kit.Rock(b, Vector3.Zero, 1.6f, 25f, Palette.Rock), new Vector3(1.4f, 1f, 1.2f))) { Pooled = true });
        runtime.Templates.Register(new Template(TemplateNames.PropCactus, () => Prop(TemplateNames.PropCactus, b => Kit.Cactus(b, Vector3.Zero, 0.9f, new Color(0.3f, 0.6f, 0.3f)), new Vector3(0.5f, 2f, 0.5f))) { Pooled = true });
        runtime.Templates.Register(new Template(TemplateNames.PropPine, () => Prop(TemplateNames.PropPine, b => Kit.Tree(b, Vector3.Zero, 1.6f, Palette.Leaves), new Vector3(0.5f, 3f, 0.5f))) { Pooled = true });
        runtime.Templates.Register(new Template(TemplateNames.PropSignpost, () => Prop(TemplateNames.PropSignpost, Signpost, new Vector3(0.3f, 2.2f, 0.3f))) { Pooled = true });
    }

    /// <summary>
    /// The root carries the physics, the pickup and the timer, while the visible coins hang under a
    /// separate child. The body is kinematic, so scripts move it and gravity does not.
    /// </summary>
    private static GoldPickup Gold(string name, int amount, int models, Material coinMaterial, Template sparkle)
    {
        var go = new GameObject(name) { Layer = GameLayers.Pickup };
        go.Transform.LocalScale = Vector3.One;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = CoinReach;
        var pickup = go.AddComponent<GoldPickup>();
        pickup.amount = amount;
        // A tenth of the way per step from the start: the coin keeps up with the moving train.
        pickup.speed = 1f;
        pickup.RotatingSpeed = 200f;
        pickup.PickupSfx = s_coin.Value;
        pickup.PickupVfxPrefab = sparkle;
        var modelRoot = new GameObject("Models");
        modelRoot.Transform.SetParent(go.Transform, false);
        // Receives the Models child, not the root, so the visible coins can be handled apart from
        // the root that holds the large pickup sphere.
        go.AddComponent<PassBelowView>().models = modelRoot.Transform;
        var coins = new GameObject[models];
        for (int i = 0; i < models; i++)
        {
            // Radians: 2.4 is about 137.5 degrees, an angle that keeps successive coins from
            // lining up. Coin 0 sits in the middle at height 0.6; coin 1 goes to 137.5 degrees at
            // 0.65, coin 2 to 275 degrees at 0.9, and coin 3 drops back to 0.4.
            float angle = i * 2.4f;
            var offset = i == 0 ? new Vector3(0f, 0.6f, 0f) : new Vector3(MathF.Cos(angle) * 0.45f, 0.4f + 0.25f * (i % 3), MathF.Sin(angle) * 0.45f);
            var coin = Kit.Solid("Coin " + i, modelRoot.Transform, PrimitiveMeshes.Cylinder, offset, new Vector3(0.5f, 0.08f, 0.5f), CoinGold,
                MathUtil.Euler(90f, angle * 40f, 0f));
            // Puts the one material made in Register on each coin, whatever Kit.Solid assigned.
            // Changing that material at run time therefore changes the coins of both gold
            // templates.
            coin.GetComponent<MeshRenderer>()!.SharedMaterial = coinMaterial;
            coins[i] = coin;
        }
        pickup.coins = coins;
        go.AddComponent<TimedSelfDestruct>().LifeTime = TrackObjectLifetime;
        return pickup;
    }

    /// <summary>A holder with the pickup inside: the holder flies, the pickup is removed after healing.</summary>
    private static GameObject HealthLoot(Template sparkle)
    {
        var holder = new GameObject(TemplateNames.PickupHealth);
        var go = new GameObject("HealthPickup") { Layer = GameLayers.Pickup };
        go.Transform.SetParent(holder.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        // The same reach as the coins, far wider than the cross itself, since this loot also lies
        // beside the train.
        go.AddComponent<SphereCollider>().Radius = CoinReach;
        var pickup = go.AddComponent<HealthPickup>();
        pickup.HealAmount = 25f;
        pickup.RotatingSpeed = 120f;
        pickup.PickupSfx = s_heal.Value;
        pickup.PickupVfxPrefab = sparkle;
        var green = Palette.Good;
        Kit.Box("Cross H", go.Transform, Vector3.Zero, new Vector3(0.8f, 0.26f, 0.26f), green, emission: green * 0.6f);
        Kit.Box("Cross V", go.Transform, Vector3.Zero, new Vector3(0.26f, 0.8f, 0.26f), green, emission: green * 0.6f);
        Kit.Solid("Halo", go.Transform, PrimitiveMeshes.Sphere, Vector3.Zero, new Vector3(1.1f), new Color(0.6f, 1f, 0.6f, 0.25f), emission: green * 0.2f)
            .GetComponent<MeshRenderer>()!.SharedMaterial.Transparent = true;
        // Here models is the pickup itself, collider included, unlike the coins, where only the
        // meshes are passed.
        holder.AddComponent<PassBelowView>().models = go.Transform;
        // The timer belongs on the holder: it outlives the pickup, so the holder is cleared
        // whether or not the loot was collected.
        holder.AddComponent<TimedSelfDestruct>().LifeTime = TrackObjectLifetime;
        return holder;
    }

    /// <summary>
    /// The capsule matches the drum's height, 0 to 1.3, and is slightly wider than it: radius 0.5
    /// against 0.45.
    /// </summary>
    private static BombItem Barrel(Template blast)
    {
        var go = new GameObject(TemplateNames.BombBarrel) { Layer = GameLayers.Interactable };
        var collider = go.AddComponent<CapsuleCollider>();
        collider.Radius = 0.5f;
        collider.Height = 1.3f;
        collider.Center = new Vector3(0f, 0.65f, 0f);
        Kit.Solid("Drum", go.Transform, PrimitiveMeshes.Cylinder, new Vector3(0f, 0.65f, 0f), new Vector3(0.9f, 1.3f, 0.9f), Palette.Danger);
        // A little wider than the drum, 0.93 against 0.9, so the two surfaces do not coincide and
        // flicker.
        Kit.Solid("Band", go.Transform, PrimitiveMeshes.Cylinder, new Vector3(0f, 0.65f, 0f), new Vector3(0.93f, 0.18f, 0.93f), new Color(1f, 0.85f, 0.2f),
            emission: new Color(0.4f, 0.3f, 0f));
        Kit.Solid("Lid", go.Transform, PrimitiveMeshes.Cylinder, new Vector3(0f, 1.31f, 0f), new Vector3(0.7f, 0.04f, 0.7f), Palette.Steel);
        return Bomb(go, 70f, 6f, blast);
    }

    /// <summary>
    /// The tank lies along Z. Its centre at 0.95 less a radius of 0.55 puts its underside at 0.4,
    /// sunk slightly into stands that reach 0.5, so no gap shows.
    /// </summary>
    private static BombItem GasTank(Template blast)
    {
        var go = new GameObject(TemplateNames.BombGasTank) { Layer = GameLayers.Interactable };
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.2f, 1.4f, 2.4f);
        collider.Center = new Vector3(0f, 0.8f, 0f);
        Kit.Solid("Tank", go.Transform, PrimitiveMeshes.Capsule, new Vector3(0f, 0.95f, 0f), new Vector3(1.1f, 2.4f, 1.1f), new Color(0.95f, 0.75f, 0.15f),
            MathUtil.Euler(90f, 0f, 0f));
        Kit.Box("Stand A", go.Transform, new Vector3(0f, 0.25f, 0.7f), new Vector3(1f, 0.5f, 0.15f), Palette.Steel);
        Kit.Box("Stand B", go.Transform, new Vector3(0f, 0.25f, -0.7f), new Vector3(1f, 0.5f, 0.15f), Palette.Steel);
        Kit.Solid("Valve", go.Transform, PrimitiveMeshes.Cylinder, new Vector3(0f, 1.6f, 0.3f), new Vector3(0.15f, 0.3f, 0.15f), Palette.Danger,
            emission: Palette.Danger * 0.5f);
        return Bomb(go, 110f, 8f, blast);
    }

    /// <summary>
    /// Common ending of Barrel and GasTank. Both bombs and breakables are on the Interactable
    /// layer, which the mask below includes, so a blast can also reach neighbouring track objects.
    /// </summary>
    private static BombItem Bomb(GameObject go, float damage, float radius, Template blast)
    {
        var bomb = go.AddComponent<BombItem>();
        bomb.Damage = damage;
        // The blast reaches enemies and the scenery, never the player's train.
        bomb.HittableLayers = GameLayers.Mask(GameLayers.Default, GameLayers.Enemy, GameLayers.Interactable, GameLayers.Ground);
        bomb.ImpactVfx = blast;
        bomb.ImpactVfxLifetime = 3f;
        bomb.ImpactSfxClip = s_blast.Value;
        var area = go.AddComponent<DamageArea>();
        area.AreaOfEffectDistance = radius;
        // Linear falloff from full damage at t = 0 to a quarter at t = 1. A barrel's 70 becomes
        // 43.75 halfway and 17.5 at the edge; a tank's 110 ends at 27.5. The clamp stops the ratio
        // from falling below a quarter.
        area.DamageRatioOverDistance = t => 1f - 0.75f * MathUtil.Clamp01(t);
        bomb.AreaOfDamage = area;
        go.AddComponent<TimedSelfDestruct>().LifeTime = TrackObjectLifetime;
        return bomb;
    }

    private static DestructibleObject Crate(Template broken)
    {
        var go = new GameObject(TemplateNames.BreakableCrate) { Layer = GameLayers.Interactable };
        // A trigger volume: shots fly into it (and break it) instead of stopping at its face.
        var collider = go.AddComponent<BoxCollider>();
        // Larger than the 1.2 box by 0.05 on each side, so a shot enters the trigger just before
        // it reaches the visible face.
        collider.Size = new Vector3(1.3f, 1.3f, 1.3f);
        collider.Center = new Vector3(0f, 0.6f, 0f);
        collider.IsTrigger = true;
        Kit.Box("Box", go.Transform, new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 1.2f, 1.2f), Wood);
        // Centred at 0.61 with a thickness of 0.04, the slat spans 0.59 to 0.63: it is rooted in
        // the face at 0.6 and stands 0.03 proud.
        Kit.Box("Slat A", go.Transform, new Vector3(0f, 0.6f, 0.61f), new Vector3(1.25f, 0.15f, 0.04f), DarkWood, MathUtil.Euler(0f, 0f, 45f));
        Kit.Box("Slat B", go.Transform, new Vector3(0f, 0.6f, -0.61f), new Vector3(1.25f, 0.15f, 0.04f), DarkWood, MathUtil.Euler(0f, 0f, -45f));
        return Breakable(go, broken, new Vector3(0f, 0.6f, 0f));
    }

    private static DestructibleObject Fence(Template broken)
    {
        var go = new GameObject(TemplateNames.BreakableFence) { Layer = GameLayers.Interactable };
        var collider = go.AddComponent<BoxCollider>();
        // Much deeper than the boards, 0.5 against at most 0.16, so the trigger does not shrink to
        // the thickness of thin wood.
        collider.Size = new Vector3(3f, 1.2f, 0.5f);
        collider.Center = new Vector3(0f, 0.6f, 0f);
        collider.IsTrigger = true;
        // Posts stand at X = -1.3, 0 and 1.3, just inside the ends of the 2.9 long rails.
        for (int i = 0; i < 3; i++) Kit.Box("Post " + i, go.Transform, new Vector3(-1.3f + i * 1.3f, 0.55f, 0f), new Vector3(0.16f, 1.1f, 0.16f), DarkWood);
        Kit.Box("Rail A", go.Transform, new Vector3(0f, 0.85f, 0f), new Vector3(2.9f, 0.14f, 0.08f), Wood);
        Kit.Box("Rail B", go.Transform, new Vector3(0f, 0.4f, 0f), new Vector3(2.9f, 0.14f, 0.08f), Wood);
        return Breakable(go, broken, new Vector3(0f, 0.5f, 0f));
    }

    /// <summary>
    /// Common ending of Crate and Fence. The broken template is held by reference and offset is
    /// handed on as given: 0.6 for the crate, its box's centre, and 0.5 for the fence.
    /// </summary>
    private static DestructibleObject Breakable(GameObject go, Template broken, Vector3 offset)
    {
        var breakable = go.AddComponent<DestructibleObject>();
        breakable.FracturedObject = broken;
        breakable.PositionOffset = offset;
        breakable.TimeToDestroy = 4f;
        go.AddComponent<TimedSelfDestruct>().LifeTime = TrackObjectLifetime;
        return breakable;
    }

    /// <summary>
    /// Lays the pieces out in a rising ring around the root. The ring matters: ScatterPieces throws
    /// each body along the line from the root to the piece, and a piece placed exactly on the root
    /// would get no outward push.
    /// </summary>
    private static GameObject Pieces(string name, int count, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        for (int i = 0; i < count; i++)
        {
            // Spreads count pieces over a full turn. With 6, piece 1 is at 1.047 radians, or
            // position (0.175, 0.1, 0.303); the factor 57 below roughly turns radians into
            // degrees, giving it a yaw of about 60.
            float angle = i * MathF.Tau / count;
            var piece = Kit.Box("Piece " + i, go.Transform, new Vector3(MathF.Cos(angle) * 0.35f, 0.1f * i, MathF.Sin(angle) * 0.35f), size,
                i % 2 == 0 ? color : color * 0.8f, MathUtil.Euler(0f, angle * 57f, 20f * i));
            // Both shot masks in ProjectileTemplates leave this layer out, so flying debris does
            // not stop bullets or the laser beam.
            piece.Layer = GameLayers.IgnoreRaycast;
            piece.AddComponent<BoxCollider>();
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = 0.3f;
        }
        // At speed 4 a piece leaves with 4 outwards, 3.2 upwards and a random push of up to 1.2.
        go.AddComponent<ScatterPieces>().Speed = 4f;
        return go;
    }

    /// <summary>
    /// The box is solid, not a trigger like that of the breakables, so a prop blocks what they let
    /// through.
    /// </summary>
    private static GameObject Prop(string name, Action<MeshBuilder> shape, Vector3 size)
    {
        var go = new GameObject(name) { IsStatic = true };
        Kit.Shared("Model", go.Transform, name, shape, isStatic: true);
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = size;
        // Raises the box by half its height so that it stands on the ground: a cactus 2 high gets
        // its centre at 1.
        collider.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        go.AddComponent<TimedSelfDestruct>().LifeTime = TrackObjectLifetime;
        return go;
    }

    private static void Signpost(MeshBuilder b)
    {
        b.Add(PrimitiveMeshes.Cylinder, Kit.Place(new Vector3(0f, 1.1f, 0f), new Vector3(0.14f, 2.2f, 0.14f)), DarkWood);
        // The boards reach well past the 0.3 wide collider given in Register; this one spans about
        // -0.1 to 0.8 in X. Only the post region can be hit.
        b.Add(PrimitiveMeshes.Cube, Kit.Place(new Vector3(0.35f, 1.9f, 0f), new Vector3(0.9f, 0.35f, 0.06f), MathUtil.Euler(0f, 0f, 4f)), Wood);
        b.Add(PrimitiveMeshes.Cube, Kit.Place(new Vector3(-0.3f, 1.45f, 0f), new Vector3(0.8f, 0.3f, 0.06f), MathUtil.Euler(0f, 0f, -5f)), Palette.Gold);
    }
}
