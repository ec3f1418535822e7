using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The stored progress of a player who has just reached a level of the campaign: every level before it won at the
/// first try with the plain gold claim, every coin of their enemies collected, the lesson's gift and every finished
/// reward weapon taken (the newest one equipped in the first slot) and, for a player who upgrades, the gold spent
/// between runs on the cheapest next upgrade level while it lasts. Gold spent at stations is not modelled: such a
/// player's stations are paid from the coins of the same run.
/// </summary>
public sealed class ProgressProfile
{
    /// <summary>What a won level pays at the plain claim (multiplier 1).</summary>
    public const int WinPay = 200;

    /// <summary>The weapon the lesson level gives for the second slot.</summary>
    public const int LessonWeapon = 6;

    public int Chapter { get; private init; }
    public int Level { get; private init; }
    public int Money { get; private set; }
    public int HpLevel { get; private set; }
    public int AttackLevel { get; private set; }
    public int SpeedLevel { get; private set; }
    public int Weapon0 { get; private set; } = 3;
    public int Weapon1 { get; private set; } = -1;
    public bool SwitchLessonDone { get; private set; }
    public IReadOnlyList<int> Unlocked => _unlocked;

    private readonly List<int> _unlocked = new();

    /// <summary>The profile on reaching <paramref name="chapter"/>-<paramref name="level"/> (both from 0).</summary>
    public static ProgressProfile Build(GameConfigsSO configs, int chapter, int level, bool upgrades)
    {
        ArgumentNullException.ThrowIfNull(configs);
        var chapters = configs.chapterDataSO.chapterDatas;
        if (chapter < 0 || chapter >= chapters.Length || level < 0 || level >= chapters[chapter].chapterLevels.Length)
            throw new ArgumentOutOfRangeException(nameof(level), $"The campaign has no level {chapter}-{level}.");

        var profile = new ProgressProfile { Chapter = chapter, Level = level };
        for (int c = 0; c <= chapter; c++)
        {
            int levels = chapters[c].chapterLevels.Length;
            for (int l = 0; l < levels && (c < chapter || l < level); l++) profile.Win(configs, c, l, l == levels - 1, upgrades);
        }
        return profile;
    }

    /// <summary>Writes the profile into the runtime's store, as if the player had played up to here.</summary>
    public void Store()
    {
        PlayerPrefsManager.Chapter = Chapter;
        PlayerPrefsManager.Level = Level;
        PlayerPrefsManager.Money = Money;
        PlayerPrefsManager.PlayerHPLevel = HpLevel;
        PlayerPrefsManager.PlayerAttackLevel = AttackLevel;
        PlayerPrefsManager.PlayerSpeedLevel = SpeedLevel;
        PlayerPrefsManager.CurrentPlayerWeapon0 = Weapon0;
        PlayerPrefsManager.CurrentPlayerWeapon1 = Weapon1;
        PlayerPrefsManager.CurrentPlayerWeaponCache0 = Weapon0;
        PlayerPrefsManager.CurrentPlayerWeaponCache1 = Weapon1;
        PlayerPrefsManager.TutSwitchWeaponComplete = SwitchLessonDone;
        foreach (int id in _unlocked) PlayerPrefs.SetInt(PlayerPrefsManager.WEAPON_UNLOCK_PREF_PREFIX + id, 1);
    }

    private void Win(GameConfigsSO configs, int chapter, int level, bool bossLevel, bool upgrades)
    {
        Money += WinPay + Coins(configs, chapter, level, bossLevel);
        if (chapter == 0 && level == 1)
        {
            Weapon1 = LessonWeapon;
            SwitchLessonDone = true;
        }

        // The reward progress is read after the win is stored: a boss win counts towards the next chapter's first level.
        int rewardChapter = bossLevel ? chapter + 2 : chapter + 1;
        int rewardLevel = bossLevel ? 1 : level + 1;
        var weapons = configs.weaponDataSO.weaponSOs;
        for (int i = 0; i < weapons.Length; i++)
        {
            var w = weapons[i];
            if (w.chapterAppear != rewardChapter || w.levelAppear > rewardLevel || w.levelDone < rewardLevel) continue;
            if (w.progressStep * (rewardLevel - w.levelAppear + 1) < 100 || w.defaultUnlock || _unlocked.Contains(i)) continue;
            _unlocked.Add(i);
            Weapon0 = i;
        }

        if (upgrades) BuyUpgrades(configs.playerUpgradeDataSO);
    }

    private void BuyUpgrades(PlayerUpgradeDataSO tables)
    {
        int money = Money, hp = HpLevel, attack = AttackLevel, speed = SpeedLevel;
        BuyCheapest(tables, ref money, ref hp, ref attack, ref speed);
        (Money, HpLevel, AttackLevel, SpeedLevel) = (money, hp, attack, speed);
    }

    /// <summary>Spends the stored gold on the cheapest next upgrade level while it lasts, as a player between runs.</summary>
    public static void BuyUpgradesInStore(PlayerUpgradeDataSO tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        int money = PlayerPrefsManager.Money, hp = PlayerPrefsManager.PlayerHPLevel;
        int attack = PlayerPrefsManager.PlayerAttackLevel, speed = PlayerPrefsManager.PlayerSpeedLevel;
        if (!BuyCheapest(tables, ref money, ref hp, ref attack, ref speed)) return;
        PlayerPrefsManager.PlayerHPLevel = hp;
        PlayerPrefsManager.PlayerAttackLevel = attack;
        PlayerPrefsManager.PlayerSpeedLevel = speed;
        PlayerPrefsManager.Money = money;
    }

    /// <summary>Health first, then attack, then speed on equal prices. False when nothing was affordable.</summary>
    private static bool BuyCheapest(PlayerUpgradeDataSO t, ref int money, ref int hp, ref int attack, ref int speed)
    {
        bool bought = false;
        while (true)
        {
            int best = int.MaxValue, which = -1;
            if (hp + 1 < t.hpUpgradeValues.Length && t.hpUpgradeValues[hp + 1].cost < best) (best, which) = (t.hpUpgradeValues[hp + 1].cost, 0);
            if (attack + 1 < t.atkUpgradeValues.Length && t.atkUpgradeValues[attack + 1].cost < best) (best, which) = (t.atkUpgradeValues[attack + 1].cost, 1);
            if (speed + 1 < t.speedUpgradeValues.Length && t.speedUpgradeValues[speed + 1].cost < best) (best, which) = (t.speedUpgradeValues[speed + 1].cost, 2);
            if (which < 0 || best > money) return bought;
            money -= best;
            bought = true;
            if (which == 0) hp++;
            else if (which == 1) attack++;
            else speed++;
        }
    }

    /// <summary>The gold the enemies of a level drop: one coin (or pile) per enemy, the boss's on a boss level.</summary>
    public static int Coins(GameConfigsSO configs, int chapter, int level, bool bossLevel)
    {
        ArgumentNullException.ThrowIfNull(configs);
        var data = configs.GetLevelDatas(level, chapter);
        int gold = 0;
        int last = Array.LastIndexOf(data.levelModules, -1);
        for (int i = 0; i <= last; i++)
        {
            int id = data.levelModules[i];
            if (id < 0) continue;
            foreach (var group in configs.moduleDataSO.moduleDatas[id].enemyOnModules ?? [])
                gold += group.enemyAmmount * CoinOf(configs.enemyDataSO.enemyDatas[group.enemyID].enemyController.Name);
        }
        if (bossLevel) gold += CoinOf(configs.bossDataSO.enemyBossControllers[data.bossIndex].Name);
        return gold;
    }

    private static int CoinOf(string template)
    {
        var kind = EnemyKinds.All.FirstOrDefault(k => k.Name == template);
        if (kind is null) return 0;
        return kind.Coin == TemplateNames.PickupCoinPile ? TrackTemplates.CoinPileGold : TrackTemplates.SingleCoinGold;
    }
}
