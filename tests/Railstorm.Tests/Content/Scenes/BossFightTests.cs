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
    private HeadlessHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        GameConfigsSO.ResetInstance();
        EventManager.Clear();
        EnemySpawner.enemyControllerList = new();
    }

    private (GameManager Game, EnemyController Boss, BossHealthBar Hud) StartBossFight(int chapter)
    {
        GameConfigsSO.ResetInstance();
        EventManager.Clear();
        EnemySpawner.enemyControllerList = new();
        var settings = new Settings();
        settings.Override("analytics.writeFile", "false");
        _host = new HeadlessHost(settings: settings);
        ContentPack.Install(_host.Runtime);
        _host.Runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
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
        Assert.False(hud.IsShowing);

        game.OnClickButton_PlayButton();
        Assert.True(_host.StepUntil(() =>
        {
            if (recommend.IsAlive() && recommend.IsShowing) recommend.Close();
            if (popup.IsShowing) popup.Skip();
            return game.isBossFight;
        }, 400f));
        _host.Step();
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
        int index = GameConfigsSO.Instance.GetLevelDatas(PlayerPrefsManager.Level, chapter).bossIndex;

        Assert.True(hud.IsShowing);
        Assert.True(hud.IsBannerShowing);
        Assert.Equal(BossHealthBar.AppearText, hud.bannerText!.Value);
        Assert.Same(bosses.enemyBossSprites[index].Sprite, hud.icon!.Sprite);
        Assert.Equal(bosses.enemyBossNames[index], hud.nameText!.Value);
        Assert.Equal(1f, hud.fill!.FillAmount, 3);

        var health = boss.GetComponent<Health>()!;
        health.TakeDamage(health.MaxHealth * 0.4f, null);
        _host!.Step();
        Assert.Equal(0.6f, hud.fill.FillAmount, 2);
        // The pale trail shows the loss first, then follows the fill down.
        Assert.True(hud.trail!.FillAmount > hud.fill.FillAmount + 0.3f, $"trail {hud.trail.FillAmount}, fill {hud.fill.FillAmount}");
        _host.StepSeconds(2f);
        Assert.Equal(hud.fill.FillAmount, hud.trail.FillAmount, 2);

        _host.StepSeconds(BossHealthBar.BannerSeconds);
        Assert.False(hud.IsBannerShowing);

        health.Kill();
        _host.Step();
        Assert.True(hud.IsBannerShowing);
        Assert.Equal(BossHealthBar.DefeatedText, hud.bannerText.Value);
        Assert.Equal(0f, hud.fill.FillAmount);
        _host.StepSeconds(BossHealthBar.FadeAfterDeathSeconds + 0.7f);
        Assert.False(hud.IsShowing);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_boss_enters_close_behind_the_train_and_chases_it_clear_of_every_station(int chapter)
    {
        var (_, boss, _) = StartBossFight(chapter);
        var train = SceneManager.FindObjectOfType<Locomotive>()!;
        Assert.InRange(Vector3.Distance(boss.Transform.Position, train.Transform.Position), 25f, 45f);

        var parts = SceneManager.FindObjectsOfType<GasStationController>().SelectMany(st => st.GameObject.GetComponentsInChildren<Renderer>()).ToArray();
        Assert.NotEmpty(parts);

        // The widest boss spreads its legs well past its capsule. The barrier arm moves, so its bounds are read live.
        float reach = boss.GetComponent<CapsuleCollider>()!.Radius + 2f;
        float closest = float.MaxValue;
        string closestPart = "";
        for (int i = 0; i < 200 && boss.IsAlive() && boss.Enabled; i++)
        {
            var position = boss.Transform.Position;
            foreach (var part in parts)
            {
                part.GetWorldBounds(out var min, out var max);
                // Everything of a station that stands up from the ground; a boss may walk over the forecourt.
                if (max.Y < 0.4f) continue;
                var nearest = Vector3.Clamp(position, min, max);
                float flat = new Vector2(nearest.X - position.X, nearest.Z - position.Z).Length();
                if (flat < closest) (closest, closestPart) = (flat, part.GameObject.Name);
            }
            _host!.StepSeconds(0.1f);
        }
        Assert.True(closest > reach, $"the boss came {closest:0.0} m from a station's {closestPart}");
    }

    [Fact]
    public void The_weapon_card_after_the_boss_stays_folded_while_the_boss_falls_then_shows_the_weapon_clear_of_the_gold_counter()
    {
        var (game, boss, _) = StartBossFight(0);
        var card = game.gunReward!;
        boss.GetComponent<Health>()!.Kill();
        _host!.Step();
        // While the boss falls and the map moves on, nothing of the card is seen over the run.
        bool Unseen() => !card.GameObject.ActiveInHierarchy || card.Transform.LocalScale == Vector3.Zero;
        Assert.True(Unseen());
        _host.StepSeconds(boss.DeathDuration);
        Assert.True(Unseen());

        var map = SceneManager.FindObjectOfType<WorldMapPopup>(true)!;
        Assert.True(_host.StepUntil(() => map.closeButton!.GameObject.ActiveInHierarchy && map.closeButton.IsInteractable(), 15f));
        map.closeButton!.Press();
        Assert.True(_host.StepUntil(() => card.GameObject.ActiveInHierarchy && card.Transform.LocalScale == Vector3.One, 6f));
        var weapon = GameConfigsSO.Instance.weaponDataSO.weaponSOs[card.WeaponIndex];
        Assert.Equal(2, weapon.chapterAppear);
        Assert.Same(weapon.icon.Sprite, card.processBg!.Sprite);
        Assert.Same(weapon.icon.Sprite, card.process!.Sprite);

        var counter = MoneyPanel.Instance!.GetComponentsInChildren<RectTransform>().Single(r => r.GameObject.Name == "Money").WorldBounds();
        var cardRect = card.GetComponent<RectTransform>()!.WorldBounds();
        Assert.True(cardRect.YMax <= counter.YMin, $"card {cardRect}, gold counter {counter}");
    }
}
