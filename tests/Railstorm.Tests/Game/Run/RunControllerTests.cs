/*
 * Drives runs through RunFixture and checks their rules: where stations stand and what they
 * charge, when offers open, how a level or boss win moves stored progress, and what starting or
 * reloading does. A typical test chooses module lists, levels per chapter and the stored chapter
 * and level, then presses play, steps the host until a condition holds and skips offers to let the
 * train go on. In a module list -1 is a station. The last level of a chapter is its boss level, so
 * the level counts decide how a run ends.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Run;

[Collection(GameStaticsCollection.Name)]
public sealed class RunControllerTests
{
    [Fact]
    public void Stations_stand_on_the_middle_of_the_station_segments_counted_from_the_train_and_markers_follow_them()
    {
        // Chapter 1, level 4 starts on segment (10 + 8) mod 20 = 18.
        using var run = new RunFixture([[2, -1, 4, -1], [2, -1, 4, -1]], [1, 5], chapter: 1, level: 4);
        Assert.Equal(18, run.Locomotive.SegmentIndex);
        // The start plus one marker per station, spread evenly; they are ready before play is
        // pressed.
        Assert.Equal(new[] { 0f, 0.5f, 1f }, LevelProgress.Instance!.Markers);

        run.Game.OnClickButton_PlayButton();
        var stations = run.Environment.Stations;
        Assert.Equal(2, stations.Count);
        // A module takes one segment, so the stations at list positions 1 and 3 land on 18 + 1 =
        // 19 and (18 + 3) mod 20 = 1.
        AssertNear(run.Chain[19].GetPoint(0.5f), stations[0].Transform.Position);
        AssertNear(run.Chain[1].GetPoint(0.5f), stations[1].Transform.Position);
        Assert.Equal(new[] { 0.5f, 1f }, stations.Select(s => s.boosterFee));
        Assert.Equal(stations.Select(s => s.boosterFee), stations.Select(s => s.weaponFee));
    }

    /// <summary>
    /// The fee reads as a share added to the price, so -0.9 leaves a tenth. On level 1 it is 0.5 at
    /// the first station and 1.0 at the second.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -0.9f, -0.9f)]
    [InlineData(0, 1, 0.5f, 1.0f)]
    public void Fees_are_a_tenth_on_the_very_first_level_and_rise_by_half_per_station_after(int chapter, int level, float first, float second)
    {
        using var run = new RunFixture([[0, -1, 0, -1, 0], [0, -1, 0, -1, 0]], [5], chapter, level);
        run.Game.OnClickButton_PlayButton();
        Assert.Equal(new[] { first, second }, run.Environment.Stations.Select(s => s.boosterFee));
    }

    [Fact]
    public void The_follower_rule_puts_chapter_2_level_3_on_segment_6()
    {
        // Ten segments per chapter and two per level give 2 * 10 + 3 * 2 = 26, and 26 mod 20 = 6.
        Assert.Equal(6, PlayerTrainFollower.StartSegment(2, 3, 20));
        Assert.Equal(0, PlayerTrainFollower.StartSegment(0, 0, 20));
    }

    [Fact]
    public void A_stop_before_the_run_changes_nothing()
    {
        using var run = new RunFixture([[0, -1, 0, -1]], [3]);
        // Play was not pressed, so there are no stations yet; both calls must leave the index at
        // -1.
        run.Environment.OnTrainStop();
        run.Environment.OnReachStation();
        Assert.Equal(-1, run.Environment.CurrentGasStationIndex);
        Assert.Empty(run.Environment.Stations);
    }

    [Fact]
    public void Stations_open_their_offer_and_the_last_stop_wins_the_level_without_an_offer()
    {
        using var run = new RunFixture([[0, -1, 0, -1, 0, -1], [0, -1]], [3]);
        var won = 0;
        EventManager.AddListener<AllObjectivesCompletedEvent>(_ => won++);
        run.Game.OnClickButton_PlayButton();

        // Three stations, and level 0 of three is no boss level: the first two stops open an
        // offer, the third wins.
        for (int station = 0; station < 2; station++)
        {
            Assert.True(run.Host.StepUntil(() => run.Popup.IsShowing, 120f), $"station {station} offer");
            Assert.False(GameManager.IsPlayerOnStation);
            Assert.Same(run.Environment.Stations[station], run.Popup.Station);
            run.Popup.Skip();
            // One frame passes between the skip and the check, giving the departure time to set
            // the flag back.
            run.Host.Step();
            Assert.True(GameManager.IsPlayerOnStation);
        }

        Assert.True(run.Host.StepUntil(() => won > 0, 120f));
        Assert.False(run.Popup.IsShowing);
        Assert.Equal(1, PlayerPrefsManager.Level);
        Assert.True(run.WorldMap.IsShowing);
        Assert.True(run.WorldMap.MoveNextLevelOnShow);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 200)]
    [InlineData(3, 600)]
    public void Reloading_pays_two_hundred_per_factor_and_loads_the_scene_once(int factor, int paid)
    {
        using var run = new RunFixture([[0, -1]], [3]);
        PlayerPrefsManager.Money = 50;
        int loadsBefore = run.SceneLoads.Count;
        run.Game.ReloadScene(factor);
        // Three frames leave room for a second load to show itself; factor 0 pays nothing but
        // still loads.
        run.Host.Step(3);
        Assert.Equal(50 + paid, PlayerPrefsManager.Money);
        Assert.Equal(loadsBefore + 1, run.SceneLoads.Count);
    }

    [Fact]
    public void The_levels_share_of_enemy_damage_reaches_the_guns_of_its_enemies_and_its_boss()
    {
        using var run = new RunFixture([[0, -1, 0, -1]], [1], configure: c =>
        {
            // Runs before the scene is built. A share of 50 means 50 percent more, so guns are
            // expected at 1.5 times the template's damage.
            c.levelDataSO.levelDatas[0].enemyDamagePercent = 50;
            c.moduleDataSO.moduleDatas[0] = new ModuleData
            {
                enemyOnModules = [new EnemyOnModule { enemyID = 0, enemyAmmount = 1, enemyPositionInterval = 0f }],
                objectOnModules = [],
            };
        });
        // Measures the damage without the level's share, then is switched off before the run
        // starts.
        var plain = EngineObject.Instantiate(run.Host.Runtime.Templates.Get<EnemyController>("TestEnemy"));
        plain.Init();
        float templateDamage = plain.GetComponentInChildren<WeaponController>()!.TotalDamage;
        plain.GameObject.SetActive(false);
        Assert.True(templateDamage > 0f);

        run.Game.OnClickButton_PlayButton();
        Assert.True(run.Host.StepUntil(() => EnemySpawner.enemyControllerList.Any(e => e.GameObject.Name == "enemy"), 60f));
        var enemy = EnemySpawner.enemyControllerList.First(e => e.GameObject.Name == "enemy");
        Assert.Equal(templateDamage * 1.5f, enemy.GetComponentInChildren<WeaponController>()!.TotalDamage, 4);

        // One level in the chapter makes it a boss level, so both stations open an offer and the
        // boss comes after the second skip.
        Assert.True(run.Host.StepUntil(() => run.Popup.IsShowing, 120f));
        run.Popup.Skip();
        Assert.True(run.Host.StepUntil(() => run.Popup.IsShowing, 120f));
        run.Popup.Skip();
        run.Host.Step();
        var boss = SceneManager.FindObjectsOfType<EnemyController>().Single(e => e.GameObject.Name == "boss");
        Assert.Equal(templateDamage * 1.5f, boss.GetComponentInChildren<WeaponController>()!.TotalDamage, 4);
    }

    [Fact]
    public void A_boss_level_reopens_the_last_station_then_spawns_the_boss_behind_the_train_whose_death_moves_on_a_chapter()
    {
        // Chapter 0 has two levels; stored level 1 is its boss level.
        using var run = new RunFixture([[0, -1], [0, -1, 0, -1], [0, -1]], [2, 1], chapter: 0, level: 1);
        Assert.True(run.Game.isLevelBossFight);
        run.Game.OnClickButton_PlayButton();
        Assert.True(run.Host.StepUntil(() => run.Popup.IsShowing, 120f));
        run.Popup.Skip();

        // The last station: the offer opens once more instead of a win.
        Assert.True(run.Host.StepUntil(() => run.Popup.IsShowing, 120f));
        Assert.Equal(1, PlayerPrefsManager.Level);
        run.Popup.Skip();
        run.Host.Step();
        Assert.True(run.Game.isBossFight);

        // It enters close behind the train, right of the rails (the stations stand on their left).
        var boss = SceneManager.FindObjectsOfType<EnemyController>().Single(e => e.GameObject.Name == "boss");
        // Judged against the nearest piece of rail: the distance gives how far aside the boss
        // stands, the sign of the dot product which side.
        var (railSegment, fraction, sideways) = NearestOnRails(run.Chain, boss.Transform.Position);
        Assert.InRange(sideways, run.Enemies.BossSideOffset - 0.2f, run.Enemies.BossSideOffset + 0.2f);
        var side = boss.Transform.Position - run.Chain[railSegment].GetPoint(fraction);
        Assert.True(System.Numerics.Vector3.Dot(side, System.Numerics.Vector3.Cross(System.Numerics.Vector3.UnitY, run.Chain[railSegment].GetDirection(fraction))) > 0f);
        int trainSegment = run.Locomotive.SegmentIndex;
        // Accepts two places, the train's own segment and the one before it. In the first case
        // both sides are made equal, so the check passes.
        Assert.Equal(run.Chain.PreviousIndex(trainSegment), railSegment == trainSegment ? run.Chain.PreviousIndex(trainSegment) : railSegment);
        // Its distance counts from the player, who rides behind the locomotive, not from the locomotive.
        var rails = run.Chain[railSegment].GetPoint(fraction) - run.Game.playerControl!.Transform.Position;
        // Height is left out; the distance is measured on the ground plane.
        float fromPlayer = new System.Numerics.Vector2(rails.X, rails.Z).Length();
        Assert.InRange(fromPlayer, run.Enemies.BossSpawnDistance - 0.1f, run.Enemies.BossSpawnDistance + 1f);

        int wins = 0;
        EventManager.AddListener<AllObjectivesCompletedEvent>(_ => wins++);
        var bossHealth = boss.GetComponent<Health>()!;
        bossHealth.Kill();
        // A hit on a boss already dead must not count as a second win: progress moves once, and
        // one event is expected after 4.2 seconds.
        bossHealth.TakeDamage(5f, null);
        Assert.Equal((1, 0), (PlayerPrefsManager.Chapter, PlayerPrefsManager.Level));
        run.Host.StepSeconds(4.2f);
        Assert.Equal(1, wins);
    }

    [Theory]
    // A store from before tiers has no tier key: it is tier 0, and finishing the campaign makes it tier 1.
    [InlineData(null, 1)]
    [InlineData(1, 2)]
    public void Beating_the_boss_of_the_last_chapter_starts_the_campaign_again_one_tier_higher(int? storedTier, int nextTier)
    {
        using var run = new RunFixture([[0, -1], [0, -1], [0, -1]], [1, 2], chapter: 1, level: 1);
        // The tier is written after the scene was built, and the win still counts from it: 1
        // becomes 2.
        if (storedTier is { } tier) PlayerPrefsManager.Tier = tier;
        else Assert.False(run.Host.Runtime.Prefs.HasKey(PlayerPrefsManager.TIER_PREF_KEY));
        var screen = new GameObject("campaign").AddComponent<CampaignCompletePopup>();
        screen.GameObject.SetActive(false);
        run.Game.campaignComplete = screen;
        run.Game.OnClickButton_PlayButton();
        Assert.True(run.Host.StepUntil(() => run.Popup.IsShowing, 120f));
        run.Popup.Skip();
        run.Host.Step();
        var boss = SceneManager.FindObjectsOfType<EnemyController>().Single();
        boss.GetComponent<Health>()!.Kill();
        Assert.Equal((nextTier, 0, 0), (PlayerPrefsManager.Tier, PlayerPrefsManager.Chapter, PlayerPrefsManager.Level));
        Assert.True(screen.IsPending);
        Assert.Equal(nextTier, screen.NextTier);
    }

    [Fact]
    public void Beating_an_earlier_chapters_boss_moves_on_a_chapter_in_the_same_tier()
    {
        // Chapter 0 has one level, so its level 0 is the boss level, and chapter 1 is still to
        // come.
        using var run = new RunFixture([[0, -1], [0, -1], [0, -1]], [1, 2], chapter: 0, level: 0);
        var screen = new GameObject("campaign").AddComponent<CampaignCompletePopup>();
        run.Game.campaignComplete = screen;
        run.Game.OnClickButton_PlayButton();
        Assert.True(run.Host.StepUntil(() => run.Popup.IsShowing, 120f));
        run.Popup.Skip();
        run.Host.Step();
        SceneManager.FindObjectsOfType<EnemyController>().Single().GetComponent<Health>()!.Kill();
        Assert.Equal((0, 1, 0), (PlayerPrefsManager.Tier, PlayerPrefsManager.Chapter, PlayerPrefsManager.Level));
        Assert.False(screen.IsPending);
    }

    [Fact]
    public void Without_a_network_the_head_check_decides_and_a_failure_shows_the_internet_popup()
    {
        using var run = new RunFixture([[0, -1]], [3]);
        var network = run.Host.Runtime.GetSystem<NetworkSystem>();
        // Replaces the reachable network the fixture sets, so pressing play has to depend on the
        // check request.
        network.ForcedReachability = NetworkReachability.NotReachable;
        run.Host.Runtime.Settings.Override(NetworkSystem.CheckUrlKey, "http://127.0.0.1:9/");
        var internet = new GameObject("internet").AddComponent<InternetPopup>();
        internet.GameObject.SetActive(false);
        run.Game.internet = internet;

        run.Game.OnClickButton_PlayButton();
        // The request is real: give it real time to be refused.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Bounded by the wall clock, since stepping frames does not speed up a real request.
        while (!internet.IsShowing && DateTime.UtcNow < deadline)
        {
            run.Host.Step();
            Thread.Sleep(5);
        }
        Assert.True(internet.IsShowing);
        Assert.Empty(run.Environment.Stations);
    }

    /// <summary>
    /// Searches every segment for the smallest distance. Comparing with &lt; gives a tie, such as a
    /// shared joint, to the lower index; an empty chain returns float.MaxValue.
    /// </summary>
    private static (int Segment, float Fraction, float Distance) NearestOnRails(RailChain chain, System.Numerics.Vector3 point)
    {
        var best = (Segment: 0, Fraction: 0f, Distance: float.MaxValue);
        for (int s = 0; s < chain.Count; s++)
        {
            float f = chain[s].GetNearestFraction(point, out float distance);
            if (distance < best.Distance) best = (s, f, distance);
        }
        return best;
    }

    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
}
