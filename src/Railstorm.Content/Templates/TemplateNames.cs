namespace Railstorm.Content;

/// <summary>
/// Every template name the game data refers to, in one place. The builders are registered under these names; the
/// content check refuses data that names a template missing here, or one of the wrong kind.
/// </summary>
public static class TemplateNames
{
    // Enemies: a fast melee runner, a ranged gunner, a slow heavy brute, and a pack that moves as one group.
    public const string EnemyRunner = "Enemy.Runner";
    public const string EnemyGunner = "Enemy.Gunner";
    public const string EnemyBrute = "Enemy.Brute";
    public const string EnemySwarm = "Enemy.Swarm";
    // A marksman that stops, shows its aim with a red beam, then fires one heavy round.
    public const string EnemySniper = "Enemy.Sniper";

    // One boss per chapter.
    public const string BossJuggernaut = "Boss.Juggernaut";
    public const string BossBroodmother = "Boss.Broodmother";
    public const string BossColossus = "Boss.Colossus";
    public const string BossFrostmaw = "Boss.Frostmaw";
    public const string BossLeviathan = "Boss.Leviathan";

    // Weapons mounted on the player, by catalogue position.
    public const string WeaponHornet = "Weapon.Hornet";
    public const string WeaponPrism = "Weapon.Prism";
    public const string WeaponThumper = "Weapon.Thumper";
    public const string WeaponRanger = "Weapon.Ranger";
    public const string WeaponScattergun = "Weapon.Scattergun";
    public const string WeaponTempest = "Weapon.Tempest";
    public const string WeaponBoomstick = "Weapon.Boomstick";
    public const string WeaponHelios = "Weapon.Helios";
    public const string WeaponHydra = "Weapon.Hydra";
    public const string WeaponDragon = "Weapon.Dragon";
    public const string WeaponLancer = "Weapon.Lancer";
    public const string WeaponAvalanche = "Weapon.Avalanche";

    // Display models of a weapon kind, for the stands of choice boards.
    public const string WeaponDemoMachineGun = "WeaponDemo.MachineGun";
    public const string WeaponDemoLaser = "WeaponDemo.Laser";
    public const string WeaponDemoRocket = "WeaponDemo.Rocket";
    public const string WeaponDemoShotgun = "WeaponDemo.Shotgun";

    // Display models of a booster kind.
    public const string BoosterDemoDamage = "BoosterDemo.Damage";
    public const string BoosterDemoMagazine = "BoosterDemo.Magazine";
    public const string BoosterDemoReload = "BoosterDemo.Reload";
    public const string BoosterDemoMaxHealth = "BoosterDemo.MaxHealth";
    public const string BoosterDemoHealing = "BoosterDemo.Healing";
    public const string BoosterDemoReduceDamage = "BoosterDemo.ReduceDamage";
    public const string BoosterDemoGold = "BoosterDemo.Gold";

    // Projectiles, fired by the weapon templates.
    public const string ProjectileBullet = "Projectile.Bullet";
    public const string ProjectileLaser = "Projectile.Laser";
    public const string ProjectileRocket = "Projectile.Rocket";
    public const string ProjectilePellet = "Projectile.Pellet";
    public const string ProjectileEnemyBullet = "Projectile.EnemyBullet";
    public const string ProjectileBossShell = "Projectile.BossShell";

    public const string GasStation = "GasStation";

    // Pickups left by enemies or placed on the track.
    public const string PickupCoin = "Pickup.Coin";
    public const string PickupCoinPile = "Pickup.CoinPile";
    public const string PickupHealth = "Pickup.Health";

    // Track objects: bombs explode when shot, breakables break, props only stand there.
    public const string BombBarrel = "Bomb.Barrel";
    public const string BombGasTank = "Bomb.GasTank";
    public const string BreakableCrate = "Breakable.Crate";
    public const string BreakableFence = "Breakable.Fence";
    public const string PropRock = "Prop.Rock";
    public const string PropCactus = "Prop.Cactus";
    public const string PropPine = "Prop.Pine";
    public const string PropSignpost = "Prop.Signpost";

    // World-map pages, one per chapter.
    public const string ChapterMap0 = "ChapterMap.0";
    public const string ChapterMap1 = "ChapterMap.1";
    public const string ChapterMap2 = "ChapterMap.2";
    public const string ChapterMap3 = "ChapterMap.3";
    public const string ChapterMap4 = "ChapterMap.4";

    public static readonly IReadOnlyList<string> Enemies = [EnemyRunner, EnemyGunner, EnemyBrute, EnemySwarm, EnemySniper];
    public static readonly IReadOnlyList<string> Bosses = [BossJuggernaut, BossBroodmother, BossColossus, BossFrostmaw, BossLeviathan];

    public static readonly IReadOnlyList<string> Weapons =
    [
        WeaponHornet, WeaponPrism, WeaponThumper, WeaponRanger, WeaponScattergun,
        WeaponTempest, WeaponBoomstick, WeaponHelios, WeaponHydra, WeaponDragon,
        WeaponLancer, WeaponAvalanche,
    ];

    public static readonly IReadOnlyList<string> WeaponDemos = [WeaponDemoMachineGun, WeaponDemoLaser, WeaponDemoRocket, WeaponDemoShotgun];

    public static readonly IReadOnlyList<string> BoosterDemos =
    [
        BoosterDemoDamage, BoosterDemoMagazine, BoosterDemoReload, BoosterDemoMaxHealth,
        BoosterDemoHealing, BoosterDemoReduceDamage, BoosterDemoGold,
    ];

    public static readonly IReadOnlyList<string> Projectiles =
        [ProjectileBullet, ProjectileLaser, ProjectileRocket, ProjectilePellet, ProjectileEnemyBullet, ProjectileBossShell];

    public static readonly IReadOnlyList<string> Stations = [GasStation];
    public static readonly IReadOnlyList<string> Pickups = [PickupCoin, PickupCoinPile, PickupHealth];
    public static readonly IReadOnlyList<string> Bombs = [BombBarrel, BombGasTank];
    public static readonly IReadOnlyList<string> Breakables = [BreakableCrate, BreakableFence];
    public static readonly IReadOnlyList<string> Props = [PropRock, PropCactus, PropPine, PropSignpost];

    /// <summary>What a module may place beside the track.</summary>
    public static readonly IReadOnlyList<string> TrackObjects = [.. Bombs, .. Breakables, .. Props, .. Pickups];

    public static readonly IReadOnlyList<string> MapPages = [ChapterMap0, ChapterMap1, ChapterMap2, ChapterMap3, ChapterMap4];

    public static readonly IReadOnlyList<string> All =
    [
        .. Enemies, .. Bosses, .. Weapons, .. WeaponDemos, .. BoosterDemos, .. Projectiles,
        .. Stations, .. Pickups, .. Bombs, .. Breakables, .. Props, .. MapPages,
    ];

    public static bool Contains(string name) => All.Contains(name, StringComparer.Ordinal);
}
