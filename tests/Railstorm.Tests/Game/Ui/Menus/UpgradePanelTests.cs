/*
 * Checks the health, speed and attack upgrades: what each button shows, what a press costs and
 * when an advertisement stands in for gold. Rig supplies small upgrade tables, a wired panel, a
 * player with a particle effect and an advertisement network with a chosen fill rate. A press goes
 * through the panel's handler to the stored level and gold, and the tests then compare labels,
 * analytics counts and the effect. Tests that change gold or levels directly refresh the panel
 * first where the labels matter.
 */
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;
using Railstorm.Tests.Game.Monetisation;

namespace Railstorm.Tests.Game.Ui.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class UpgradePanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test starts from a fresh rig with 250
    /// gold and advertisements that fill.
    /// </summary>
    private readonly Rig _r = new(fill: 1);

    public void Dispose() => _r.Dispose();

    /// <summary>The panel with its labels on a runtime whose advertisements fill at the given rate.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly AdsRig Ads;
        public readonly UpgradePanel Panel;
        public readonly ParticleSystem UpgradeEffect;

        /// <summary>
        /// The tests use only rates 1 and 0, which make the advertisement outcome certain. The
        /// configs must be registered before Panel.Init, which fills the labels from them.
        /// </summary>
        public Rig(double fill)
        {
            Ads = new AdsRig(network: n => n.FillRate = fill);
            var configs = new GameConfigsSO
            {
                playerUpgradeDataSO = new PlayerUpgradeDataSO
                {
                    hpUpgradeValues = Table((100, 0), (120, 200), (150, 500)),
                    speedUpgradeValues = Table((10f, 0), (12.5f, 300)),
                    atkUpgradeValues = Table((10, 0), (12, 250), (14, 350)),
                },
            };
            GameConfigsSO.ResetInstance();
            Ads.Runtime.Resources.Register("GameConfigsSO", () => configs);

            var rig = new GameObject("player");
            UpgradeEffect = rig.AddComponent<ParticleSystem>();
            // The effect is stopped here so that a playing effect later on can only come from an
            // upgrade.
            UpgradeEffect.Stop(clear: true);
            var player = rig.AddComponent<PlayerCharacterController>();
            player.upgradeParticles = UpgradeEffect;

            Panel = new GameObject("upgrades").AddComponent<UpgradePanel>();
            (Panel.healthPlusValueText, Panel.healthCoinCostText, Panel.healthAdsCostText, Panel.healthMaxLevel) = Labels("health");
            (Panel.speedPlusValueText, Panel.speedCoinCostText, Panel.speedAdsCostText, Panel.speedMaxLevel) = Labels("speed");
            (Panel.attackPlusValueText, Panel.attackCoinCostText, Panel.attackAdsCostText, Panel.attackMaxLevel) = Labels("attack");
            // 250 gold covers the first health upgrade at 200 and just covers attack at 250, but
            // not speed at 300.
            PlayerPrefsManager.Money = 250;
            Panel.Init(player);
        }

        /// <summary>
        /// One test disposes its default rig early and xUnit disposes it again at the end, so the
        /// second call must do nothing.
        /// </summary>
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            GameConfigsSO.ResetInstance();
            Ads.Dispose();
        }
    }

    /// <summary>
    /// A row's index is the level and its cost is the price of reaching it, so row 0 costs nothing.
    /// With health at level 0, the button shows value 100 and the cost of row 1, 200.
    /// </summary>
    private static UpgradeValue[] Table(params (float Value, int Cost)[] rows) =>
        rows.Select(r => new UpgradeValue { value = r.Value, cost = r.Cost }).ToArray();

    private static (Text, Text, Text, GameObject) Labels(string name) => (
        new GameObject(name + " value").AddComponent<Text>(),
        new GameObject(name + " coin").AddComponent<Text>(),
        new GameObject(name + " ads").AddComponent<Text>(),
        new GameObject(name + " max"));

    /// <summary>
    /// The gain is the next level's value minus the current one, such as 120 - 100 = 20.
    /// </summary>
    private static string Plus(string value, string gain) => $"{value} + <color=\"green\">{gain}</color>";

    private static bool Shown(Component? c) => c!.GameObject.ActiveSelf;

    /// <summary>
    /// Paying 200 of 250 gold leaves 50, less than the next health cost of 500, so that button
    /// changes from its gold label to its advertisement label.
    /// </summary>
    [Fact]
    public void A_gold_purchase_takes_the_next_cost_stores_the_level_and_refreshes_every_button()
    {
        Assert.Equal(Plus("100", "20"), _r.Panel.healthPlusValueText!.Value);
        Assert.Equal("<sprite=0> 200", _r.Panel.healthCoinCostText!.Value);
        Assert.False(Shown(_r.Panel.healthAdsCostText!));
        Assert.False(_r.Panel.healthMaxLevel!.ActiveSelf);
        Assert.Equal("<sprite=0> 250", _r.Panel.attackCoinCostText!.Value);

        _r.Panel.OnButtonClick_HealthUpgrade();

        Assert.Equal(50, PlayerPrefsManager.Money);
        Assert.Equal(1, PlayerPrefsManager.PlayerHPLevel);
        Assert.Equal(1, _r.Ads.Count(AnalyticsEvents.UPGRADE_HP));
        Assert.True(_r.UpgradeEffect.IsPlaying);
        Assert.Equal(Plus("120", "30"), _r.Panel.healthPlusValueText.Value);
        Assert.False(Shown(_r.Panel.healthCoinCostText));
        Assert.True(Shown(_r.Panel.healthAdsCostText));
        // The other buttons were refreshed too: 50 gold no longer pays for the attack.
        Assert.False(Shown(_r.Panel.attackCoinCostText));
        Assert.True(Shown(_r.Panel.attackAdsCostText!));
    }

    [Fact]
    public void Attack_is_charged_from_its_own_table()
    {
        PlayerPrefsManager.Money = 1000;
        // Runs Init again so that the labels reflect the new gold.
        _r.Panel.Init(_r.Panel.Player!);
        _r.Panel.OnButtonClick_AttackUpgrade();
        // 1000 - 250 = 750; health's price of 200 would have left 800.
        Assert.Equal(750, PlayerPrefsManager.Money);
        Assert.Equal(1, PlayerPrefsManager.PlayerAttackLevel);
        Assert.Equal(0, PlayerPrefsManager.PlayerHPLevel);
        Assert.Equal("<sprite=0> 350", _r.Panel.attackCoinCostText!.Value);
    }

    [Fact]
    public void Speed_shows_its_bonus_in_whole_percent_and_the_last_level_shows_the_max_marker()
    {
        // The table holds percent: 10 → 12.5 is a 2.5-point gain, shown truncated.
        Assert.Equal(Plus("10%", "2%"), _r.Panel.speedPlusValueText!.Value);

        PlayerPrefsManager.Money = 300;
        _r.Panel.OnButtonClick_SpeedUpgrade();
        Assert.Equal("12%", _r.Panel.speedPlusValueText.Value);
        Assert.True(_r.Panel.speedMaxLevel!.ActiveSelf);
        Assert.False(Shown(_r.Panel.speedCoinCostText!));

        // Gold is plentiful now, so only the level limit can stop this press.
        PlayerPrefsManager.Money = 5000;
        _r.Panel.OnButtonClick_SpeedUpgrade();
        Assert.Equal(1, PlayerPrefsManager.PlayerSpeedLevel);
        Assert.Equal(5000, PlayerPrefsManager.Money);
        Assert.Equal(0, _r.Ads.Count(AnalyticsEvents.ADS_UPGRADE_SPEED));
    }

    /// <summary>
    /// With no gold, a press would normally turn to an advertisement, so this also shows that the
    /// level limit holds on that path. The half second gives a wrongly started one time to pay out.
    /// </summary>
    [Fact]
    public void At_the_last_health_level_the_value_stands_alone_and_presses_do_nothing()
    {
        PlayerPrefsManager.PlayerHPLevel = 2;
        PlayerPrefsManager.Money = 0;
        _r.Panel.UpdateButtonHealthUpgrade();
        Assert.Equal("150", _r.Panel.healthPlusValueText!.Value);
        Assert.True(_r.Panel.healthMaxLevel!.ActiveSelf);

        _r.Panel.OnButtonClick_HealthUpgrade();
        _r.Ads.StepSeconds(0.5f);
        Assert.Equal(2, PlayerPrefsManager.PlayerHPLevel);
        Assert.Equal(0, _r.Ads.Count(AnalyticsEvents.ADS_UPGRADE_HP));
    }

    [Fact]
    public void Without_enough_gold_a_watched_advertisement_raises_the_level_for_free()
    {
        PlayerPrefsManager.Money = 100;
        _r.Panel.UpdateButtonHealthUpgrade();
        Assert.True(Shown(_r.Panel.healthAdsCostText!));

        _r.Panel.OnButtonClick_HealthUpgrade();
        // The event is counted at the press itself, while the level is checked only after the
        // advertisement has had time to finish.
        Assert.Equal(1, _r.Ads.Count(AnalyticsEvents.ADS_UPGRADE_HP));
        _r.Ads.StepSeconds(0.5f);

        Assert.Equal(1, PlayerPrefsManager.PlayerHPLevel);
        Assert.Equal(100, PlayerPrefsManager.Money);
        Assert.Equal(Plus("120", "30"), _r.Panel.healthPlusValueText!.Value);
        Assert.True(_r.UpgradeEffect.IsPlaying);
    }

    /// <summary>
    /// The default rig is disposed first because the new one sets up its own runtime and config
    /// instance. The wait of 2 s is longer than the 0.5 s in which a filled advertisement pays out,
    /// so a late reward would be noticed.
    /// </summary>
    [Fact]
    public void An_advertisement_that_cannot_be_shown_changes_nothing()
    {
        _r.Dispose();
        using var unfilled = new Rig(fill: 0);
        PlayerPrefsManager.Money = 100;
        unfilled.Panel.UpdateButtonHealthUpgrade();
        unfilled.Panel.OnButtonClick_HealthUpgrade();
        unfilled.Ads.StepSeconds(2f);
        Assert.Equal(0, PlayerPrefsManager.PlayerHPLevel);
        Assert.Equal(100, PlayerPrefsManager.Money);
        Assert.Equal(Plus("100", "20"), unfilled.Panel.healthPlusValueText!.Value);
        Assert.False(unfilled.UpgradeEffect.IsPlaying);
    }
}
