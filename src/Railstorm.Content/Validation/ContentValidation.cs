/*
 * Loads game configs, prints what they hold, has ContentValidator check them and turns the outcome
 * into a process exit code. Run drives it: the data comes from ShippedContent or, through Parse,
 * from a JSON file, then Summary is written, then the violations or a line saying the content is
 * valid. Loading failures end the run early, so a summary appears only for data that could be
 * read. Nothing is kept between runs apart from the constant exit codes and the shared strict JSON
 * options.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>The --validate-content command: checks the shipped game data, or a given JSON file, and prints a summary.</summary>
public static class ContentValidation
{
    public const int Valid = 0;
    public const int Invalid = 1;
    /// <summary>
    /// Covers data that fails to parse as well as a missing file: under the strict options a
    /// misspelt field name ends here, not in Invalid.
    /// </summary>
    public const int Unreadable = 2;

    /// <returns>The process exit code: 0 when the content is valid, 1 when it breaks a rule, 2 when it cannot be read.</returns>
    public static int Run(string? file, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        string source = file ?? "shipped content";
        GameConfigsSO configs;
        ChapterMapLayouts? layouts = null;
        // Only loading is guarded. The listed exceptions mean unreadable input and become exit
        // code 2; anything thrown later by the summary or the checks leaves Run as an exception.
        try
        {
            // A given file holds only the configs, so layouts stays null on that path and the
            // validator leaves out its layout checks.
            if (file is null)
            {
                configs = ShippedContent.LoadConfigs();
                layouts = ShippedContent.LoadMapLayouts();
            }
            else
            {
                configs = Parse<GameConfigsSO>(File.ReadAllText(file));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or ArgumentException or InvalidDataException)
        {
            output.WriteLine($"content: cannot read {source}: {e.Message}");
            return Unreadable;
        }

        output.WriteLine($"content: {source}");
        // Written before validating, so the counts are shown for invalid content too.
        foreach (string line in Summary(configs)) output.WriteLine("  " + line);
        var violations = ContentValidator.Validate(configs, layouts);
        if (violations.Count == 0)
        {
            output.WriteLine("content: valid");
            return Valid;
        }
        foreach (var violation in violations) output.WriteLine("error: " + violation);
        output.WriteLine($"content: invalid, {violations.Count} problem{(violations.Count == 1 ? "" : "s")}");
        return Invalid;
    }

    // Hand-edited data: a misspelt field would otherwise read as its default without a word, and a null where the
    // game expects an asset or a list would stop the checks with a crash instead of an answer.
    private static readonly JsonSerializerOptions Strict = new(Json.Compact)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    /// <summary>
    /// The JSON literal null deserializes to a null reference without an error; turning it into
    /// InvalidDataException lets Run report it as unreadable.
    /// </summary>
    internal static T Parse<T>(string json) where T : class =>
        JsonSerializer.Deserialize<T>(json, Strict) ?? throw new InvalidDataException("the file holds no data (null)");

    /// <summary>What the data holds, one line per kind.</summary>
    public static IEnumerable<string> Summary(GameConfigsSO configs)
    {
        // This is an iterator, so the null check and the counting run while the caller enumerates,
        // not at the call.
        ArgumentNullException.ThrowIfNull(configs);
        var chapters = configs.chapterDataSO.chapterDatas;
        var levels = configs.levelDataSO.levelDatas;
        string perChapter = string.Join(", ", chapters.Select(c => (c.chapterLevels?.Length ?? 0).ToString(CultureInfo.InvariantCulture)));
        // A level module of -1 marks a station; other entries are module ids.
        int stations = levels.Sum(l => l.levelModules?.Count(m => m == -1) ?? 0);
        yield return $"chapters: {chapters.Length} ({perChapter} levels)";
        // The cast to int? makes Min and Max return null for an empty level list instead of
        // throwing; Share then prints 0.
        yield return $"levels: {levels.Length}, {stations} stations, track entries {Range(levels.Select(l => l.levelModules?.Length ?? 0))}, enemy damage {Share(levels.Min(l => (int?)l.enemyDamagePercent))} to {Share(levels.Max(l => (int?)l.enemyDamagePercent))} % of the templates'";
        yield return $"modules: {configs.moduleDataSO.moduleDatas.Length}";
        yield return $"enemies: {configs.enemyDataSO.enemyDatas.Length}, bosses: {configs.bossDataSO.enemyBossControllers.Length}, track objects: {configs.objectDataSO.objectPrefabs.Length}";
        // Empty entries are dropped so the counts below can read each weapon; the validator
        // reports them by position.
        var weapons = configs.weaponDataSO.weaponSOs.Where(w => w is not null).ToArray();
        string kinds = string.Join(", ", Enum.GetValues<WeaponType>().Select(k => $"{k} {weapons.Count(w => w.weaponType == k)}"));
        yield return $"weapons: {weapons.Length} ({kinds}), owned from the start: {string.Join(", ", weapons.Where(w => w.defaultUnlock).Select(w => w.weaponName))}";
        // A positive chapterAppear is what makes a weapon a reward, the same test the validator
        // uses.
        string rewards = string.Join(", ", weapons.Where(w => w.chapterAppear > 0).Select(w => $"{w.weaponName} in chapter {w.chapterAppear}"));
        yield return $"reward weapons: {(rewards.Length == 0 ? "none" : rewards)}";
        string boosters = string.Join(", ", Enum.GetValues<BoosterType>().Select(t => $"{t} {configs.boosterDictionarySO.GetBoosters(t).Length}"));
        yield return $"boosters: {boosters}";
        var u = configs.playerUpgradeDataSO;
        yield return $"upgrade levels: health {u.hpUpgradeValues.Length}, speed {u.speedUpgradeValues.Length}, attack {u.atkUpgradeValues.Length}";
        yield return $"map pages: {configs.chaterMapDataSO.chapterMapUIs.Length}";
        var tiers = configs.campaignTierSO;
        // The invariant culture keeps a decimal point in these fractional values on every machine.
        yield return string.Create(CultureInfo.InvariantCulture,
            $"tiers: enemy health +{tiers.enemyHealthPercentPerTier}% and damage +{tiers.enemyDamagePercentPerTier}% per tier");
    }

    /// <summary>
    /// Shows the sign explicitly: 25 gives "+25", -10 gives "-10" and 0 gives "0".
    /// </summary>
    private static string Share(int? percent) => (percent ?? 0).ToString("+0;-0;0", CultureInfo.InvariantCulture);

    private static string Range(IEnumerable<int> values)
    {
        // Copied to a list because the values are walked several times; Min and Max would throw on
        // an empty one, hence "none".
        var list = values.ToList();
        return list.Count == 0 ? "none" : $"{list.Min()}-{list.Max()}";
    }
}
