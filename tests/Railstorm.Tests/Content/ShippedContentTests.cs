/*
 * Checks the shipped game data against the rules of the campaign: level lengths and stations,
 * weapon rewards, booster kinds, and prices set against a player's income. The outer tests read
 * _configs, which is loaded directly without a host and anew for each test, as xUnit makes one
 * instance per test. The nested class instead installs the content pack on a host and reads the
 * shared GameConfigsSO instance, so it joins the statics collection and resets that instance
 * before and after.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Content;

public sealed class ShippedContentTests
{
    private readonly GameConfigsSO _configs = ShippedContent.LoadConfigs();

    /// <summary>
    /// A chapter holds level ids, which are used as indexes into levelDatas. An id outside that
    /// array throws here and fails the test that asked.
    /// </summary>
    private LevelData[] LevelsOf(ChapterData chapter) => chapter.chapterLevels.Select(id => _configs.levelDataSO.levelDatas[id]).ToArray();

    [Fact]
    public void Chapters_have_five_five_six_six_and_six_levels_that_grow_and_end_at_a_station()
    {
        var chapters = _configs.chapterDataSO.chapterDatas;
        // Level length grows over the whole campaign, so a later chapter never starts shorter than the one before ends.
        var campaign = chapters.SelectMany(LevelsOf).Select(l => l.levelModules.Length).ToArray();
        // Compared with its own sorted copy, so equal neighbours pass: 5, 7, 7 is fine and 5, 7, 6
        // fails.
        Assert.Equal(campaign.Order(), campaign);
        Assert.Equal([5, 5, 6, 6, 6], chapters.Select(c => c.chapterLevels.Length));
        // 5 + 5 + 6 + 6 + 6 is 28, so 28 distinct ids mean that no level is used twice.
        Assert.Equal(28, chapters.SelectMany(c => c.chapterLevels).Distinct().Count());
        for (int c = 0; c < chapters.Length; c++)
        {
            var levels = LevelsOf(chapters[c]);
            // No level may outrun the loop of 20 rail segments; the last two chapters have a station more.
            var (shortest, longest, fewestStops, mostStops) = c < 3 ? (5, 19, 2, 4) : (11, 19, 3, 5);
            Assert.All(levels, level =>
            {
                Assert.InRange(level.levelModules.Length, shortest, longest);
                // A module value of -1 is a station. It also counts towards the level's length.
                Assert.InRange(level.levelModules.Count(m => m == -1), fewestStops, mostStops);
                Assert.Equal(-1, level.levelModules[^1]);
                Assert.Equal(c, level.bossIndex);
            });
            var lengths = levels.Select(l => l.levelModules.Length).ToArray();
            Assert.Equal(lengths.Order(), lengths);
            // The sorted check alone would accept a chapter whose levels are all equally long.
            Assert.True(lengths[^1] > lengths[0], $"chapter {c} does not grow");
        }
    }

    [Fact]
    public void Modules_and_enemies_cover_every_kind()
    {
        var modules = _configs.moduleDataSO.moduleDatas;
        Assert.Equal(12, modules.Length);
        Assert.All(modules, m =>
        {
            Assert.NotEmpty(m.enemyOnModules);
            Assert.NotEmpty(m.objectOnModules);
        });
        // Sequences are compared in order and in length, so the data must list enemies exactly as
        // TemplateNames does. The bosses below follow the same rule.
        Assert.Equal(TemplateNames.Enemies, _configs.enemyDataSO.enemyDatas.Select(e => e.enemyController.Name));
        Assert.Equal(TemplateNames.Bosses, _configs.bossDataSO.enemyBossControllers.Select(b => b.Name));
        var objects = _configs.objectDataSO.objectPrefabs.Select(o => o.Name).ToArray();
        // One object prefab out of each group is enough.
        foreach (var kind in new[] { TemplateNames.Bombs, TemplateNames.Breakables, TemplateNames.Props, TemplateNames.Pickups })
            Assert.Contains(objects, kind.Contains);
    }

    [Fact]
    public void The_catalogue_starts_with_weapon_three_and_rewards_a_weapon_per_chapter()
    {
        var weapons = _configs.weaponDataSO.weaponSOs;
        Assert.Equal(12, weapons.Length);
        // Equal to the whole enum only if each weapon type occurs in the catalogue at least once.
        Assert.Equal(Enum.GetValues<WeaponType>(), weapons.Select(w => w.weaponType).Distinct().Order());
        Assert.Equal([3], weapons.Where(w => w.defaultUnlock).Select(w => w.weaponId));
        Assert.False(weapons[6].defaultUnlock);

        var levelCounts = _configs.chapterDataSO.chapterDatas.Select(c => c.chapterLevels.Length).ToArray();
        for (int chapter = 1; chapter <= levelCounts.Length; chapter++)
        {
            // chapterAppear counts chapters from 1, while levelCounts is indexed from 0, hence the
            // chapter - 1 below. Assert.Single allows neither a chapter without a reward nor one
            // with two.
            var reward = Assert.Single(weapons, w => w.chapterAppear == chapter);
            Assert.NotEqual(6, reward.weaponId);
            // Progress reaches 100 % by the window's last level, which an ordinary win still reaches.
            Assert.True(reward.progressStep * (reward.levelDone - reward.levelAppear + 1) >= 100, reward.weaponName);
            // Levels count from 0, so in a chapter of 5 levels levelDone may be 4 at most. For the
            // progress rule above, a window from level 1 to 3 has three wins and needs a step of
            // at least 34, since 33 gives 99.
            Assert.InRange(reward.levelDone, reward.levelAppear, levelCounts[chapter - 1] - 1);
        }
    }

    [Fact]
    public void Boosters_have_the_kinds_each_category_needs()
    {
        // Lists the booster types in the order they first appear, so the expected arrays fix that
        // order as well as the set.
        Type[] Kinds(BoosterType t) => _configs.boosterDictionarySO.GetBoosters(t).Select(b => b.GetType()).Distinct().ToArray();
        Assert.Equal([typeof(DamageBoosterSO), typeof(MagazineBoosterSO), typeof(ReloadBoosterSO)], Kinds(BoosterType.Attack));
        Assert.Equal([typeof(MaxHealthBoosterSO), typeof(HealingBoosterSO), typeof(ReduceDamageBoosterSO)], Kinds(BoosterType.Supply));
        // Damage reduction is stored as a negative percentage.
        Assert.All(_configs.boosterDictionarySO.GetBoosters(BoosterType.Supply).OfType<ReduceDamageBoosterSO>(), b => Assert.True(b.reduceDamagePercent < 0));
        Assert.IsType<GoldBoosterSO>(_configs.boosterDictionarySO.GetBoosters(BoosterType.Gold)[0]);
    }

    [Fact]
    public void A_player_who_wins_every_level_affords_an_upgrade_every_one_or_two_wins()
    {
        var u = _configs.playerUpgradeDataSO;
        Assert.All(new[] { u.hpUpgradeValues, u.speedUpgradeValues, u.atkUpgradeValues }, t => Assert.Equal(10, t.Length));
        // Each table has 10 entries and the first is the starting level, so a track takes 9
        // purchases and all three take 27.
        int maxed = 3 * (u.hpUpgradeValues.Length - 1);

        // What each win leaves after the stations (200 and the coins picked up, less what the stops sold) spent on the cheapest next level.
        var chapters = _configs.chapterDataSO.chapterDatas;
        // Lists the levels in playing order, so reached[i] is the level a player faces after i
        // wins.
        var reached = chapters.SelectMany((c, ci) => c.chapterLevels.Select((_, li) => (ci, li))).ToList();
        // The var pattern matches whatever Build returns, so the 0 is not reached; the pattern
        // just names the profile within one expression. The result is the total of upgrade levels
        // bought by then.
        int Bought(int i) => ProgressProfile.Build(_configs, reached[i].ci, reached[i].li, BotSkill.Average) is var p
            ? p.HpLevel + p.AttackLevel + p.SpeedLevel : 0;
        int lastPurchase = 0;
        for (int win = 1; win < reached.Count; win++)
        {
            int bought = Bought(win);
            // Once everything is bought, each win counts as a purchase, or the check below would
            // fail for a player with nothing left to buy. With a last purchase at win 3, win 4 may
            // pass without one (4 - 3 is 1), but win 5 may not.
            if (bought > Bought(win - 1) || bought == maxed) lastPurchase = win;
            // The later chapters' longer levels drop more coins, which keeps pace with the dearer levels of the tables.
            Assert.True(win - lastPurchase < 2, $"no upgrade bought in wins {lastPurchase + 1}..{win} (up to {reached[win].ci}-{reached[win].li})");
        }
    }

    [Fact]
    public void Stations_offer_boosters_a_player_can_afford_with_a_win_in_the_bank()
    {
        // The k-th station charges (1 + 0.5 k) times the base cost; the first level charges a tenth. One win pays about 350.
        var boosters = Enum.GetValues<BoosterType>().Where(t => t != BoosterType.Gold).SelectMany(_configs.boosterDictionarySO.GetBoosters).ToArray();
        // The level with the most stations sets how far the surcharge can climb.
        int maxStations = _configs.levelDataSO.levelDatas.Max(l => l.levelModules.Count(m => m == -1));
        for (int k = 1; k <= maxStations; k++)
        {
            // The fee is the part added to the base cost: at station 5 it is 2.5, so the price is
            // 3.5 times the base and a booster may cost about 100 at most.
            float fee = 0.5f * k;
            Assert.All(boosters, b => Assert.True(Price.WithFee(b.boosterCost, fee) <= 350, $"{b.boosterName} at station {k}"));
        }
        Assert.All(boosters, b => Assert.True(Price.WithFee(b.boosterCost, -0.9f) <= 10));
    }

    [Collection(GameStaticsCollection.Name)]
    public sealed class Installed
    {
        [Fact]
        public void Installing_the_pack_checks_the_data_and_serves_it_with_its_sprites()
        {
            // Drops configs left by an earlier test, so that Instance below is the one this pack
            // installs.
            GameConfigsSO.ResetInstance();
            using var host = new HeadlessHost();
            ContentPack.Install(host.Runtime);
            try
            {
                var configs = GameConfigsSO.Instance;
                Assert.Equal(5, configs.chapterDataSO.chapterDatas.Length);
                Assert.Same(configs.weaponDataSO.weaponSOs[3], configs.weaponDataSO.GetCurrentWeapon0());
                Assert.True(configs.weaponDataSO.GetCurrentWeapon0()!.IsWeaponUnlock);

                var icon = configs.weaponDataSO.weaponSOs[0].icon.Sprite;
                Assert.NotNull(icon);
                Assert.Equal(IconCatalog.DefaultSize, icon.Texture.Width);
                // Resolving again must hand back the same sprite object, not a second one.
                Assert.Same(icon, configs.weaponDataSO.weaponSOs[0].icon.Resolve<Sprite>());
                Assert.NotNull(configs.stationPointSprite.Sprite);
            }
            finally
            {
                GameConfigsSO.ResetInstance();
            }
        }
    }
}
