using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.App.Balance;

/// <summary>The progress a balance run starts from, built from the shipped campaign.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ProgressProfileTests
{
    private readonly GameConfigsSO _configs = ShippedContent.LoadConfigs();

    private IEnumerable<(int Chapter, int Level)> Campaign() =>
        _configs.chapterDataSO.chapterDatas.SelectMany((c, ci) => c.chapterLevels.Select((_, li) => (ci, li)));

    [Fact]
    public void The_first_level_starts_from_a_fresh_store_and_the_lesson_gift_follows_the_lesson()
    {
        var first = ProgressProfile.Build(_configs, 0, 0, upgrades: true);
        Assert.Equal((0, 0, 0, 0, 3, -1, false), (first.Money, first.HpLevel, first.AttackLevel, first.SpeedLevel, first.Weapon0, first.Weapon1, first.SwitchLessonDone));

        var lesson = ProgressProfile.Build(_configs, 0, 1, upgrades: false);
        Assert.Equal(-1, lesson.Weapon1);
        var after = ProgressProfile.Build(_configs, 0, 2, upgrades: false);
        Assert.Equal(ProgressProfile.LessonWeapon, after.Weapon1);
        Assert.True(after.SwitchLessonDone);
    }

    [Fact]
    public void A_finished_reward_weapon_is_owned_and_held_from_the_next_level_on()
    {
        // Prism is chapter 1's reward (levels 1-4, 25 a win): full after the fourth win.
        Assert.Empty(ProgressProfile.Build(_configs, 0, 3, false).Unlocked);
        var reached = ProgressProfile.Build(_configs, 0, 4, false);
        Assert.Equal([1], reached.Unlocked);
        Assert.Equal(1, reached.Weapon0);
        var last = ProgressProfile.Build(_configs, 2, 5, false);
        Assert.Contains(8, last.Unlocked); // Hydra, chapter 2
    }

    [Fact]
    public void Along_the_campaign_gold_is_banked_or_spent_on_upgrades_that_only_grow()
    {
        int income = 0;
        ProgressProfile? before = null;
        foreach (var (c, l) in Campaign())
        {
            var saver = ProgressProfile.Build(_configs, c, l, upgrades: false);
            var upgrader = ProgressProfile.Build(_configs, c, l, upgrades: true);
            Assert.Equal(income, saver.Money);
            Assert.Equal((0, 0, 0), (saver.HpLevel, saver.AttackLevel, saver.SpeedLevel));
            Assert.InRange(upgrader.Money, 0, income);
            if (before is not null)
            {
                Assert.True(upgrader.HpLevel >= before.HpLevel && upgrader.AttackLevel >= before.AttackLevel && upgrader.SpeedLevel >= before.SpeedLevel);
            }
            // What is not in the purse went into upgrades, level by level at the table's prices.
            var u = _configs.playerUpgradeDataSO;
            int spent = u.hpUpgradeValues.Take(upgrader.HpLevel + 1).Sum(v => v.cost) + u.atkUpgradeValues.Take(upgrader.AttackLevel + 1).Sum(v => v.cost)
                + u.speedUpgradeValues.Take(upgrader.SpeedLevel + 1).Sum(v => v.cost);
            Assert.Equal(income, upgrader.Money + spent);

            bool boss = l == _configs.chapterDataSO.chapterDatas[c].chapterLevels.Length - 1;
            income += ProgressProfile.WinPay + ProgressProfile.Coins(_configs, c, l, boss);
            before = upgrader;
        }
        Assert.True(before!.HpLevel + before.AttackLevel + before.SpeedLevel >= 8, "an upgrader should have bought a fair share by the last level");
    }

    [Fact]
    public void The_profile_is_stored_as_the_game_reads_it_and_an_unknown_level_is_refused()
    {
        using var host = new HeadlessHost();
        var profile = ProgressProfile.Build(_configs, 1, 2, upgrades: true);
        profile.Store();
        Assert.Equal((1, 2, profile.Money), (PlayerPrefsManager.Chapter, PlayerPrefsManager.Level, PlayerPrefsManager.Money));
        Assert.Equal(profile.HpLevel, PlayerPrefsManager.PlayerHPLevel);
        Assert.Equal((profile.Weapon0, profile.Weapon1), (PlayerPrefsManager.CurrentPlayerWeaponCache0, PlayerPrefsManager.CurrentPlayerWeaponCache1));
        Assert.True(PlayerPrefsManager.TutSwitchWeaponComplete);
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerPrefsManager.WEAPON_UNLOCK_PREF_PREFIX + "1", 0));

        Assert.Throws<ArgumentOutOfRangeException>(() => ProgressProfile.Build(_configs, 0, 9, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => ProgressProfile.Build(_configs, 7, 0, true));
    }

    [Fact]
    public void Between_runs_an_upgrader_buys_the_cheapest_next_level_while_the_gold_lasts()
    {
        using var host = new HeadlessHost();
        PlayerPrefsManager.Money = 700;
        // Speed 1 (150), health 1 (200), then attack 1 before speed 2 at the same 250; 100 is left, too little for more.
        ProgressProfile.BuyUpgradesInStore(_configs.playerUpgradeDataSO);
        Assert.Equal((1, 1, 1, 100), (PlayerPrefsManager.PlayerHPLevel, PlayerPrefsManager.PlayerAttackLevel, PlayerPrefsManager.PlayerSpeedLevel, PlayerPrefsManager.Money));
    }
}
