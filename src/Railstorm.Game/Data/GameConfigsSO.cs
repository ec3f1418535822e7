using Plinth.SO;
using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>The root of all authored game data, loaded once from the packaged resource "GameConfigsSO".</summary>
public sealed class GameConfigsSO : SingletonDataAsset<GameConfigsSO>
{
    public PlayerUpgradeDataSO playerUpgradeDataSO = new();
    public WeaponDataSO weaponDataSO = new();
    public EnemyDataSO enemyDataSO = new();
    public BossDataSO bossDataSO = new();
    public ObjectDataSO objectDataSO = new();
    public ModuleDataSO moduleDataSO = new();
    public LevelDataSO levelDataSO = new();
    public ChapterDataSO chapterDataSO = new();
    public BoosterDictionarySO boosterDictionarySO = new();
    public ChapterMapDataSO chaterMapDataSO = new();
    public CampaignTierSO campaignTierSO = new();
    public SpriteRef startPointSprite;
    public SpriteRef stationPointSprite;
    public SpriteRef[] railSprite = [];

    /// <summary>The level of a stored chapter and level; both are clamped to what the data holds.</summary>
    public LevelData GetLevelDatas(int level, int chapter)
    {
        var chapters = chapterDataSO.chapterDatas;
        var chapterLevels = chapters[Math.Clamp(chapter, 0, chapters.Length - 1)].chapterLevels;
        return levelDataSO.levelDatas[chapterLevels[Math.Clamp(level, 0, chapterLevels.Length - 1)]];
    }

    /// <summary>One module record per entry of the level's track; a station's entry gets an empty record.</summary>
    public ModuleData[] GetModuleDatas(int level, int chapter)
    {
        var levelModules = GetLevelDatas(level, chapter).levelModules;
        var modules = new ModuleData[levelModules.Length];
        for (int i = 0; i < levelModules.Length; i++)
        {
            modules[i] = levelModules[i] < 0 ? ModuleData.Empty : moduleDataSO.moduleDatas[levelModules[i]];
        }
        return modules;
    }

    public float GetCurrentPlayerHealth() => playerUpgradeDataSO.GetCurrentUpgradeHPValue().value;

    public float GetCurrentPlayerAttack() => playerUpgradeDataSO.GetCurrentUpgradeAttackValue().value;

    /// <summary>The speed bonus as a fraction: 15 in the table gives 0.15.</summary>
    public float GetCurrentPlayerSpeedPercent() => playerUpgradeDataSO.GetCurrentSpeedValue().value / 100f;
}
