/*
 * Walks the game configs table by table and gathers each broken rule as a ContentViolation, so one
 * run reports many problems instead of stopping at the first. Validate creates a Checker and hands
 * it to one Check method per area; these add to its list through Fail or through helpers such as
 * Index, Template and Sprite. The areas do not depend on each other, so their order only sets the
 * order of the report. Where a broken rule would make a later step index out of bounds, that step
 * is skipped or its loop is shortened. EnsureValid wraps the same run for callers that want an
 * exception.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// Checks every index and invariant of the game data that the game uses without checking: ranges of module, enemy,
/// object, boss and level ids, stations in every level, booster lists, weapon ids and reward windows, upgrade tables,
/// and that every template and sprite named exists.
/// </summary>
public static class ContentValidator
{
    /// <summary>The catalogue position equipped before anything is stored.</summary>
    public const int DefaultEquippedWeapon = 3;

    /// <summary>The catalogue position the tutorial level gives away.</summary>
    public const int TutorialWeapon = 6;

    /// <summary>
    /// An empty result means valid. A null layouts skips only the layout part of CheckMaps. The new
    /// Checker per call keeps the results of separate runs apart.
    /// </summary>
    public static IReadOnlyList<ContentViolation> Validate(GameConfigsSO configs, ChapterMapLayouts? layouts = null)
    {
        ArgumentNullException.ThrowIfNull(configs);
        var check = new Checker();
        CheckChapters(check, configs);
        CheckLevels(check, configs);
        CheckModules(check, configs);
        CheckEnemiesAndObjects(check, configs);
        CheckWeapons(check, configs.weaponDataSO);
        CheckUpgrades(check, configs.playerUpgradeDataSO);
        CheckBoosters(check, configs.boosterDictionarySO);
        CheckMaps(check, configs, layouts);
        CheckTiers(check, configs.campaignTierSO);
        check.Sprite(nameof(GameConfigsSO), nameof(GameConfigsSO.startPointSprite), configs.startPointSprite);
        check.Sprite(nameof(GameConfigsSO), nameof(GameConfigsSO.stationPointSprite), configs.stationPointSprite);
        // The index goes into the field name so that a report points at the exact entry, as in
        // railSprite[2].
        for (int i = 0; i < configs.railSprite.Length; i++)
            check.Sprite(nameof(GameConfigsSO), $"{nameof(GameConfigsSO.railSprite)}[{i}]", configs.railSprite[i]);
        return check.Violations;
    }

    /// <summary>Throws <see cref="ContentValidationException"/> listing every violation, if there is any.</summary>
    public static void EnsureValid(GameConfigsSO configs, ChapterMapLayouts? layouts = null)
    {
        // The exception carries the whole list, so the caller sees all problems at once.
        var violations = Validate(configs, layouts);
        if (violations.Count > 0) throw new ContentValidationException(violations);
    }

    /// <summary>
    /// Chapters refer to levels by position in levelDatas, so with 12 levels the ids 0 to 11 pass
    /// and 12 is reported.
    /// </summary>
    private static void CheckChapters(Checker check, GameConfigsSO configs)
    {
        const string asset = nameof(ChapterDataSO);
        var chapters = configs.chapterDataSO.chapterDatas;
        int levelCount = configs.levelDataSO.levelDatas.Length;
        if (chapters.Length == 0) check.Fail(asset, nameof(ChapterDataSO.chapterDatas), "there is no chapter");
        for (int c = 0; c < chapters.Length; c++)
        {
            // A missing list is treated as an empty one and reported as a chapter without levels.
            var levels = chapters[c].chapterLevels ?? [];
            string field = $"{nameof(ChapterDataSO.chapterDatas)}[{c}].{nameof(ChapterData.chapterLevels)}";
            if (levels.Length == 0) check.Fail(asset, field, "the chapter has no level");
            for (int l = 0; l < levels.Length; l++)
                check.Index(asset, $"{field}[{l}]", "level id", levels[l], levelCount);
        }
    }

    private static void CheckLevels(Checker check, GameConfigsSO configs)
    {
        const string asset = nameof(LevelDataSO);
        var levels = configs.levelDataSO.levelDatas;
        int moduleCount = configs.moduleDataSO.moduleDatas.Length;
        // A boss index has to find both a controller and an icon, so the shorter list sets the
        // limit. With 5 controllers and 4 icons, index 4 is reported here, and
        // CheckEnemiesAndObjects reports the unequal lengths.
        int bossCount = Math.Min(configs.bossDataSO.enemyBossControllers.Length, configs.bossDataSO.enemyBossSprites.Length);
        for (int l = 0; l < levels.Length; l++)
        {
            string field = $"{nameof(LevelDataSO.levelDatas)}[{l}]";
            var modules = levels[l].levelModules ?? [];
            // A null module list has become empty by now, so it is reported here as well.
            if (!modules.Contains(-1)) check.Fail(asset, $"{field}.{nameof(LevelData.levelModules)}", "the level has no station (-1)");
            // A track entry is a rail segment of the loop counted from where the train starts; one more would be the start again.
            if (modules.Length >= WorldBuilder.SegmentCount)
                check.Fail(asset, $"{field}.{nameof(LevelData.levelModules)}",
                    $"{modules.Length} track entries do not fit the loop of {WorldBuilder.SegmentCount} rail segments (at most {WorldBuilder.SegmentCount - 1})");
            for (int m = 0; m < modules.Length; m++)
            {
                string entry = $"{field}.{nameof(LevelData.levelModules)}[{m}]";
                // Three cases: below -1 is meaningless, -1 is a station and passes, and 0 or more
                // must be a position in moduleDatas.
                if (modules[m] < -1) check.Fail(asset, entry, $"module id {modules[m]} is neither a module nor a station (-1)");
                else if (modules[m] >= 0) check.Index(asset, entry, "module id", modules[m], moduleCount);
            }
            check.Index(asset, $"{field}.{nameof(LevelData.bossIndex)}", "boss index", levels[l].bossIndex, bossCount);
            // Both limits are allowed: -90 and 1000 pass, -91 and 1001 are reported.
            int damage = levels[l].enemyDamagePercent;
            if (damage is < -90 or > 1000)
                check.Fail(asset, $"{field}.{nameof(LevelData.enemyDamagePercent)}", $"{damage} is not a share of -90..1000 percent");
        }
    }

    /// <summary>
    /// Modules place groups of enemies and objects. Each group needs an existing id, at least one
    /// member and an interval within 0..1. A module with neither kind of group passes, because null
    /// lists count as empty.
    /// </summary>
    private static void CheckModules(Checker check, GameConfigsSO configs)
    {
        const string asset = nameof(ModuleDataSO);
        var modules = configs.moduleDataSO.moduleDatas;
        int enemyCount = configs.enemyDataSO.enemyDatas.Length;
        int objectCount = configs.objectDataSO.objectPrefabs.Length;
        for (int m = 0; m < modules.Length; m++)
        {
            string field = $"{nameof(ModuleDataSO.moduleDatas)}[{m}]";
            var enemies = modules[m].enemyOnModules ?? [];
            for (int g = 0; g < enemies.Length; g++)
            {
                string group = $"{field}.{nameof(ModuleData.enemyOnModules)}[{g}]";
                check.Index(asset, $"{group}.{nameof(EnemyOnModule.enemyID)}", "enemy id", enemies[g].enemyID, enemyCount);
                check.Count(asset, $"{group}.{nameof(EnemyOnModule.enemyAmmount)}", enemies[g].enemyAmmount);
                check.Fraction(asset, $"{group}.{nameof(EnemyOnModule.enemyPositionInterval)}", enemies[g].enemyPositionInterval);
            }
            var objects = modules[m].objectOnModules ?? [];
            for (int g = 0; g < objects.Length; g++)
            {
                string group = $"{field}.{nameof(ModuleData.objectOnModules)}[{g}]";
                check.Index(asset, $"{group}.{nameof(ObjectOnModule.objectID)}", "object id", objects[g].objectID, objectCount);
                check.Count(asset, $"{group}.{nameof(ObjectOnModule.objectAmmount)}", objects[g].objectAmmount);
                check.Fraction(asset, $"{group}.{nameof(ObjectOnModule.objectPositionInterval)}", objects[g].objectPositionInterval);
            }
        }
    }

    /// <summary>
    /// Checks that the controllers and prefabs named in the enemy, boss and object tables are
    /// templates of the right kind: a name that exists but belongs to another kind is still
    /// reported.
    /// </summary>
    private static void CheckEnemiesAndObjects(Checker check, GameConfigsSO configs)
    {
        var enemies = configs.enemyDataSO.enemyDatas;
        for (int i = 0; i < enemies.Length; i++)
            check.Template(nameof(EnemyDataSO), $"{nameof(EnemyDataSO.enemyDatas)}[{i}].{nameof(EnemyData.enemyController)}",
                enemies[i].enemyController, TemplateNames.Enemies, "an enemy");

        var bosses = configs.bossDataSO;
        // Controllers and icons are paired by position, so the two lists must have equal length.
        if (bosses.enemyBossControllers.Length != bosses.enemyBossSprites.Length)
            check.Fail(nameof(BossDataSO), nameof(BossDataSO.enemyBossSprites),
                $"{bosses.enemyBossSprites.Length} icons for {bosses.enemyBossControllers.Length} bosses");
        for (int i = 0; i < bosses.enemyBossControllers.Length; i++)
            check.Template(nameof(BossDataSO), $"{nameof(BossDataSO.enemyBossControllers)}[{i}]", bosses.enemyBossControllers[i], TemplateNames.Bosses, "a boss");
        for (int i = 0; i < bosses.enemyBossSprites.Length; i++)
            check.Sprite(nameof(BossDataSO), $"{nameof(BossDataSO.enemyBossSprites)}[{i}]", bosses.enemyBossSprites[i]);
        // Names may be fewer than bosses but not more: 3 names for 5 bosses pass, 6 are reported.
        if (bosses.enemyBossNames.Length > bosses.enemyBossControllers.Length)
            check.Fail(nameof(BossDataSO), nameof(BossDataSO.enemyBossNames),
                $"{bosses.enemyBossNames.Length} names for {bosses.enemyBossControllers.Length} bosses");

        var objects = configs.objectDataSO.objectPrefabs;
        for (int i = 0; i < objects.Length; i++)
            check.Template(nameof(ObjectDataSO), $"{nameof(ObjectDataSO.objectPrefabs)}[{i}]", objects[i], TemplateNames.TrackObjects, "a track object");
    }

    /// <summary>
    /// Each weapon is checked alone first; weapons given as rewards are then also compared with the
    /// earlier entries of the catalogue.
    /// </summary>
    private static void CheckWeapons(Checker check, WeaponDataSO catalogue)
    {
        const string asset = nameof(WeaponDataSO);
        var weapons = catalogue.weaponSOs;
        // Both fixed positions must exist, so at least 7 weapons are needed. This test also has to
        // come before the next branch, which indexes the list at DefaultEquippedWeapon.
        if (weapons.Length <= Math.Max(DefaultEquippedWeapon, TutorialWeapon))
            check.Fail(asset, nameof(WeaponDataSO.weaponSOs),
                $"{weapons.Length} weapons, but the default loadout uses position {DefaultEquippedWeapon} and the tutorial gives position {TutorialWeapon}");
        // An empty entry there is reported with the entries below.
        else if (weapons[DefaultEquippedWeapon] is { defaultUnlock: false })
            check.Fail(asset, $"{nameof(WeaponDataSO.weaponSOs)}[{DefaultEquippedWeapon}].{nameof(WeaponSO.defaultUnlock)}",
                "the weapon equipped from the start must be owned from the start");

        for (int i = 0; i < weapons.Length; i++)
        {
            var weapon = weapons[i];
            string field = $"{nameof(WeaponDataSO.weaponSOs)}[{i}]";
            if (weapon is null)
            {
                check.Fail(asset, field, "the entry is empty");
                // The checks below read the weapon's fields, so an empty entry ends here.
                continue;
            }
            // Id and catalogue position must be the same number, so moving or inserting an entry
            // means renumbering those after it.
            if (weapon.weaponId != i) check.Fail(asset, $"{field}.{nameof(WeaponSO.weaponId)}", $"weapon id {weapon.weaponId} differs from its position {i}");
            // An enum variable can hold a number that no member has, so the kind is checked
            // against the defined ones.
            if (!Enum.IsDefined(weapon.weaponType)) check.Fail(asset, $"{field}.{nameof(WeaponSO.weaponType)}", $"{(int)weapon.weaponType} is no weapon kind");
            if (weapon.weaponCost < 0) check.Fail(asset, $"{field}.{nameof(WeaponSO.weaponCost)}", $"the price {weapon.weaponCost} is negative");
            check.Template(asset, $"{field}.{nameof(WeaponSO.weaponControllerPrefabs)}", weapon.weaponControllerPrefabs, TemplateNames.Weapons, "a weapon");
            check.Template(asset, $"{field}.{nameof(WeaponSO.demoPrefab)}", weapon.demoPrefab, TemplateNames.WeaponDemos, "a weapon display model");
            check.Sprite(asset, $"{field}.{nameof(WeaponSO.icon)}", weapon.icon);

            // Without a positive chapter the weapon is no reward, and its window and step fields
            // are not looked at.
            if (weapon.chapterAppear <= 0) continue;
            // The window includes both ends: 4..4 is a single level and passes, while 4..3 is
            // empty and 0..3 starts before level 1.
            if (weapon.levelAppear < 1 || weapon.levelDone < weapon.levelAppear)
                check.Fail(asset, $"{field}.{nameof(WeaponSO.levelAppear)}",
                    $"the reward window {weapon.levelAppear}..{weapon.levelDone} is empty (levels count from 1)");
            if (weapon.progressStep <= 0)
                check.Fail(asset, $"{field}.{nameof(WeaponSO.progressStep)}", $"a reward weapon needs a positive step, not {weapon.progressStep}");
            // Comparing only with earlier entries reports each overlapping pair once, under the
            // later weapon.
            for (int j = 0; j < i; j++)
            {
                var other = weapons[j];
                // Windows can clash only within the same chapter. This also drops weapons that are
                // no rewards, since their chapter is never positive.
                if (other is null || other.chapterAppear != weapon.chapterAppear) continue;
                // Two inclusive ranges overlap when each starts no later than the other ends.
                // Levels 5..8 against 3..5 share level 5 and are reported; 6..8 against 3..5
                // passes, because 6 is greater than 5.
                if (weapon.levelAppear <= other.levelDone && other.levelAppear <= weapon.levelDone)
                    check.Fail(asset, $"{field}.{nameof(WeaponSO.chapterAppear)}",
                        $"the reward window of chapter {weapon.chapterAppear}, levels {weapon.levelAppear}..{weapon.levelDone}, overlaps that of weaponSOs[{j}] ({other.levelAppear}..{other.levelDone})");
            }
        }
    }

    private static void CheckUpgrades(Checker check, PlayerUpgradeDataSO upgrades)
    {
        (string Field, UpgradeValue[] Table)[] tables =
        [
            (nameof(PlayerUpgradeDataSO.hpUpgradeValues), upgrades.hpUpgradeValues),
            (nameof(PlayerUpgradeDataSO.speedUpgradeValues), upgrades.speedUpgradeValues),
            (nameof(PlayerUpgradeDataSO.atkUpgradeValues), upgrades.atkUpgradeValues),
        ];
        // The tables are listed with their field names so that one loop applies the same rules to
        // all three; another upgrade table needs a row in the array above.
        foreach (var (field, table) in tables)
        {
            if (table is null || table.Length == 0)
            {
                check.Fail(nameof(PlayerUpgradeDataSO), field, "the upgrade table has no entry");
                continue;
            }
            // Starts at 1, so the cost in entry 0 is not examined and a table with a single entry
            // passes.
            for (int i = 1; i < table.Length; i++)
            {
                if (table[i].cost < 0) check.Fail(nameof(PlayerUpgradeDataSO), $"{field}[{i}].{nameof(UpgradeValue.cost)}", $"the cost {table[i].cost} is negative");
            }
        }
    }

    private static void CheckBoosters(Checker check, BoosterDictionarySO boosters)
    {
        const string asset = nameof(BoosterDictionarySO);
        // Goes through the enum rather than the dictionary's keys, so that a category missing from
        // the data is noticed. A new BoosterType therefore needs its own list before the content
        // passes.
        foreach (var type in Enum.GetValues<BoosterType>())
        {
            string field = $"{nameof(BoosterDictionarySO.boosterDictionary)}[{type}]";
            // A missing key and a null list get the same report; the remaining checks need the
            // entries and are skipped.
            if (!boosters.boosterDictionary.TryGetValue(type, out var list) || list.boosterSOs is null)
            {
                check.Fail(asset, field, "the category has no booster list");
                continue;
            }
            var entries = list.boosterSOs;
            // A list that is too short is reported, but the entries it has are still checked.
            if (entries.Length < 2) check.Fail(asset, field, $"a station offers two boosters of a category, but the list holds {entries.Length}");
            for (int i = 0; i < entries.Length; i++)
            {
                string entry = $"{field}[{i}]";
                if (entries[i] is null)
                {
                    check.Fail(asset, entry, "the entry is empty");
                    continue;
                }
                if (entries[i].boosterCost < 0) check.Fail(asset, $"{entry}.{nameof(BaseBoosterSO.boosterCost)}", $"the price {entries[i].boosterCost} is negative");
                check.Sprite(asset, $"{entry}.{nameof(BaseBoosterSO.boosterSprite)}", entries[i].boosterSprite);
                check.Template(asset, $"{entry}.{nameof(BaseBoosterSO.demoPrefab)}", entries[i].demoPrefab, TemplateNames.BoosterDemos, "a booster display model");
            }
            // Only position 0 of the gold category is tied to a type; later entries may be other
            // boosters. The length test avoids indexing an empty list, which the minimum of two
            // has already reported. An empty first entry is reported twice, once as empty and once
            // here as "nothing".
            if (type == BoosterType.Gold && entries.Length > 0 && entries[0] is not GoldBoosterSO)
                check.Fail(asset, $"{field}[0]", $"the station's gold offer must be a gold booster, not {entries[0]?.GetType().Name ?? "nothing"}");
        }
    }

    /// <summary>
    /// Map pages are checked against the chapters in every run. The layouts, when given, must then
    /// agree with the chapters in number, and each layout with the level count of its chapter.
    /// </summary>
    private static void CheckMaps(Checker check, GameConfigsSO configs, ChapterMapLayouts? layouts)
    {
        var pages = configs.chaterMapDataSO.chapterMapUIs;
        var chapters = configs.chapterDataSO.chapterDatas;
        if (pages.Length != chapters.Length)
            check.Fail(nameof(ChapterMapDataSO), nameof(ChapterMapDataSO.chapterMapUIs), $"{pages.Length} map pages for {chapters.Length} chapters");
        for (int i = 0; i < pages.Length; i++)
            check.Template(nameof(ChapterMapDataSO), $"{nameof(ChapterMapDataSO.chapterMapUIs)}[{i}]", pages[i], TemplateNames.MapPages, "a map page");

        if (layouts is null) return;
        const string asset = nameof(ChapterMapLayouts);
        if (layouts.chapters.Length != chapters.Length)
            check.Fail(asset, nameof(ChapterMapLayouts.chapters), $"{layouts.chapters.Length} layouts for {chapters.Length} chapters");
        // When the lengths differ, only the chapters present on both sides are compared; the
        // surplus is covered by the report above.
        for (int c = 0; c < Math.Min(layouts.chapters.Length, chapters.Length); c++)
        {
            var layout = layouts.chapters[c];
            string field = $"{nameof(ChapterMapLayouts.chapters)}[{c}]";
            // The comparison is ordinal, so a theme name that differs only in case is reported.
            if (!WorldBuilder.ThemeNames.Contains(layout.theme ?? "", StringComparer.Ordinal))
                check.Fail(asset, $"{field}.{nameof(ChapterMapLayout.theme)}",
                    $"'{layout.theme}' is no land theme ({string.Join(", ", WorldBuilder.ThemeNames)})");
            // A chapter with a null level list expects no markers, in line with CheckChapters.
            int levels = chapters[c].chapterLevels?.Length ?? 0;
            if (layout.levelPoints.Length != levels)
                check.Fail(asset, $"{field}.{nameof(ChapterMapLayout.levelPoints)}", $"{layout.levelPoints.Length} level markers for {levels} levels");
            for (int p = 0; p < layout.levelPoints.Length; p++)
                check.Point(asset, $"{field}.{nameof(ChapterMapLayout.levelPoints)}[{p}]", layout.levelPoints[p]);
            check.Point(asset, $"{field}.{nameof(ChapterMapLayout.bossPoint)}", layout.bossPoint);
            // Rails join neighbouring markers, so 5 markers need 4 rails. Math.Max keeps the
            // expected number at 0, not -1, when there are no markers.
            if (layout.rails.Length != Math.Max(layout.levelPoints.Length - 1, 0))
                check.Fail(asset, $"{field}.{nameof(ChapterMapLayout.rails)}", $"{layout.rails.Length} rails for {layout.levelPoints.Length} level markers");
            for (int r = 0; r < layout.rails.Length; r++)
            {
                string rail = $"{field}.{nameof(ChapterMapLayout.rails)}[{r}]";
                var points = layout.rails[r] ?? [];
                // The end test below reads points[0] and points[3], so a rail of any other length
                // must not get that far.
                if (points.Length != 4)
                {
                    check.Fail(asset, rail, $"a rail is a cubic bezier of 4 control points, not {points.Length}");
                    continue;
                }
                for (int p = 0; p < 4; p++) check.Point(asset, $"{rail}[{p}]", points[p]);
                // Rail 2 has to start at marker 2 and end at marker 3. The first condition skips
                // surplus rails, which have no end marker and are already reported by count. The
                // two middle control points shape the curve and are checked only for their format.
                if (r + 1 < layout.levelPoints.Length
                    && (!SamePoint(points[0], layout.levelPoints[r]) || !SamePoint(points[3], layout.levelPoints[r + 1])))
                    check.Fail(asset, rail, $"the rail must run from level marker {r} to marker {r + 1}");
            }
        }
    }

    private static void CheckTiers(Checker check, CampaignTierSO tiers)
    {
        // A negative share would make enemies weaker (at last without health) the more often the campaign was won.
        (string Field, float Value)[] shares =
        [
            (nameof(CampaignTierSO.enemyHealthPercentPerTier), tiers.enemyHealthPercentPerTier),
            (nameof(CampaignTierSO.enemyDamagePercentPerTier), tiers.enemyDamagePercentPerTier),
        ];
        foreach (var (field, value) in shares)
        {
            // Written as a negated range so that NaN is reported too: every comparison with NaN is
            // false, and a test for below 0 or above 1000 would let it through.
            if (!(value >= 0f && value <= 1000f))
                check.Fail(nameof(CampaignTierSO), field, $"{value} is not a share of 0..1000 percent per tier");
        }
    }

    /// <summary>
    /// Coordinates match when they differ by less than 0.5 on each axis, so hand-written rail ends
    /// need not be exact: 10 and 10.4 match, 10 and 10.5 do not. A null or wrongly sized point
    /// matches nothing, so a malformed end gets a second report from the rail check.
    /// </summary>
    private static bool SamePoint(float[]? a, float[]? b) =>
        a is { Length: 2 } && b is { Length: 2 } && MathF.Abs(a[0] - b[0]) < 0.5f && MathF.Abs(a[1] - b[1]) < 0.5f;

    /// <summary>
    /// Gathers the violations of one Validate run. Its methods record a problem and return instead
    /// of throwing, and each call adds at most one entry, so callers can go on to the next field. A
    /// caller that depends on a value being good has to test it itself, because the helpers return
    /// no result.
    /// </summary>
    private sealed class Checker
    {
        /// <summary>
        /// Validate returns this same list as its result, in the order the problems were found.
        /// </summary>
        public List<ContentViolation> Violations { get; } = new();

        public void Fail(string asset, string field, string problem) => Violations.Add(new ContentViolation(asset, field, problem));

        public void Index(string asset, string field, string what, int value, int count)
        {
            // The upper limit is exclusive: with a count of 4 the values 0 to 3 pass.
            if (value >= 0 && value < count) return;
            // An empty list gets its own wording, since the usual one would print the range 0..-1.
            Fail(asset, field, count == 0 ? $"{what} {value} points into an empty list" : $"{what} {value} is out of range 0..{count - 1}");
        }

        public void Count(string asset, string field, int value)
        {
            if (value < 1) Fail(asset, field, $"a group of {value} spawns nothing");
        }

        public void Fraction(string asset, string field, float value)
        {
            // Both ends are allowed. The negated form also catches NaN, which fails every
            // comparison.
            if (!(value >= 0f && value <= 1f)) Fail(asset, field, $"{value} is not a fraction of the segment (0..1)");
        }

        public void Point(string asset, string field, float[]? point)
        {
            // The length pattern comes first, so null and short arrays are reported without being
            // indexed. Infinity and NaN are refused as coordinates.
            if (point is not { Length: 2 } || !float.IsFinite(point[0]) || !float.IsFinite(point[1]))
                Fail(asset, field, "a point is written as [x, y]");
        }

        /// <summary>
        /// Tells three mistakes apart: no name at all, a name that exists but belongs to another
        /// kind, and a name that no template has. Names must match in case. The parameter what
        /// completes the message, as in "is not a boss", so it is passed with its article.
        /// </summary>
        public void Template(string asset, string field, TemplateRef reference, IReadOnlyList<string> kind, string what)
        {
            if (!reference.IsSet) Fail(asset, field, $"no template is named; expected {what}");
            else if (!kind.Contains(reference.Name, StringComparer.Ordinal))
                Fail(asset, field, TemplateNames.Contains(reference.Name)
                    ? $"template '{reference.Name}' is not {what}"
                    : $"no template is named '{reference.Name}'");
        }

        /// <summary>
        /// Sprites have no kinds, so a name only has to be present in IconCatalog; a fitting but
        /// wrong icon is not noticed.
        /// </summary>
        public void Sprite(string asset, string field, SpriteRef reference)
        {
            if (!reference.IsSet) Fail(asset, field, "no sprite is named");
            else if (!IconCatalog.Contains(reference.Name)) Fail(asset, field, $"no sprite is named '{reference.Name}'");
        }
    }
}
