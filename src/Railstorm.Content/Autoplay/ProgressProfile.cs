using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>
/// The stored progress of a player who has just reached a level of the campaign, played as the bot of a skill plays:
/// every level before it won at the first try and every coin of its enemies collected; at each station, for a player
/// who buys there, the gold multiplier taken by an advertisement at the first stop and then the offers bought in the
/// popup's order while the gold covers their prices (the boosters at the mean price of their kinds, the weapons the
/// station would offer); the win paid at the plain claim; the lesson's gift and every finished reward weapon claimed
/// (the newest one equipped in the first slot) and, for a player who upgrades, the gold left after the run spent on
/// the cheapest next upgrade level while it lasts.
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

    /// <summary>The coins of the enemies picked up after the gold multiplier was taken count this many times.</summary>
    public const int GoldMultiplier = 3;

    /// <summary>
    /// The share of the dropped gold a player picks up: a coin pays only when the train passes close enough, and the
    /// average bot's won runs of a straight campaign picked up 50-78 % of it (61 % over all levels).
    /// </summary>
    public const float CollectedShare = 0.6f;

    /// <summary>The profile on reaching <paramref name="chapter"/>-<paramref name="level"/> (both from 0) for a player of that skill.</summary>
    public static ProgressProfile Build(GameConfigsSO configs, int chapter, int level, BotSkill skill)
    {
        ArgumentNullException.ThrowIfNull(configs);
        ArgumentNullException.ThrowIfNull(skill);
        var chapters = configs.chapterDataSO.chapterDatas;
        if (chapter < 0 || chapter >= chapters.Length || level < 0 || level >= chapters[chapter].chapterLevels.Length)
            throw new ArgumentOutOfRangeException(nameof(level), $"The campaign has no level {chapter}-{level}.");

        var profile = new ProgressProfile { Chapter = chapter, Level = level };
        for (int c = 0; c <= chapter; c++)
        {
            int levels = chapters[c].chapterLevels.Length;
            for (int l = 0; l < levels && (c < chapter || l < level); l++) profile.Win(configs, c, l, l == levels - 1, skill);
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

    private void Win(GameConfigsSO configs, int chapter, int level, bool bossLevel, BotSkill skill)
    {
        if (skill.BuysAtStations) PlayStations(configs, chapter, level, bossLevel);
        else Money += Collected(Coins(configs, chapter, level, bossLevel));
        Money += WinPay;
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

        if (skill.UpgradesBetweenRuns) BuyUpgrades(configs.playerUpgradeDataSO);
    }

    /// <summary>
    /// The run of a level for a player who buys at stations: the coins of the modules before each stop come in (three
    /// times over once the multiplier is taken), and each stop's offers are bought in the popup's order while the gold
    /// covers them. A boss level's last stop offers once more before the boss, whose coins come after it.
    /// </summary>
    private void PlayStations(GameConfigsSO configs, int chapter, int level, bool bossLevel)
    {
        var data = configs.GetLevelDatas(level, chapter);
        var modules = data.levelModules;
        bool firstLevel = chapter == 0 && level == 0;
        int stationsBefore = StationsBefore(configs, chapter, level);
        var carried = new List<int> { Weapon0, Weapon1 };
        int multiplier = 1, stop = 0;
        float fee = firstLevel ? -0.9f : 0f;
        int last = Array.LastIndexOf(modules, -1);
        for (int i = 0; i <= last; i++)
        {
            if (modules[i] >= 0)
            {
                Money += Collected(multiplier * ModuleCoins(configs, modules[i]));
                continue;
            }
            if (!firstLevel) fee += 0.5f;
            multiplier = GoldMultiplier;
            BuyAtStation(configs, fee, stationsBefore + stop, carried);
            stop++;
            if (bossLevel && i == last) BuyAtStation(configs, fee, stationsBefore + stop - 1, carried);
        }
        if (bossLevel) Money += Collected(multiplier * CoinOf(configs.bossDataSO.enemyBossControllers[data.bossIndex].Name));
    }

    private static int Collected(int dropped) => (int)MathF.Round(dropped * CollectedShare);

    /// <summary>Two boosters, then the station's two weapons, each bought when the gold covers its price.</summary>
    private void BuyAtStation(GameConfigsSO configs, float fee, int campaignStation, List<int> carried)
    {
        int booster = Price.WithFee(MeanBoosterCost(configs.boosterDictionarySO), fee);
        for (int b = 0; b < 2; b++)
            if (Money >= booster) Money -= booster;

        var catalogue = configs.weaponDataSO.weaponSOs;
        var candidates = new List<int>();
        foreach (var kind in Enum.GetValues<WeaponType>())
        {
            for (int p = 0; p < catalogue.Length; p++)
            {
                if (catalogue[p].weaponType != kind) continue;
                if (carried.Contains(p) || catalogue[p].defaultUnlock || _unlocked.Contains(p)) continue;
                candidates.Add(p);
                break;
            }
        }
        foreach (int id in GasStationController.TakeInTurn(candidates.ToArray(), campaignStation, 2))
        {
            int price = Price.WithFee(catalogue[id].weaponCost, fee);
            if (Money < price) continue;
            Money -= price;
            carried.Add(id);
        }
    }

    /// <summary>The stations of every level before this one: the turn the stations' weapon offers have reached.</summary>
    private static int StationsBefore(GameConfigsSO configs, int chapter, int level)
    {
        var chapters = configs.chapterDataSO.chapterDatas;
        int number = 0;
        for (int c = 0; c <= chapter; c++)
            for (int l = 0; l < chapters[c].chapterLevels.Length && (c < chapter || l < level); l++)
                number += Array.FindAll(configs.GetLevelDatas(l, c).levelModules, m => m == -1).Length;
        return number;
    }

    /// <summary>A booster offer's base price as a player meets it on average: the mean over the attack and supply kinds.</summary>
    private static int MeanBoosterCost(BoosterDictionarySO boosters)
    {
        var offered = boosters.GetBoosters(BoosterType.Attack).Concat(boosters.GetBoosters(BoosterType.Supply)).ToArray();
        return offered.Length == 0 ? 0 : (int)Math.Round(offered.Average(b => b.boosterCost));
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
            if (data.levelModules[i] >= 0) gold += ModuleCoins(configs, data.levelModules[i]);
        if (bossLevel) gold += CoinOf(configs.bossDataSO.enemyBossControllers[data.bossIndex].Name);
        return gold;
    }

    /// <summary>The gold the enemies of one track module drop.</summary>
    public static int ModuleCoins(GameConfigsSO configs, int module)
    {
        int gold = 0;
        foreach (var group in configs.moduleDataSO.moduleDatas[module].enemyOnModules ?? [])
            gold += group.enemyAmmount * CoinOf(configs.enemyDataSO.enemyDatas[group.enemyID].enemyController.Name);
        return gold;
    }

    private static int CoinOf(string template)
    {
        var kind = EnemyKinds.All.FirstOrDefault(k => k.Name == template);
        if (kind is null) return 0;
        return kind.Coin == TemplateNames.PickupCoinPile ? TrackTemplates.CoinPileGold : TrackTemplates.SingleCoinGold;
    }
}
