/*
 * Covers the lookups that turn stored progress into configuration data: level by chapter, module
 * records by track, and player values by upgrade level. Each test builds a small configuration in
 * memory whose records carry recognisable numbers, so the assertion shows which record was picked.
 * Player values also pass through the stored preferences, which need the live host held by the
 * class.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Data;

public sealed class LevelLookupTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ModuleData Module(int enemyId) => new()
    {
        enemyOnModules = [new EnemyOnModule { enemyID = enemyId, enemyAmmount = 1 }],
        objectOnModules = [new ObjectOnModule { objectID = enemyId }],
    };

    // Three chapters of 2, 3 and 2 levels; level id = 10 × chapter + level is kept in bossIndex to tell them apart.
    private static GameConfigsSO ThreeChapters()
    {
        var configs = new GameConfigsSO();
        // Each number is a position in levelDatas, so chapter 1, level 1 leads to position 3,
        // whose tag is 11.
        int[][] chapters = [[0, 1], [2, 3, 4], [5, 6]];
        int[] tags = [0, 1, 10, 11, 12, 20, 21];
        configs.levelDataSO.levelDatas = tags.Select(t => new LevelData { levelModules = [0, -1], bossIndex = t }).ToArray();
        configs.chapterDataSO.chapterDatas = chapters.Select(c => new ChapterData { chapterLevels = c }).ToArray();
        configs.moduleDataSO.moduleDatas = [Module(0)];
        return configs;
    }

    /// <summary>
    /// The chapter is clamped first and the level then against that chapter's own length. For level
    /// 9 in chapter 1 the level becomes 2, the position 4 and the tag 12.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 11)]
    [InlineData(0, 7, 20)]    // a chapter past the last gives the last
    [InlineData(-2, -1, 0)]   // negatives give the first
    [InlineData(9, 1, 12)]    // a level past the chapter's last gives its boss level
    [InlineData(-5, 2, 20)]
    public void Stored_chapter_and_level_are_clamped_to_the_data(int level, int chapter, int expectedTag)
    {
        Assert.Equal(expectedTag, ThreeChapters().GetLevelDatas(level, chapter).bossIndex);
    }

    [Fact]
    public void A_track_becomes_one_module_record_per_entry_with_stations_as_empty_records()
    {
        var configs = ThreeChapters();
        // Module i carries enemy id i, so an enemy id in the result names the source module.
        configs.moduleDataSO.moduleDatas = Enumerable.Range(0, 6).Select(Module).ToArray();
        // Entries are positions in moduleDatas and -1 marks a station. Stations keep their slot in
        // the result, so indexes 2 and 4 come back as empty records.
        configs.levelDataSO.levelDatas[0].levelModules = [3, 5, -1, 2, -1];

        var modules = configs.GetModuleDatas(0, 0);

        Assert.Equal(5, modules.Length);
        Assert.Equal(3, modules[0].enemyOnModules[0].enemyID);
        Assert.Equal(5, modules[1].enemyOnModules[0].enemyID);
        Assert.Equal(2, modules[3].enemyOnModules[0].enemyID);
        foreach (int station in new[] { 2, 4 })
        {
            Assert.Empty(modules[station].enemyOnModules);
            Assert.Empty(modules[station].objectOnModules);
        }
        // A copy of the record that shares its group arrays.
        Assert.Same(configs.moduleDataSO.moduleDatas[3].enemyOnModules, modules[0].enemyOnModules);
    }

    [Fact]
    public void Player_values_come_from_the_stored_upgrade_levels()
    {
        var configs = new GameConfigsSO();
        var table = Enumerable.Range(0, 3).Select(i => new UpgradeValue { value = 100 + 10 * i, cost = 50 * i }).ToArray();
        configs.playerUpgradeDataSO.hpUpgradeValues = table;
        configs.playerUpgradeDataSO.atkUpgradeValues = table;
        // Speed entries are whole percents and are returned as a fraction, so 20 becomes 0.2. This
        // table has two entries against three for the others.
        configs.playerUpgradeDataSO.speedUpgradeValues = [new() { value = 0 }, new() { value = 20 }];

        PlayerPrefsManager.PlayerHPLevel = 2;
        PlayerPrefsManager.PlayerAttackLevel = 1;
        PlayerPrefsManager.PlayerSpeedLevel = 1;
        Assert.Equal(120f, configs.GetCurrentPlayerHealth());
        Assert.Equal(110f, configs.GetCurrentPlayerAttack());
        Assert.Equal(0.2f, configs.GetCurrentPlayerSpeedPercent());

        // A damaged store reads as the nearest level the table has.
        PlayerPrefsManager.PlayerHPLevel = 40;
        PlayerPrefsManager.PlayerSpeedLevel = -3;
        Assert.Equal(120f, configs.GetCurrentPlayerHealth());
        Assert.Equal(0f, configs.GetCurrentPlayerSpeedPercent());
    }
}
