/*
 * Holds the literal names of analytics events and builds the ones that carry numbers. Fixed names
 * are constants used as they stand; for the others a method fills a format or extends a prefix,
 * writing numbers in the invariant culture so that the text is the same on every device. Nothing
 * here sends an event: the caller passes the string on. The numbers are part of the name, so
 * editing a constant or swapping arguments produces a different event.
 */
using System.Globalization;

namespace Railstorm.Game;

/// <summary>
/// Every event the game sends to the analytics SDK, in one place. Data travels in the name: the operations fill in
/// decimal integers. Send with <c>Analytics.LogEvent(...)</c> (Railstorm.Engine.Sdk).
/// </summary>
public static class AnalyticsEvents
{
    // Analytics facade: readiness and play-time checkpoints.
    public const string CHECKPOINT_LOADING = "checkpoin-loading";
    /// <summary>
    /// Checkpoint(1) gives "checkpoint_1", which is a different event from the constant
    /// CHECKPOINT1.
    /// </summary>
    public const string CHECKPOINT_PREFIX = "checkpoint_";
    public const string SCREEN_LOST = "screen_Lost";

    // Named operations of the analytics facade.
    public const string BUTTON_BATTLE = "Button_Battle";
    public const string UNLOCK_STAND = "Unlock_Stand";
    public const string UNLOCK_STAND_ADS = "Unlock_Stand_Ads";
    /// <summary>
    /// Ends in an underscore for a suffix that the caller must append; no method below builds this
    /// name or its lose counterpart.
    /// </summary>
    public const string WIN_LEVEL_BATTLE_PREFIX = "Win_level_Battle_";
    public const string LOSE_LEVEL_BATTLE_PREFIX = "Lose_level_Battle_";
    public const string LEVEL_START = "level_start";
    public const string LEVEL_PASSED = "level_passed";
    public const string LEVEL_FAILED = "level_failed";
    public const string BTN_X3 = "btn_X3";
    public const string SHOW_INTERSTITIAL_ADS = "show_interstitial_ads";
    public const string SHOW_REWARDED_ADS = "show_rewarded_ads";
    public const string SHOW_OPENED_ADS = "show_opened_ads";
    public const string IMPDAU_INTER_PASSED = "impdau_inter_passed";
    public const string IMPDAU_REWARD_PASSED = "impdau_reward_passed";
    public const string PARAM_LEVEL = "level";
    public const string PARAM_PLACEMENT = "placement";
    public const string PARAM_IMPDAU_PASSED = "ImpdauPassed";

    // Run flow.
    public const string CHECKPOINT1 = "Checkpoint1";
    public const string START_LEVEL_FORMAT = "Start_Level_{0}_{1}";
    /// <summary>
    /// A hyphen separates the two numbers, where the other formats use underscores: WinLevelBoss(2,
    /// 5) gives "Win_level_Boss_2-5".
    /// </summary>
    public const string WIN_LEVEL_BOSS_FORMAT = "Win_level_Boss_{0}-{1}";
    public const string END_STATION_FORMAT = "EndStation_{0}_{1}_{2}";
    public const string LOSE_LEVEL_FORMAT = "Lose_Level_{0}_{1}";
    public const string LOSE_LEVEL_BOSS_FORMAT = "Lose_Level_Boss_{0}_{1}";
    public const string DIE_LEVEL_PREFIX = "DieLevel_";

    // Station purchases.
    public const string BUY_BOOSTER_FORMAT = "BuyBooster_{0}_{1}";
    public const string ADS_BUY_BOOSTER_FORMAT = "AdsBuyBooster_{0}_{1}";
    public const string BUY_WEAPON_FORMAT = "BuyWeapon_{0}_{1}";
    public const string ADS_BUY_WEAPON_FORMAT = "AdsBuyWeapon_{0}_{1}";

    // Weapon recommendation, upgrades, win screens.
    public const string ADS_USE_WEAPON_PREFIX = "AdsUseWeapon_";
    public const string UPGRADE_HP = "UpgradeHP";
    public const string ADS_UPGRADE_HP = "AdsUpgradeHP";
    public const string UPGRADE_SPEED = "UpgradeSpeed";
    public const string ADS_UPGRADE_SPEED = "AdsUpgradeSpeed";
    public const string UPGRADE_ATK = "UpgradeAtk";
    public const string ADS_UPGRADE_ATK = "AdsUpgradeAtk";
    public const string ADS_X_GOLD = "AdsXGold";
    public const string ADS_CLAIM_WEAPON_PREFIX = "AdsClaimWeapon_";

    // Advertising funnel (also sent to the attribution SDK).
    public const string INTERS_AD_ELIGIBLE = "inters_ad_eligible";
    /// <summary>
    /// AdsController sends the same text from its own INTERS_CALLED constant, once an interstitial
    /// of the direct back end has loaded. The funnel names exist in both classes, so a rename must
    /// be made in both to keep them equal.
    /// </summary>
    public const string INTERS_API_CALLED = "inters_api_called";
    public const string INTERS_DISPLAYED = "inters_displayed";
    public const string REWARDED_AD_ELIGIBLE = "rewarded_ad_eligible";
    public const string REWARDED_API_CALLED = "rewarded_api_called";
    public const string REWARDED_DISPLAYED = "rewarded_displayed";

    // Advertising milestones since installation.
    public const string AF_INTERS_MIN_5 = "af_inters_min_5";
    /// <summary>
    /// The number is part of the literal and no method composes it, so a further milestone needs
    /// its own constant.
    /// </summary>
    public const string AF_INTERS_MIN_10 = "af_inters_min_10";
    public const string AF_INTERS_MIN_20 = "af_inters_min_20";
    public const string AF_REWARDED_MIN_5 = "af_rewarded_min_5";
    public const string AF_REWARDED_MIN_10 = "af_rewarded_min_10";
    public const string AF_REWARDED_MIN_20 = "af_rewarded_min_20";
    public const string AF_COMBINED_MIN_10 = "af_combined_min_10";
    public const string AF_COMBINED_MIN_20 = "af_combined_min_20";
    public const string AF_COMBINED_MIN_40 = "af_combined_min_40";
    public const string AF_COMBINED_MIN_60 = "af_combined_min_60";
    public const string AF_COMBINED_MIN_80 = "af_combined_min_80";

    /// <summary>"checkpoint_" followed by the checkpoint number written as a decimal number.</summary>
    public static string Checkpoint(float number) => CHECKPOINT_PREFIX + number.ToString(CultureInfo.InvariantCulture);

    public static string StartLevel(int chapter, int level) => Format(START_LEVEL_FORMAT, chapter, level);
    public static string WinLevelBoss(int first, int second) => Format(WIN_LEVEL_BOSS_FORMAT, first, second);
    /// <summary>
    /// EndStation(1, 4, 2) gives "EndStation_1_4_2". All three arguments are integers, so a swapped
    /// pair still compiles and names another station.
    /// </summary>
    public static string EndStation(int chapter, int level, int station) => Format(END_STATION_FORMAT, chapter, level, station);
    public static string LoseLevel(int chapter, int level) => Format(LOSE_LEVEL_FORMAT, chapter, level);
    public static string LoseLevelBoss(int chapter, int level) => Format(LOSE_LEVEL_BOSS_FORMAT, chapter, level);
    public static string DieLevel(int level) => DIE_LEVEL_PREFIX + Num(level);
    /// <summary>
    /// Takes level and station but no chapter, unlike StartLevel: BuyBooster(3, 2) gives
    /// "BuyBooster_3_2" whatever the chapter. The other purchase names follow the same order.
    /// </summary>
    public static string BuyBooster(int level, int station) => Format(BUY_BOOSTER_FORMAT, level, station);
    public static string AdsBuyBooster(int level, int station) => Format(ADS_BUY_BOOSTER_FORMAT, level, station);
    public static string BuyWeapon(int level, int station) => Format(BUY_WEAPON_FORMAT, level, station);
    public static string AdsBuyWeapon(int level, int station) => Format(ADS_BUY_WEAPON_FORMAT, level, station);
    public static string AdsUseWeapon(int weaponId) => ADS_USE_WEAPON_PREFIX + Num(weaponId);
    /// <summary>
    /// The suffix is the level, not a weapon id as in AdsUseWeapon, so AdsClaimWeapon(4) means
    /// level 4.
    /// </summary>
    public static string AdsClaimWeapon(int level) => ADS_CLAIM_WEAPON_PREFIX + Num(level);

    /// <summary>
    /// The invariant culture fixes the minus sign and adds no group separators: 1200 becomes "1200"
    /// and -1 becomes "-1".
    /// </summary>
    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Values fill the placeholders by position. A format that asks for more values than its method
    /// passes throws a FormatException, while surplus values are dropped silently, so change a
    /// format and its method together.
    /// </summary>
    private static string Format(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
