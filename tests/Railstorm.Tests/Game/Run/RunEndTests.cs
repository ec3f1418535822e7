/*
 * Kills the player at four points of a run, or wins first and then strikes the player, and checks
 * that whichever came first stays decided. Both tests build a RunFixture, press play, step the
 * host to the wanted moment and then step on long enough for late effects to show. Event
 * listeners, game flags and the train's own state reveal what still happened.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Run;

/// <summary>A death ends the run wherever it comes; a win ends it for good.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunEndTests
{
    public enum DeathMoment
    {
        Driving,
        PullingIntoTheLastStation,
        AtAnOffer,
        AtTheFinalOfferBeforeTheBoss,
    }

    [Theory]
    [InlineData(DeathMoment.Driving)]
    [InlineData(DeathMoment.PullingIntoTheLastStation)]
    [InlineData(DeathMoment.AtAnOffer)]
    [InlineData(DeathMoment.AtTheFinalOfferBeforeTheBoss)]
    public void After_the_players_death_the_train_stops_and_nothing_is_reached_paid_or_stored(DeathMoment moment)
    {
        // Chapter 0 has three levels (stored level 2 is the boss level); chapter 1 follows.
        int level = moment == DeathMoment.AtTheFinalOfferBeforeTheBoss ? 2 : 0;
        // One station is enough where the first stop has to be the last; the other moments use
        // three.
        int[] modules = moment == DeathMoment.PullingIntoTheLastStation ? [0, -1] : [0, -1, 0, -1, 0, -1];
        using var run = new RunFixture([modules, modules, modules], [3, 1], chapter: 0, level: level);
        int wins = 0;
        EventManager.AddListener<AllObjectivesCompletedEvent>(_ => wins++);
        int arrivals = 0;
        run.StopController.Arrived += () => arrivals++;
        PlayerPrefsManager.Money = 50;
        run.Game.OnClickButton_PlayButton();

        switch (moment)
        {
            case DeathMoment.Driving:
                run.Host.StepSeconds(1f);
                break;
            case DeathMoment.PullingIntoTheLastStation:
                // Caught between two states: the train is arriving but has not stopped, so the win
                // is still ahead.
                Assert.True(run.Host.StepUntil(() => run.Locomotive.IsArriving, 120f));
                Assert.False(run.StopController.IsStopped);
                break;
            case DeathMoment.AtAnOffer:
            case DeathMoment.AtTheFinalOfferBeforeTheBoss:
                // AtAnOffer leaves the loop at the first offer. Otherwise the first two offers are
                // skipped and the third stays open; the extra second gives the train time to leave
                // before the next wait.
                for (int i = 0; i < 3; i++)
                {
                    Assert.True(run.Host.StepUntil(() => run.Popup.IsShowing, 120f));
                    if (i == 2 || moment == DeathMoment.AtAnOffer) break;
                    run.Popup.Skip();
                    run.Host.StepSeconds(1f);
                }
                break;
        }
        int arrivalsAtDeath = arrivals;
        run.Game.playerControl!.PlayerHealth!.Kill();
        Assert.True(run.Game.gameOver);
        // What the player can still press on an open offer lets no train leave and starts no boss.
        if (run.Popup.IsShowing) run.Popup.Skip();

        // From the fixture's speed of 30, braking at 20 takes about 1.5 seconds, so 8 seconds is
        // ample. The odometer must then hold still up to the full minute.
        run.Host.StepSeconds(8f);
        var stoppedAt = run.Locomotive.Odometer;
        run.Host.StepSeconds(52f);
        Assert.Equal(0f, run.Locomotive.Speed);
        Assert.Equal(stoppedAt, run.Locomotive.Odometer);
        Assert.Equal(arrivalsAtDeath, arrivals);
        Assert.False(run.Popup.IsShowing);
        Assert.False(run.Game.isBossFight);
        Assert.False(run.WorldMap.IsShowing);
        Assert.Equal(0, wins);
        Assert.False(run.Game.winOnceTime);
        Assert.Equal((0, level), (PlayerPrefsManager.Chapter, PlayerPrefsManager.Level));
        Assert.Equal(50, PlayerPrefsManager.Money);
        // The single load is the fixture's own: a death reloads nothing by itself.
        Assert.Equal(GameManager.GamePlaySceneName, Assert.Single(run.SceneLoads));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_the_level_or_the_boss_is_won_the_player_takes_no_more_damage(bool bossLevel)
    {
        // With one level in chapter 0, level 0 is the boss level; with three it is an ordinary
        // one, won at its only station.
        using var run = new RunFixture([[0, -1], [0, -1]], [bossLevel ? 1 : 3, 1]);
        int deaths = 0;
        EventManager.AddListener<PlayerDeathEvent>(_ => deaths++);
        run.Game.OnClickButton_PlayButton();
        var health = run.Game.playerControl!.PlayerHealth!;
        // Shows that damage still lands before the win: 100 - 30 = 70, the value that must survive
        // the 500 later.
        health.TakeDamage(30f, null);

        if (bossLevel)
        {
            Assert.True(run.Host.StepUntil(() => run.Popup.IsShowing, 120f));
            run.Popup.Skip();
            run.Host.Step();
            var boss = SceneManager.FindObjectsOfType<EnemyController>().Single(e => e.GameObject.Name == "boss");
            boss.GetComponent<Health>()!.Kill();
        }
        else
        {
            Assert.True(run.Host.StepUntil(() => run.Game.winOnceTime, 120f));
        }
        Assert.True(run.Game.winOnceTime);

        health.TakeDamage(500f, null);
        run.Host.StepSeconds(5f);
        Assert.Equal(70f, health.CurrentHealth);
        Assert.False(health.IsDead);
        Assert.Equal(0, deaths);
        Assert.False(run.Game.gameOver);
    }
}
