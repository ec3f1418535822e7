/*
 * Checks that ContentValidator accepts the shipped data and names each broken rule exactly. The
 * shipped configs serve as the valid base: a BrokenData row changes them in memory, and the theory
 * expects one violation with the row's text, both from Validate and inside the exception of
 * EnsureValid. Map layouts are an optional second argument to Validate and have a test of their
 * own, where several faults are reported together.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Content;

public sealed class ContentValidatorTests
{
    /// <summary>
    /// A row holds a label, an edit and the full expected message. An edit may break one rule only,
    /// so some change more than one field: removing the chapters also removes their map pages, and
    /// the wrong gold booster takes over sprite and prefab from the one it replaces. The indices
    /// and limits in the messages follow the shipped data. Level 27, for example, holds 19 track
    /// entries, the most a loop of 20 segments takes, so adding two gives the 21 in the message.
    /// Changing the shipped content can therefore mean changing rows here.
    /// </summary>
    public static TheoryData<string, Action<GameConfigsSO>, string> BrokenData => new()
    {
        { "chapter level out of range", c => c.chapterDataSO.chapterDatas[1].chapterLevels[2] = 40,
            "ChapterDataSO.chapterDatas[1].chapterLevels[2]: level id 40 is out of range 0..27" },
        { "chapter without levels", c => c.chapterDataSO.chapterDatas[2].chapterLevels = [],
            "ChapterDataSO.chapterDatas[2].chapterLevels: the chapter has no level" },
        { "no chapters", c => { c.chapterDataSO.chapterDatas = []; c.chaterMapDataSO.chapterMapUIs = []; },
            "ChapterDataSO.chapterDatas: there is no chapter" },
        { "level without station", c => c.levelDataSO.levelDatas[3].levelModules = [0, 1, 2],
            "LevelDataSO.levelDatas[3].levelModules: the level has no station (-1)" },
        { "level longer than the loop", c => c.levelDataSO.levelDatas[27].levelModules = [.. c.levelDataSO.levelDatas[27].levelModules, 9, -1],
            "LevelDataSO.levelDatas[27].levelModules: 21 track entries do not fit the loop of 20 rail segments (at most 19)" },
        { "module id out of range", c => c.levelDataSO.levelDatas[0].levelModules[2] = 12,
            "LevelDataSO.levelDatas[0].levelModules[2]: module id 12 is out of range 0..11" },
        { "negative module id other than a station", c => c.levelDataSO.levelDatas[5].levelModules[0] = -2,
            "LevelDataSO.levelDatas[5].levelModules[0]: module id -2 is neither a module nor a station (-1)" },
        { "boss index out of range", c => c.levelDataSO.levelDatas[9].bossIndex = 5,
            "LevelDataSO.levelDatas[9].bossIndex: boss index 5 is out of range 0..4" },
        { "level that takes the enemies' damage away", c => c.levelDataSO.levelDatas[2].enemyDamagePercent = -100,
            "LevelDataSO.levelDatas[2].enemyDamagePercent: -100 is not a share of -90..1000 percent" },
        { "enemy id out of range", c => c.moduleDataSO.moduleDatas[4].enemyOnModules[1].enemyID = -1,
            "ModuleDataSO.moduleDatas[4].enemyOnModules[1].enemyID: enemy id -1 is out of range 0..4" },
        { "object id out of range", c => c.moduleDataSO.moduleDatas[7].objectOnModules[2].objectID = 10,
            "ModuleDataSO.moduleDatas[7].objectOnModules[2].objectID: object id 10 is out of range 0..9" },
        { "interval outside the segment", c => c.moduleDataSO.moduleDatas[0].enemyOnModules[0].enemyPositionInterval = 1.5f,
            "ModuleDataSO.moduleDatas[0].enemyOnModules[0].enemyPositionInterval: 1.5 is not a fraction of the segment (0..1)" },
        { "one booster in a list", c => Boosters(c, BoosterType.Supply, l => l[..1]),
            "BoosterDictionarySO.boosterDictionary[Supply]: a station offers two boosters of a category, but the list holds 1" },
        { "missing category", c => c.boosterDictionarySO.boosterDictionary.Remove(BoosterType.Attack),
            "BoosterDictionarySO.boosterDictionary[Attack]: the category has no booster list" },
        { "gold list led by another kind", c => Boosters(c, BoosterType.Gold, l => [new DamageBoosterSO { boosterSprite = l[0].boosterSprite, demoPrefab = l[0].demoPrefab }, l[1]]),
            "BoosterDictionarySO.boosterDictionary[Gold][0]: the station's gold offer must be a gold booster, not DamageBoosterSO" },
        { "weapon id not its position", c => c.weaponDataSO.weaponSOs[4].weaponId = 5,
            "WeaponDataSO.weaponSOs[4].weaponId: weapon id 5 differs from its position 4" },
        { "no weapon where the default loadout points", c => c.weaponDataSO.weaponSOs[3] = null!,
            "WeaponDataSO.weaponSOs[3]: the entry is empty" },
        { "overlapping reward windows", c => { var w = c.weaponDataSO.weaponSOs[9]; w.chapterAppear = 2; w.levelAppear = 4; w.levelDone = 5; w.progressStep = 50; },
            "WeaponDataSO.weaponSOs[9].chapterAppear: the reward window of chapter 2, levels 4..5, overlaps that of weaponSOs[8] (1..4)" },
        { "start weapon not owned", c => c.weaponDataSO.weaponSOs[3].defaultUnlock = false,
            "WeaponDataSO.weaponSOs[3].defaultUnlock: the weapon equipped from the start must be owned from the start" },
        { "empty upgrade table", c => c.playerUpgradeDataSO.speedUpgradeValues = [],
            "PlayerUpgradeDataSO.speedUpgradeValues: the upgrade table has no entry" },
        { "unknown template", c => c.enemyDataSO.enemyDatas[2].enemyController = new TemplateRef("Enemy.Dragon"),
            "EnemyDataSO.enemyDatas[2].enemyController: no template is named 'Enemy.Dragon'" },
        { "template of the wrong kind", c => c.objectDataSO.objectPrefabs[1] = new TemplateRef(TemplateNames.EnemyRunner),
            "ObjectDataSO.objectPrefabs[1]: template 'Enemy.Runner' is not a track object" },
        { "unknown sprite", c => c.weaponDataSO.weaponSOs[0].icon = new SpriteRef("Icon.Nothing"),
            "WeaponDataSO.weaponSOs[0].icon: no sprite is named 'Icon.Nothing'" },
        { "map pages and chapters differ", c => c.chaterMapDataSO.chapterMapUIs = c.chaterMapDataSO.chapterMapUIs[..2],
            "ChapterMapDataSO.chapterMapUIs: 2 map pages for 5 chapters" },
        { "more boss names than bosses", c => c.bossDataSO.enemyBossNames = [.. c.bossDataSO.enemyBossNames, "Nobody"],
            "BossDataSO.enemyBossNames: 6 names for 5 bosses" },
        { "tiers that weaken the enemies", c => c.campaignTierSO.enemyDamagePercentPerTier = -10f,
            "CampaignTierSO.enemyDamagePercentPerTier: -10 is not a share of 0..1000 percent per tier" },
        { "tier share that is not a number", c => c.campaignTierSO.enemyHealthPercentPerTier = float.NaN,
            "CampaignTierSO.enemyHealthPercentPerTier: NaN is not a share of 0..1000 percent per tier" },
    };

    /// <summary>
    /// Replaces the booster list of one category by what the change returns for the present list.
    /// The category must exist, since the lookup throws for a missing key.
    /// </summary>
    private static void Boosters(GameConfigsSO configs, BoosterType type, Func<BaseBoosterSO[], BaseBoosterSO[]> change)
    {
        var dictionary = configs.boosterDictionarySO.boosterDictionary;
        // A new BoosterSOs takes the place of the old entry, so the change only has to return an
        // array and need not edit the one it receives.
        dictionary[type] = new BoosterSOs { boosterSOs = change(dictionary[type].boosterSOs) };
    }

    [Fact]
    public void The_shipped_data_and_map_layouts_are_valid()
    {
        // The base for the other tests: if the shipped data had a violation of its own, the single
        // one expected for a broken row would no longer be single.
        Assert.Empty(ContentValidator.Validate(ShippedContent.LoadConfigs(), ShippedContent.LoadMapLayouts()));
    }

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void Each_broken_rule_is_reported_with_asset_field_and_index(string name, Action<GameConfigsSO> breakIt, string expected)
    {
        // Loaded for each row, because the edit changes the object in place and the next row
        // counts on unbroken data.
        var configs = ShippedContent.LoadConfigs();
        breakIt(configs);
        // Single fails both when the rule stays silent and when the edit sets off a second one.
        var violation = Assert.Single(ContentValidator.Validate(configs));
        // Compares the whole text, so asset, field, index and wording must all match; the label is
        // only there to name the row in a failure.
        Assert.True(expected == violation.ToString(), $"{name}: {violation}");

        // EnsureValid runs on the same broken configs and must throw instead of returning a list.
        // Its message may hold more than the violation, hence Contains.
        var error = Assert.Throws<ContentValidationException>(() => ContentValidator.EnsureValid(configs));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Map_layouts_must_match_the_chapters_and_join_their_markers()
    {
        var configs = ShippedContent.LoadConfigs();
        var layouts = ShippedContent.LoadMapLayouts();
        // Chapter 1 has five levels, five markers and four rails. With four markers left, the
        // markers no longer match the levels and the four rails are one too many, so this edit
        // alone gives two violations.
        layouts.chapters[1].levelPoints = layouts.chapters[1].levelPoints[..4];
        // Moves the last control point of rail 3, which has to lie on marker 4.
        layouts.chapters[2].rails[3][3] = [0f, 0f];
        // Leaves three of the four control points that a cubic curve needs.
        layouts.chapters[0].rails[1] = layouts.chapters[0].rails[1][..3];
        layouts.chapters[4].theme = "lava";

        // Four edits lead to five violations. The result is sorted by ordinal comparison, so the
        // order in which the validator finds them does not matter, but the lines expected here
        // must be kept in that sorted order.
        Assert.Equal(
        [
            "ChapterMapLayouts.chapters[0].rails[1]: a rail is a cubic bezier of 4 control points, not 3",
            "ChapterMapLayouts.chapters[1].levelPoints: 4 level markers for 5 levels",
            "ChapterMapLayouts.chapters[1].rails: 4 rails for 4 level markers",
            "ChapterMapLayouts.chapters[2].rails[3]: the rail must run from level marker 3 to marker 4",
            "ChapterMapLayouts.chapters[4].theme: 'lava' is no land theme (desert, forest, ash, snow, marsh)",
        ], ContentValidator.Validate(configs, layouts).Select(v => v.ToString()).Order(StringComparer.Ordinal));
    }
}
