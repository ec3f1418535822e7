using System.Collections.Concurrent;

namespace Railstorm.Content;

/// <summary>
/// Every sprite the game data names, with the generator that draws it. Data refers to sprites by these names; the
/// content check refuses a name missing here.
/// </summary>
public static class IconCatalog
{
    /// <summary>The size icons are drawn at unless asked otherwise; they are designed to read at 96 px.</summary>
    public const int DefaultSize = 128;

    private static readonly Dictionary<string, Func<int, IconImage>> Generators = new(StringComparer.Ordinal)
    {
        ["Icon.Weapon.Hornet"] = IconsWeapons.Hornet,
        ["Icon.Weapon.Prism"] = IconsWeapons.Prism,
        ["Icon.Weapon.Thumper"] = IconsWeapons.Thumper,
        ["Icon.Weapon.Ranger"] = IconsWeapons.Ranger,
        ["Icon.Weapon.Scattergun"] = IconsWeapons.Scattergun,
        ["Icon.Weapon.Tempest"] = IconsWeapons.Tempest,
        ["Icon.Weapon.Boomstick"] = IconsWeapons.Boomstick,
        ["Icon.Weapon.Helios"] = IconsWeapons.Helios,
        ["Icon.Weapon.Hydra"] = IconsWeapons.Hydra,
        ["Icon.Weapon.Dragon"] = IconsWeapons.Dragon,
        ["Icon.Weapon.Lancer"] = IconsWeapons.Lancer,
        ["Icon.Weapon.Avalanche"] = IconsWeapons.Avalanche,
        ["Icon.Booster.Damage"] = IconsBoosters.Damage,
        ["Icon.Booster.Magazine"] = IconsBoosters.Magazine,
        ["Icon.Booster.Reload"] = IconsBoosters.Reload,
        ["Icon.Booster.MaxHealth"] = IconsBoosters.MaxHealth,
        ["Icon.Booster.Healing"] = IconsBoosters.Healing,
        ["Icon.Booster.ReduceDamage"] = IconsBoosters.ReduceDamage,
        ["Icon.Booster.Gold"] = IconsBoosters.Gold,
        ["Icon.Upgrade.Health"] = IconsUpgrades.Health,
        ["Icon.Upgrade.Attack"] = IconsUpgrades.Attack,
        ["Icon.Upgrade.Speed"] = IconsUpgrades.Speed,
        ["Icon.Progress.Start"] = IconsMarkers.Start,
        ["Icon.Progress.Station"] = IconsMarkers.Station,
        ["Icon.Boss.Juggernaut"] = IconsMarkers.Juggernaut,
        ["Icon.Boss.Broodmother"] = IconsMarkers.Broodmother,
        ["Icon.Boss.Colossus"] = IconsMarkers.Colossus,
        ["Icon.Boss.Frostmaw"] = IconsMarkers.Frostmaw,
        ["Icon.Boss.Leviathan"] = IconsMarkers.Leviathan,
        ["Icon.Rail.Straight"] = IconsMarkers.RailStraight,
        ["Icon.Rail.Curve"] = IconsMarkers.RailCurve,
        ["Icon.Coin"] = IconsMarkers.Coin,
        ["Icon.Ad"] = IconsMarkers.Ad,
        ["Icon.Lock"] = IconsMarkers.Lock,
    };

    // Every weapon icon has a silhouette for the locked slots of the weapon screen.
    static IconCatalog()
    {
        foreach (var (name, draw) in Generators.Where(g => g.Key.StartsWith("Icon.Weapon.", StringComparison.Ordinal)).ToArray())
            Generators[IconsWeapons.SilhouetteName(name)] = size => IconsWeapons.Silhouette(draw, size);
    }

    public static IReadOnlyCollection<string> Names => Generators.Keys;

    public static bool Contains(string name) => Generators.ContainsKey(name);

    // Icons at the default size are drawn once a process and shared by every runtime (nothing writes to their pixels).
    private static readonly ConcurrentDictionary<string, Lazy<IconImage>> s_Drawn = new(StringComparer.Ordinal);
    private static int s_Prefetching;

    /// <summary>The icon of this name at the default size, drawn the first time any runtime asks for it.</summary>
    public static IconImage Drawn(string name) =>
        s_Drawn.GetOrAdd(name, n => new Lazy<IconImage>(() => Draw(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// Starts drawing every icon on worker threads, once a process: a painter takes 5–36 ms, which the main thread
    /// would otherwise pay in the frame that first shows it. One still being drawn is waited for when asked.
    /// </summary>
    public static void DrawAllInBackground()
    {
        if (Interlocked.Exchange(ref s_Prefetching, 1) != 0) return;
        var names = Names.ToArray();
        Task.Run(() => Parallel.ForEach(names, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) }, name =>
        {
            // A painter that fails fails again for the runtime that asks, as it did before.
            try { Drawn(name); }
            catch (Exception) { }
        }));
    }

    /// <summary>Draws the icon of this name; throws for a name not in the catalogue.</summary>
    public static IconImage Draw(string name, int size = DefaultSize) =>
        Generators.TryGetValue(name, out var draw) ? draw(size) : throw new KeyNotFoundException($"No icon is named '{name}'.");
}
