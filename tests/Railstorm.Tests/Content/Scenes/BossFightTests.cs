/*
 * Plays boss fights headlessly and checks what the player would see and meet: the health bar and
 * banners, the boss's path and framing, its hit flash, the reward card and the end of the
 * campaign. Each test first calls StartBossFight, which builds the host, picks chapter and level,
 * loads the scene and steps until the fight begins. The tests then act on live objects, for
 * instance by damaging the boss or pressing buttons, and advance simulated time before they read
 * the result. Progress and configuration live in statics shared with the game, so Dispose resets
 * them after the host is gone.
 */
using System.Numerics;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Scenes;

/// <summary>A chapter's last level in the real "GamePlay" scene, driven to its boss with every offer skipped.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BossFightTests : IDisposable
{
    /// <summary>
    /// Null until StartBossFight assigns it, so a test has to make that call before it steps the
    /// host.
    /// </summary>
    private HeadlessHost? _host;

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so this runs
    /// between the rows of a theory too. The null check covers a case that failed before the host
    /// was made.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Returns one step after the boss fight has begun, with the boss at full health and the player
    /// invincible. The chapter counts from 0 and indexes chapterDatas directly.
    /// </summary>
    private (GameManager Game, EnemyController Boss, BossHealthBar Hud) StartBossFight(int chapter)
    {
        _host = ContentHost.Start(rethrow: true);
        _host.Runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Chapter and level are set before the scene loads, so that it starts on the wanted level.
        // Levels count from 0: a chapter with five levels is entered at level 4.
        PlayerPrefsManager.Chapter = chapter;
        PlayerPrefsManager.Level = GameConfigsSO.Instance.chapterDataSO.chapterDatas[chapter].chapterLevels.Length - 1;
        _host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        _host.Step();

        var game = SceneManager.FindObjectOfType<GameManager>()!;
        var hud = SceneManager.FindObjectOfType<BossHealthBar>(true)!;
        var popup = SceneManager.FindObjectOfType<GasSelectPopup>(true)!;
        var recommend = SceneManager.FindObjectOfType<RecommendWeaponPopup>(true);
        // The player cannot die on the way: this is about the boss.
        var player = SceneManager.FindObjectOfType<PlayerCharacterController>()!.GetComponent<Health>()!;
        player.Invincible = true;
        // The bar must be hidden before the run, otherwise finding it shown later would prove
        // nothing about the boss's arrival.
        Assert.False(hud.IsShowing);

        game.OnClickButton_PlayButton();
        // The condition does work as well as testing: on each poll it dismisses whichever offer is
        // open, since an open offer could hold up the way to the boss. The assertion fails if the
        // limit runs out first.
        Assert.True(_host.StepUntil(() =>
        {
            if (recommend.IsAlive() && recommend.IsShowing) recommend.Close();
            if (popup.IsShowing) popup.Skip();
            return game.isBossFight;
        }, 400f));
        _host.Step();
        // The boss is recognised by its maximum health alone. Single throws unless exactly one
        // enemy present has 500 or more, so balance changes that move a boss below that, or an
        // ordinary enemy above it, break these tests.
        var boss = SceneManager.FindObjectsOfType<EnemyController>().Single(e => e.GetComponent<Health>()!.MaxHealth >= 500f);
        return (game, boss, hud);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_boss_is_announced_and_its_bar_follows_its_health_until_a_victory_banner_replaces_it(int chapter)
    {
        var (_, boss, hud) = StartBossFight(chapter);
        var bosses = GameConfigsSO.Instance.bossDataSO;
        // The level comes first here and the chapter second. The resulting bossIndex selects both
        // the sprite and the name, so those two arrays must stay in the same order.
        int index = GameConfigsSO.Instance.GetLevelDatas(PlayerPrefsManager.Level, chapter).bossIndex;

        Assert.True(hud.IsShowing);
        Assert.True(hud.IsBannerShowing);
        Assert.Equal(BossHealthBar.AppearText, hud.bannerText!.Value);
        Assert.Same(bosses.enemyBossSprites[index].Sprite, hud.icon!.Sprite);
        Assert.Equal(bosses.enemyBossNames[index], hud.nameText!.Value);
        Assert.Equal(1f, hud.fill!.FillAmount, 3);

        var health = boss.GetComponent<Health>()!;
        // Takes 40% of the maximum: a boss with 500 loses 200 and keeps 300, and 300 / 500 gives
        // the 0.6 expected of the fill.
        health.TakeDamage(health.MaxHealth * 0.4f, null);
        _host!.Step();
        Assert.Equal(0.6f, hud.fill.FillAmount, 2);
        // The pale trail shows the loss first, then follows the fill down.
        Assert.True(hud.trail!.FillAmount > hud.fill.FillAmount + 0.3f, $"trail {hud.trail.FillAmount}, fill {hud.fill.FillAmount}");
        _host.StepSeconds(2f);
        Assert.Equal(hud.fill.FillAmount, hud.trail.FillAmount, 2);

        // Two seconds of the fight have already been stepped, so the banner's whole time has
        // surely passed by the check.
        _host.StepSeconds(BossHealthBar.BannerSeconds);
        Assert.False(hud.IsBannerShowing);

        health.Kill();
        _host.Step();
        Assert.True(hud.IsBannerShowing);
        Assert.Equal(BossHealthBar.DefeatedText, hud.bannerText.Value);
        Assert.Equal(0f, hud.fill.FillAmount);
        // The extra 0.7 s leaves time for the bar to finish hiding once the wait after death is
        // over.
        _host.StepSeconds(BossHealthBar.FadeAfterDeathSeconds + 0.7f);
        Assert.False(hud.IsShowing);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_boss_enters_close_behind_the_train_and_chases_it_clear_of_every_station(int chapter)
    {
        var (_, boss, _) = StartBossFight(chapter);
        // Counted from the player at the back of the train, not from the locomotive far ahead.
        var player = SceneManager.FindObjectOfType<PlayerCharacterController>()!;
        Assert.InRange(Vector3.Distance(boss.Transform.Position, player.Transform.Position), 30f, 45f);

        // The renderers are gathered once, before the chase. The check after it matters because
        // with no parts the loop would measure nothing and the final assertion would pass.
        var parts = SceneManager.FindObjectsOfType<GasStationController>().SelectMany(st => st.GameObject.GetComponentsInChildren<Renderer>()).ToArray();
        Assert.NotEmpty(parts);

        // The widest boss spreads its legs well past its capsule. The barrier arm moves, so its bounds are read live.
        float reach = boss.GetComponent<CapsuleCollider>()!.Radius + 2f;
        float closest = float.MaxValue;
        string closestPart = "";
        // Samples up to 20 s of the chase, 200 steps of 0.1 s, and stops early once the boss is
        // gone or disabled.
        for (int i = 0; i < 200 && boss.IsAlive() && boss.Enabled; i++)
        {
            var position = boss.Transform.Position;
            foreach (var part in parts)
            {
                part.GetWorldBounds(out var min, out var max);
                // Everything of a station that stands up from the ground; a boss may walk over the forecourt.
                if (max.Y < 0.4f) continue;
                // Clamping the boss's position to the box gives the box's nearest point; height is
                // then left out. With a box from X 5 to 9 and Z 0 to 4 and a boss at X 2, Z 8, the
                // nearest point is (5, 4), the offsets are 3 and 4, and the distance is 5. A boss
                // within the box's footprint gets 0.
                var nearest = Vector3.Clamp(position, min, max);
                float flat = new Vector2(nearest.X - position.X, nearest.Z - position.Z).Length();
                if (flat < closest) (closest, closestPart) = (flat, part.GameObject.Name);
            }
            _host!.StepSeconds(0.1f);
        }
        Assert.True(closest > reach, $"the boss came {closest:0.0} m from a station's {closestPart}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_boss_closes_in_to_fill_much_of_the_view_but_never_walks_into_the_camera(int chapter)
    {
        var (_, boss, _) = StartBossFight(chapter);
        var camera = Camera.Main!;
        var renderers = boss.GameObject.GetComponentsInChildren<Renderer>();
        // Both keep the worst case over the samples, so a single bad moment is enough to fail the
        // test.
        float nearest = float.MaxValue, smallestShare = float.MaxValue;
        for (int i = 0; i < 150 && boss.IsAlive(); i++)
        {
            _host!.StepSeconds(0.1f);
            float distance = Vector3.Distance(boss.Transform.Position, camera.Transform.Position);
            nearest = MathF.Min(nearest, distance);
            // The first 40 samples, 4 s, count only towards the camera distance, because the boss
            // is still approaching and looks small.
            if (i < 40) continue;
            // Once it has closed in: the share of the view's width or height its body spans.
            Vector2 low = new(1f), high = Vector2.Zero;
            foreach (var r in renderers)
            {
                r.GetWorldBounds(out var min, out var max);
                for (int corner = 0; corner < 8; corner++)
                {
                    // The three bits of corner pick the minimum or maximum on X, Y and Z, so 0 to
                    // 7 visit all eight corners. Corner 5 is binary 101: maximum X, minimum Y,
                    // maximum Z.
                    var p = camera.WorldToViewportPoint(new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z));
                    // Limits the point to the view, so parts outside it add nothing: a body from
                    // -0.2 to 0.5 spans 0.5, not 0.7.
                    var v = Vector2.Clamp(new Vector2(p.X, p.Y), Vector2.Zero, Vector2.One);
                    low = Vector2.Min(low, v);
                    high = Vector2.Max(high, v);
                }
            }
            // The larger of the two spans counts, so a tall, narrow boss 0.2 wide and 0.45 high
            // scores 0.45.
            smallestShare = MathF.Min(smallestShare, MathF.Max(high.X - low.X, high.Y - low.Y));
        }
        Assert.True(nearest > 10f, $"the boss came {nearest:0.0} m from the camera");
        Assert.True(smallestShare > 0.3f, $"the boss spanned only {smallestShare:P0} of the view");
    }

    [Fact]
    public void Under_sustained_fire_the_last_boss_flickers_with_each_hit_instead_of_staying_bleached()
    {
        var (_, boss, _) = StartBossFight(2);
        var health = boss.GetComponent<Health>()!;
        var player = SceneManager.FindObjectOfType<PlayerCharacterController>()!.GameObject;
        // Finds the renderer and material slot that use the boss's body material, compared by
        // reference, because emission is read per slot. First throws if no slot uses it.
        var body = boss.GameObject.GetComponentsInChildren<Renderer>()
            .SelectMany(r => Enumerable.Range(0, r.MaterialCount).Where(i => ReferenceEquals(r.GetSharedMaterial(i), boss.BodyMaterial)).Select(i => (r, i)))
            .First();
        // The gradient's start is taken as the full flash, and its red channel serves as the
        // measure of brightness throughout.
        float peak = boss.OnHitBodyGradient!.Evaluate(0f).R;
        float sum = 0f, brightest = 0f;
        int frames = 0;
        // The quickest guns hit about twelve times a second.
        for (int shot = 0; shot < 24; shot++)
        {
            // One point a shot makes 24 in all, far below the 500 or more a boss has, so it
            // outlives the test.
            health.TakeDamage(1f, player);
            for (int f = 0; f < 5; f++)
            {
                // Five frames of 1/60 s between shots give twelve hits a second, and 24 shots
                // cover 120 frames, or 2 s.
                _host!.Step(1, 1f / 60f);
                float glow = body.r.GetDrawEmission(body.i).R;
                sum += glow;
                brightest = MathF.Max(brightest, glow);
                frames++;
            }
        }
        // The two limits work together: the first demands a visible flash, the second that it
        // fades between hits. With a peak of 2.0, some frame must exceed 1.2 while the average
        // stays under 0.7.
        Assert.True(brightest > 0.6f * peak, $"a hit shows no flash ({brightest:0.00} of {peak:0.00})");
        Assert.True(sum / frames < 0.35f * peak, $"under fire the body glows {sum / frames:0.00} on average (flash {peak:0.00})");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_weapon_card_after_the_boss_stays_folded_while_the_boss_falls_then_shows_the_weapon_clear_of_the_gold_counter(int chapter)
    {
        var (game, boss, _) = StartBossFight(chapter);
        var card = game.gunReward!;
        boss.GetComponent<Health>()!.Kill();
        _host!.Step();
        // While the boss falls and the map moves on, nothing of the card is seen over the run.
        bool Unseen() => !card.GameObject.ActiveInHierarchy || card.Transform.LocalScale == Vector3.Zero;
        Assert.True(Unseen());
        _host.StepSeconds(boss.DeathDuration);
        Assert.True(Unseen());

        var map = SceneManager.FindObjectOfType<WorldMapPopup>(true)!;
        // The button must be both visible and interactable before it is pressed, as the map may
        // appear before it can be closed.
        Assert.True(_host.StepUntil(() => map.closeButton!.GameObject.ActiveInHierarchy && map.closeButton.IsInteractable(), 15f));
        map.closeButton!.Press();
        // Waiting for exactly full scale means the card has finished unfolding, so the bounds
        // compared at the end are its final ones.
        Assert.True(_host.StepUntil(() => card.GameObject.ActiveInHierarchy && card.Transform.LocalScale == Vector3.One, 6f));
        // For chapter 0 the current chapter is number 1 in the weapon data, so the card's weapon
        // must have chapterAppear 2.
        var weapon = GameConfigsSO.Instance.weaponDataSO.weaponSOs[card.WeaponIndex];
        // The next chapter's weapon (chapters count from 1 there).
        Assert.Equal(chapter + 2, weapon.chapterAppear);
        Assert.Same(weapon.icon.Sprite, card.processBg!.Sprite);
        Assert.Same(weapon.icon.Sprite, card.process!.Sprite);

        var counter = MoneyPanel.Instance!.GetComponentsInChildren<RectTransform>().Single(r => r.GameObject.Name == "Money").WorldBounds();
        var cardRect = card.GetComponent<RectTransform>()!.WorldBounds();
        // Y grows upwards here, so the card's top edge may touch the counter's bottom edge but not
        // pass it.
        Assert.True(cardRect.YMax <= counter.YMin, $"card {cardRect}, gold counter {counter}");
    }

    [Fact]
    public void The_last_boss_finishes_the_campaign_its_screen_follows_the_map_and_the_next_run_is_tier_one_with_stronger_enemies()
    {
        const int last = 4;
        var (game, boss, _) = StartBossFight(last);
        // Ties the constant to the data: if a chapter is added, this fails at once instead of
        // letting the test treat a middle chapter as the last.
        Assert.Equal(last + 1, GameConfigsSO.Instance.chapterDataSO.chapterDatas.Length);
        Assert.Equal(0, PlayerPrefsManager.Tier);
        var map = SceneManager.FindObjectOfType<WorldMapPopup>(true)!;
        var screen = game.campaignComplete!;
        var sequence = SceneManager.FindObjectOfType<WinSequence>()!;
        var panel = SceneManager.FindObjectOfType<WinPanelEvent>(true)!;

        boss.GetComponent<Health>()!.Kill();
        _host!.Step();
        // One step after the kill, progress has already rolled over to tier 1, chapter 0, level 0,
        // before any of the win screens has been closed.
        Assert.Equal((1, 0, 0), (PlayerPrefsManager.Tier, PlayerPrefsManager.Chapter, PlayerPrefsManager.Level));
        Assert.True(screen.IsPending);

        // The map of this run still shows the last chapter, and stamps its boss rather than locking its levels again.
        Assert.True(_host.StepUntil(() => map.closeButton!.GameObject.ActiveInHierarchy && map.closeButton.IsInteractable(), 15f));
        Assert.Equal(last, map.CurrentPage);
        Assert.True(map._chapterMapUIs[last].bossMapUI!.defeatedImage!.GameObject.ActiveSelf);
        Assert.False(screen.GameObject.ActiveInHierarchy);
        map.closeButton!.Press();
        Assert.True(_host.StepUntil(() => screen.IsOpen, 2f));
        Assert.Equal(WinSequence.Stage.CampaignComplete, sequence.Current);
        Assert.Equal(CampaignCompletePopup.TitleText, screen.titleText!.Value);
        // The text counts rounds from 1, so tier 1 reads as round 2.
        Assert.Equal("第 2 轮开始：敌人更强，挑战继续。", screen.nextTierText!.Value);
        Assert.False(panel.GameObject.ActiveInHierarchy);
        // The leaderboard's climb waits for it: one screen at a time.
        var board = SceneManager.FindObjectOfType<Arbelo.Fight.ArbeloFakeLeaderboard>(true)!.Transform.Parent!.Parent!.GameObject;
        _host.StepSeconds(1f);
        Assert.False(board.ActiveInHierarchy);
        screen.continueButton!.Press();
        Assert.True(_host.StepUntil(() => board.ActiveInHierarchy, 3f));
        board.SetActive(false);
        // Then the rest of the win: the first chapter's weapon fill (the new tier's first level), then the panel.
        var card = game.gunReward!;
        Assert.True(_host.StepUntil(() => card.GameObject.ActiveInHierarchy, 4f));
        Assert.False(screen.GameObject.ActiveInHierarchy);
        _host.StepSeconds(2f);
        card.next!.Press();
        Assert.True(_host.StepUntil(() => panel.GameObject.ActiveInHierarchy, 4f));

        // The next run: the first chapter at tier 1, its map says so, and every enemy is tougher and hits harder.
        var template = _host.Runtime.Templates.Get<EnemyController>(TemplateNames.EnemyRunner);
        // Left without a call to Init, unlike the runner made later, so its health and damage
        // serve as the unscaled baseline.
        var plain = EngineObject.Instantiate(template);
        float baseHealth = plain.GetComponent<Health>()!.MaxHealth;
        int baseDamage = plain.baseDamage;
        _host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        _host.Step();
        // The load replaced the scene, so the map and the game manager are looked up again rather
        // than reused from the finished run.
        var nextMap = SceneManager.FindObjectOfType<WorldMapPopup>(true)!;
        Assert.Equal(0, nextMap.CurrentPage);
        Assert.Equal("第 2 轮", nextMap.tierText!.Value);
        var next = SceneManager.FindObjectOfType<GameManager>()!;
        Assert.False(next.isLevelBossFight);
        // The first level again, but not the first of the game: the menu keeps its screens and the stick is not taught again.
        Assert.True(next.menuUI!.worldMapButton!.GameObject.ActiveInHierarchy);
        Assert.True(next.menuUI.weaponsButton!.GameObject.ActiveInHierarchy);
        Assert.Null(next.tutAttack);
        var runner = EngineObject.Instantiate(template);
        runner.Init();
        var tiers = GameConfigsSO.Instance.campaignTierSO;
        // Tier 1 multiplies health by 1.5, so 40 would become 60. Current health must have been
        // raised too, or the enemy would start out wounded.
        Assert.Equal(baseHealth * 1.5f, runner.Health!.MaxHealth, 3);
        Assert.Equal(runner.Health.MaxHealth, runner.Health.CurrentHealth, 3);
        Assert.Equal(tiers.ScaleEnemyDamage(baseDamage, 1), runner.baseDamage);
        // Needed beside the line above, which would also hold if scaling left the damage
        // unchanged.
        Assert.True(runner.baseDamage > baseDamage);
    }
}
