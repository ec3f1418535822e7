using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// The register of persistent keys, with one typed property per key. Nothing is cached: every read goes to the
/// store, every write goes through at once. Booleans are stored as 1 and 0 and read true only for exactly 1.
/// Progress out of what the game data holds (a chapter or level past the last, an upgrade level past its table,
/// negative gold) reads as the nearest valid value, with one warning per key, so a damaged store cannot derail a run.
/// </summary>
public static class PlayerPrefsManager
{
    public const string LEVEL_PREF_KEY = "level";
    public const string CHAPTER_PREF_KEY = "chapter";
    public const string TIER_PREF_KEY = "tier";
    public const string PLAYER_HP_LEVEL_PREF_KEY = "player_hp_level";
    public const string PLAYER_ATTACK_LEVEL_PREF_KEY = "player_attack_level";
    public const string PLAYER_SPEED_LEVEL_PREF_KEY = "player_speed_level";
    public const string CURRENT_PLAYER_WEAPON_0_PREF = "player_weapon_0";
    public const string CURRENT_PLAYER_WEAPON_1_PREF = "player_weapon_1";
    public const string CURRENT_PLAYER_WEAPON_CACHE_0_PREF = "player_weapon_0_CACHE";
    public const string CURRENT_PLAYER_WEAPON_CACHE_1_PREF = "player_weapon_1_CACHE";
    public const string MONEY_PREF = "money";
    public const string SOUND_PREF = "sound";
    public const string VIBRATION_PREF = "vibration";
    public const string TUT_SWITCH_WEAPON_PREF = "tut_switch_weapon";
    public const string PLAYER_RANKING_PREF = "player_ranking";

    // Keys owned by other classes, listed here so this stays the one register of persistent keys.
    public const string WEAPON_UNLOCK_PREF_PREFIX = "is_weapon_unlock";
    public const string SHOP_WEAPON_COST_PREF = "SHOP_WEAPON_COST";
    public const string INTER_COUNT_PREF = "Inter_count";
    public const string REWARD_COUNT_PREF = "Rewared_count";

    public static int Level
    {
        get => PlayerPrefs.GetInt(LEVEL_PREF_KEY, 0, 0, LevelCount(Chapter) - 1);
        set => PlayerPrefs.SetInt(LEVEL_PREF_KEY, value);
    }

    /// <summary>
    /// The game's very first level: the attack hint shows, and the progression screens wait until it is won. A
    /// campaign played again at a higher tier starts on the same level, but its player needs no lessons.
    /// </summary>
    public static bool IsFirstLevel => Tier == 0 && Chapter == 0 && Level == 0;

    /// <summary>The level of the weapon lessons: the free second weapon, the switch lesson and the recommendation.</summary>
    public static bool IsLessonLevel => Tier == 0 && Chapter == 0 && Level == 1;

    public static int Chapter
    {
        get => PlayerPrefs.GetInt(CHAPTER_PREF_KEY, 0, 0, Configs.chapterDataSO.chapterDatas.Length - 1);
        set => PlayerPrefs.SetInt(CHAPTER_PREF_KEY, value);
    }

    /// <summary>How many times the whole campaign was finished: a store from before tiers has no key and reads 0.</summary>
    public static int Tier
    {
        get => PlayerPrefs.GetInt(TIER_PREF_KEY, 0, 0, int.MaxValue);
        set => PlayerPrefs.SetInt(TIER_PREF_KEY, value);
    }

    public static int PlayerHPLevel
    {
        get => PlayerPrefs.GetInt(PLAYER_HP_LEVEL_PREF_KEY, 0, 0, Configs.playerUpgradeDataSO.hpUpgradeValues.Length - 1);
        set => PlayerPrefs.SetInt(PLAYER_HP_LEVEL_PREF_KEY, value);
    }

    public static int PlayerAttackLevel
    {
        get => PlayerPrefs.GetInt(PLAYER_ATTACK_LEVEL_PREF_KEY, 0, 0, Configs.playerUpgradeDataSO.atkUpgradeValues.Length - 1);
        set => PlayerPrefs.SetInt(PLAYER_ATTACK_LEVEL_PREF_KEY, value);
    }

    public static int PlayerSpeedLevel
    {
        get => PlayerPrefs.GetInt(PLAYER_SPEED_LEVEL_PREF_KEY, 0, 0, Configs.playerUpgradeDataSO.speedUpgradeValues.Length - 1);
        set => PlayerPrefs.SetInt(PLAYER_SPEED_LEVEL_PREF_KEY, value);
    }

    public static int CurrentPlayerWeapon0
    {
        get => PlayerPrefs.GetInt(CURRENT_PLAYER_WEAPON_0_PREF, 3);
        set => PlayerPrefs.SetInt(CURRENT_PLAYER_WEAPON_0_PREF, value);
    }

    public static int CurrentPlayerWeapon1
    {
        get => PlayerPrefs.GetInt(CURRENT_PLAYER_WEAPON_1_PREF, -1);
        set => PlayerPrefs.SetInt(CURRENT_PLAYER_WEAPON_1_PREF, value);
    }

    public static int CurrentPlayerWeaponCache0
    {
        get => PlayerPrefs.GetInt(CURRENT_PLAYER_WEAPON_CACHE_0_PREF, 3);
        set => PlayerPrefs.SetInt(CURRENT_PLAYER_WEAPON_CACHE_0_PREF, value);
    }

    public static int CurrentPlayerWeaponCache1
    {
        get => PlayerPrefs.GetInt(CURRENT_PLAYER_WEAPON_CACHE_1_PREF, -1);
        set => PlayerPrefs.SetInt(CURRENT_PLAYER_WEAPON_CACHE_1_PREF, value);
    }

    public static int Money
    {
        get => PlayerPrefs.GetInt(MONEY_PREF, 0, 0, int.MaxValue);
        set => PlayerPrefs.SetInt(MONEY_PREF, value);
    }

    public static bool Sound
    {
        get => GetBool(SOUND_PREF, true);
        set => SetBool(SOUND_PREF, value);
    }

    public static bool Vibration
    {
        get => GetBool(VIBRATION_PREF, true);
        set => SetBool(VIBRATION_PREF, value);
    }

    public static bool TutSwitchWeaponComplete
    {
        get => GetBool(TUT_SWITCH_WEAPON_PREF, false);
        set => SetBool(TUT_SWITCH_WEAPON_PREF, value);
    }

    public static int PlayerRanking
    {
        get => PlayerPrefs.GetInt(PLAYER_RANKING_PREF, 9399);
        set => PlayerPrefs.SetInt(PLAYER_RANKING_PREF, value);
    }

    private static GameConfigsSO Configs => GameConfigsSO.Instance;

    // Without game data (an empty catalogue) there is no upper bound and the value reads as stored.
    private static int LevelCount(int chapter)
    {
        var chapters = Configs.chapterDataSO.chapterDatas;
        return chapter >= 0 && chapter < chapters.Length ? chapters[chapter].chapterLevels.Length : 0;
    }

    private static bool GetBool(string key, bool defaultValue) => PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) == 1;
    private static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);
}
