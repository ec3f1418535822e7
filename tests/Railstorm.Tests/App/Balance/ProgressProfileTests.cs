/*
 * Builds starting progress for campaign positions, with chapter and level both counted from zero,
 * and checks how gold, upgrades and weapons carry from one level to the next. The bot skill
 * decides how gold is spent: the novice here buys no upgrades, so its purse is the yardstick for
 * the other skills. Two tests go further and compare a profile, or a purchase, with the values
 * held by the static PlayerPrefsManager. Those statics are shared state, so the class joins a test
 * collection, whose tests xUnit does not run in parallel with one another.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.App.Balance;

/// <summary>The progress a balance run starts from, built from the shipped campaign.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ProgressProfileTests
{
    private readonly GameConfigsSO _configs = ShippedContent.LoadConfigs();

    /// <summary>
    /// Yields index pairs in play order, chapter by chapter. The check that upgrades only grow
    /// compares neighbouring pairs, so it depends on this order.
    /// </summary>
    private IEnumerable<(int Chapter, int Level)> Campaign() =>
        _configs.chapterDataSO.chapterDatas.SelectMany((c, ci) => c.chapterLevels.Select((_, li) => (ci, li)));

    [Fact]
    public void The_first_level_starts_from_a_fresh_store_and_the_lesson_gift_follows_the_lesson()
    {
        var first = ProgressProfile.Build(_configs, 0, 0, BotSkill.Average);
        Assert.Equal((0, 0, 0, 0, 3, -1, false), (first.Money, first.HpLevel, first.AttackLevel, first.SpeedLevel, first.Weapon0, first.Weapon1, first.SwitchLessonDone));

        // Level index 1 is the lesson itself, so its profile still has -1, no second weapon. The
        // gift shows up at index 2, the first level that starts with the lesson behind it.
        var lesson = ProgressProfile.Build(_configs, 0, 1, BotSkill.Novice);
        Assert.Equal(-1, lesson.Weapon1);
        var after = ProgressProfile.Build(_configs, 0, 2, BotSkill.Novice);
        Assert.Equal(ProgressProfile.LessonWeapon, after.Weapon1);
        Assert.True(after.SwitchLessonDone);
    }

    [Fact]
    public void A_finished_reward_weapon_is_owned_and_held_from_the_next_level_on()
    {
        // Prism is chapter 1's reward (levels 1-4, 25 a win): full after the fourth win.
        Assert.Empty(ProgressProfile.Build(_configs, 0, 3, BotSkill.Novice).Unlocked);
        // Index 3 is reached with three wins, 3 × 25 = 75, so the reward is not yet full. Index 4
        // follows the fourth win, 100, and the unlocked weapon also takes slot 0, where the first
        // level had weapon 3.
        var reached = ProgressProfile.Build(_configs, 0, 4, BotSkill.Novice);
        Assert.Equal([1], reached.Unlocked);
        Assert.Equal(1, reached.Weapon0);
        var last = ProgressProfile.Build(_configs, 2, 5, BotSkill.Novice);
        Assert.Contains(8, last.Unlocked); // Hydra, chapter 2
    }

    [Fact]
    public void Along_the_campaign_gold_is_banked_spent_at_stations_or_on_upgrades_that_only_grow()
    {
        // Same skill with only the station purchases switched off, so upgrades are the one place
        // its gold can go and the sum below can be exact.
        var saverUpgrader = BotSkill.Average with { BuysAtStations = false };
        var u = _configs.playerUpgradeDataSO;
        // Level n adds entries 0 to n, so level 2 adds three prices. Entry 0 is the level a player
        // starts with, and the exact balance below holds only while those entries cost nothing.
        int Spent(ProgressProfile p) => u.hpUpgradeValues.Take(p.HpLevel + 1).Sum(v => v.cost) + u.atkUpgradeValues.Take(p.AttackLevel + 1).Sum(v => v.cost)
            + u.speedUpgradeValues.Take(p.SpeedLevel + 1).Sum(v => v.cost);
        ProgressProfile? before = null, last = null, lastSaver = null;
        foreach (var (c, l) in Campaign())
        {
            var saver = ProgressProfile.Build(_configs, c, l, BotSkill.Novice);
            var upgrader = ProgressProfile.Build(_configs, c, l, saverUpgrader);
            var buyer = ProgressProfile.Build(_configs, c, l, BotSkill.Average);
            Assert.Equal((0, 0, 0), (saver.HpLevel, saver.AttackLevel, saver.SpeedLevel));
            // What an upgrader who buys nothing at stations lacks in the purse went into upgrades at the table's prices.
            Assert.Equal(saver.Money, upgrader.Money + Spent(upgrader));
            // Stations cost a buyer gold, so never more upgrades than the saver's; the purse is never overdrawn.
            Assert.True(buyer.Money >= 0, $"{c}-{l}");
            // Station purchases appear in neither term on the left, so this is an upper bound, not
            // an equality. The multiplier widens it for the gold a buyer may earn beyond the
            // saver.
            Assert.True(Spent(buyer) + buyer.Money <= saver.Money * ProgressProfile.GoldMultiplier, $"{c}-{l}");
            // Nothing to compare with on the first level; after that, before is the buyer one
            // level earlier.
            if (before is not null)
                Assert.True(buyer.HpLevel >= before.HpLevel && buyer.AttackLevel >= before.AttackLevel && buyer.SpeedLevel >= before.SpeedLevel);
            before = buyer;
            last = upgrader;
            lastSaver = saver;
        }
        Assert.True(lastSaver!.Money > 0);
        // After the loop, before holds the buyer at the last campaign level, the same level as
        // last and lastSaver. The minimum of 4 keeps the test from passing with a buyer that
        // hardly upgrades.
        int bought = before!.HpLevel + before.AttackLevel + before.SpeedLevel;
        Assert.True(bought >= 4 && bought < last!.HpLevel + last.AttackLevel + last.SpeedLevel,
            $"a buyer upgrades, less than a saver: {bought}");
    }

    [Fact]
    public void What_a_player_buys_at_stations_leaves_the_weapons_of_the_campaign_alone()
    {
        // The lesson's gift and the claimed rewards are the same whatever the player buys.
        var buyer = ProgressProfile.Build(_configs, 4, 0, BotSkill.Average);
        // By chapter index 4 the lesson and several rewards are behind the player, so the lists
        // compared are not empty.
        var novice = ProgressProfile.Build(_configs, 4, 0, BotSkill.Novice);
        Assert.Equal((novice.Weapon0, novice.Weapon1), (buyer.Weapon0, buyer.Weapon1));
        Assert.Equal(novice.Unlocked, buyer.Unlocked);
    }

    [Fact]
    public void The_profile_is_stored_as_the_game_reads_it_and_an_unknown_level_is_refused()
    {
        using var host = new HeadlessHost();
        // This position lies past both the lesson and the first reward, so the profile has a
        // finished lesson and an unlocked weapon 1 to store.
        var profile = ProgressProfile.Build(_configs, 1, 2, BotSkill.Average);
        profile.Store();
        Assert.Equal((1, 2, profile.Money), (PlayerPrefsManager.Chapter, PlayerPrefsManager.Level, PlayerPrefsManager.Money));
        Assert.Equal(profile.HpLevel, PlayerPrefsManager.PlayerHPLevel);
        Assert.Equal((profile.Weapon0, profile.Weapon1), (PlayerPrefsManager.CurrentPlayerWeaponCache0, PlayerPrefsManager.CurrentPlayerWeaponCache1));
        Assert.True(PlayerPrefsManager.TutSwitchWeaponComplete);
        // The default of 0 makes a key that was never written fail here.
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerPrefsManager.WEAPON_UNLOCK_PREF_PREFIX + "1", 0));

        // Indexes beyond the campaign throw instead of being clamped to the nearest level.
        Assert.Throws<ArgumentOutOfRangeException>(() => ProgressProfile.Build(_configs, 0, 9, BotSkill.Average));
        Assert.Throws<ArgumentOutOfRangeException>(() => ProgressProfile.Build(_configs, 7, 0, BotSkill.Average));
    }

    [Fact]
    public void Between_runs_an_upgrader_buys_the_cheapest_next_level_while_the_gold_lasts()
    {
        using var host = new HeadlessHost();
        PlayerPrefsManager.Money = 700;
        // Health 1 (150), attack 1 (160), health 2 (165), attack 2 (175); 50 is left, too little for more.
        ProgressProfile.BuyUpgradesInStore(_configs.playerUpgradeDataSO);
        Assert.Equal((2, 2, 0, 50), (PlayerPrefsManager.PlayerHPLevel, PlayerPrefsManager.PlayerAttackLevel, PlayerPrefsManager.PlayerSpeedLevel, PlayerPrefsManager.Money));
    }
}
