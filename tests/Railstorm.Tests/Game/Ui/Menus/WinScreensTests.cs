/*
 * Drives the win panel, its multiplier spinner and the weapon reward screen on a headless host,
 * pressing real buttons and stepping frames between checks. WinRig wraps a finished run and an ad
 * facade for the claim tests, while RewardScreen builds the reward screen with a two-weapon
 * catalogue for the progress and unlock tests. Money, level, ads and configs are reached through
 * static members, so the ad and config instances are reset around the tests and the class belongs
 * to the game statics collection. A press only starts a claim on the win panel, so the payment and
 * the scene reload are checked a few frames later.
 */
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Engine.Ui;
using Railstorm.Game;
using Railstorm.Tests.Game.Run;

namespace Railstorm.Tests.Game.Ui.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class WinScreensTests
{
    /// <summary>A won run's scene with a win panel and an ad facade that grants rewards (or cannot show any).</summary>
    private sealed class WinRig : IDisposable
    {
        public RunFixture Run { get; }
        public WinPanelEvent Panel { get; }
        /// <summary>
        /// Counted after the first step, so Loads covers only the scene loads a test's own presses
        /// cause.
        /// </summary>
        public int LoadsBefore { get; }

        public WinRig(bool rewardsGranted = true)
        {
            AdsController.ResetInstance();
            Run = new RunFixture([[0, -1]], [3]);
            var ads = new GameObject("Ads").AddComponent<AdsController>();
            // Granting: the test switch runs every callback at once. Not granting: no mediation object, so nothing shows.
            ads.dontShowForTest = rewardsGranted;
            ads.useMax = true;
            Panel = new GameObject("WinPanel").AddComponent<WinPanelEvent>();
            Panel.gameManager = Run.Game;
            Panel.coin = new GameObject("coin").AddComponent<Text>();
            Panel.claimX = new GameObject("claimX").AddComponent<Button>();
            Panel.claim = new GameObject("claim").AddComponent<Button>();
            var bar = new GameObject("spinner");
            bar.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(500, 100);
            Panel.spinner = bar.AddComponent<MultiplierSpinner>();
            PlayerPrefsManager.Money = 50;
            Run.Host.Step();
            LoadsBefore = Run.SceneLoads.Count;
        }

        public int Loads => Run.SceneLoads.Count - LoadsBefore;

        public void Dispose()
        {
            Run.Dispose();
            AdsController.ResetInstance();
        }
    }

    /// <summary>
    /// The win is worth 200: a reported factor of 3 shows 600 and brings the money from 50 to 650.
    /// With null no factor is reported, and the panel shows and pays the plain 200.
    /// </summary>
    [Theory]
    [InlineData(3, "600", 600)]
    [InlineData(null, "200", 200)]
    public void The_multiplied_claim_pays_the_spinner_factor_through_the_reload_after_the_reward(int? spun, string shown, int paid)
    {
        using var rig = new WinRig();
        if (spun is int factor) rig.Panel.OnSpin_Event(factor);
        Assert.Equal(shown, rig.Panel.coin!.Value);

        rig.Panel.claimX!.Press();
        // The press does not settle the claim by itself; these frames carry it through the payment
        // and the reload.
        rig.Run.Host.Step(3);
        Assert.Equal(50 + paid, PlayerPrefsManager.Money);
        Assert.Equal(1, rig.Loads);
        Assert.Equal(1, rig.Run.Host.Runtime.GetSystem<AnalyticsSdk>().Count("AdsXGold"));
    }

    [Fact]
    public void A_reward_that_cannot_be_shown_leaves_the_panel_as_it_was()
    {
        using var rig = new WinRig(rewardsGranted: false);
        rig.Panel.OnSpin_Event(5);
        rig.Panel.claimX!.Press();
        rig.Run.Host.Step(3);
        Assert.Equal(50, PlayerPrefsManager.Money);
        Assert.Equal(0, rig.Loads);
        // The needle, held for the advertisement, goes on when none could be shown.
        Assert.True(rig.Panel.spinner!.IsSpinning);
        // The needle is held before factor 5 is given by hand, and the text then reads 5 x 200 =
        // 1000.
        rig.Panel.spinner.Stop();
        rig.Panel.OnSpin_Event(5);
        Assert.Equal("1000", rig.Panel.coin!.Value);

        // The plain claim still pays the win once, however often it is pressed before the reload.
        rig.Panel.claim!.Press();
        // After the first plain claim, neither a second press nor the multiplied button adds
        // anything: 50 + 200 = 250 and one load, although the factor stands at 5.
        rig.Panel.claim.Press();
        rig.Panel.claimX.Press();
        rig.Run.Host.Step(3);
        Assert.Equal(250, PlayerPrefsManager.Money);
        Assert.Equal(1, rig.Loads);
    }

    [Fact]
    public void The_spinner_reports_each_multiplier_it_passes_to_the_panel_and_freezes_on_stop()
    {
        using var host = new HeadlessHost();
        var panel = new GameObject("panel").AddComponent<WinPanelEvent>();
        panel.coin = new GameObject("coin").AddComponent<Text>();
        var bar = new GameObject("spinner");
        bar.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(500, 100);
        var spinner = bar.AddComponent<MultiplierSpinner>();
        spinner.multipliers = [2, 3, 5, 3, 2];
        // One sweep from end to end takes a second, so the two seconds stepped below cover the way
        // out and the way back.
        spinner.sweepTime = 1f;
        var reported = new List<int>();
        // The list records the order of the reports while the panel turns the same reports into
        // its factor and text.
        spinner.OnValueChanged.AddListener(reported.Add);
        spinner.OnValueChanged.AddListener(panel.OnSpin_Event);

        // Enabling reported the first cell before anyone listened; a sweep there and back passes every other cell.
        Assert.Equal(2, spinner.Value);
        host.StepSeconds(2f, 0.01f);
        // Out gives 3, 5, 3, 2 and back gives 3, 5, 3, 2; the end cell is reported once at the
        // turn. Only the first eight are compared, so a further report at the very end of the two
        // seconds does no harm.
        Assert.Equal([3, 5, 3, 2, 3, 5, 3, 2], reported.Take(8));
        Assert.Equal(spinner.Value, panel.Factor);
        Assert.Equal((spinner.Value * 200).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.coin.Value);

        // Moves the needle on into a new sweep, so that Stop catches it on the way. The unchanged
        // count afterwards shows that no event was raised, which equal values alone would not.
        host.StepSeconds(0.45f, 0.01f);
        spinner.Stop();
        int frozen = spinner.Value, count = reported.Count;
        host.StepSeconds(1.5f, 0.01f);
        Assert.Equal(frozen, panel.Factor);
        Assert.Equal(count, reported.Count);
    }

    /// <summary>
    /// Both static instances are reset before the host exists, so nothing from an earlier test is
    /// picked up. The host is stepped once before it is returned, and the caller owns it and must
    /// dispose it.
    /// </summary>
    private static (HeadlessHost Host, SkinRewardScreen Screen) RewardScreen()
    {
        AdsController.ResetInstance();
        GameConfigsSO.ResetInstance();
        var host = new HeadlessHost();
        var configs = new GameConfigsSO();
        // Weapon 1 names its icon by the reference "Gun", which is resolved through the resource
        // registered below; the progress test checks that the sprite arrives on the fill image.
        configs.weaponDataSO.weaponSOs = [new WeaponSO { weaponId = 0 }, new WeaponSO { weaponId = 1, icon = new SpriteRef("Gun") }];
        host.Runtime.Resources.Register("GameConfigsSO", () => configs);
        var gun = Sprite.FromRgba("Gun", 1, 1, [255, 255, 255, 255]);
        host.Runtime.Resources.Register("Gun", () => gun);
        var go = new GameObject("GunReward");
        var screen = go.AddComponent<SkinRewardScreen>();
        screen.process = new GameObject("process").AddComponent<Image>();
        screen.processBg = new GameObject("bg").AddComponent<Image>();
        screen.processText = new GameObject("text").AddComponent<Text>();
        screen.claimButton = new GameObject("claim").AddComponent<Button>();
        screen.next = new GameObject("next").AddComponent<Button>();
        host.Step();
        return (host, screen);
    }

    /// <summary>
    /// Progress is clamped to 0..100 on its way to the text and the fill: 102 of 100 reads "100%"
    /// and fills to 1, while -5 reads "0%" and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(68, 102, "68%", "100%", true)]
    [InlineData(0, 34, "0%", "34%", false)]
    [InlineData(0, -5, "0%", "0%", false)]
    public void The_reward_fills_from_the_old_to_the_new_progress_and_offers_the_weapon_only_at_100(int from, int to, string first, string last, bool claimable)
    {
        var (host, screen) = RewardScreen();
        using var _ = host;
        screen.Load(1, from, to, 100);
        // Right after Load the screen is still scaled to nothing and shows the old percentage, yet
        // the claim button is already decided by the new progress.
        Assert.Equal(System.Numerics.Vector3.Zero, screen.Transform.LocalScale);
        Assert.Equal(first, screen.processText!.Value);
        Assert.Equal(claimable, screen.claimButton!.GameObject.ActiveSelf);
        Assert.Equal("Gun", screen.process!.Sprite?.Name);

        // The text arrives half a second before the fill.
        host.StepSeconds(1.25f);
        Assert.Equal(last, screen.processText.Value);
        // The fill must still be short of its target here. The case 0 to -5 has nothing to fill, 0
        // being its start and its end, so it is let through by the second condition.
        Assert.True(screen.process.FillAmount < Math.Clamp(to, 0, 100) / 100f || to <= from);
        host.StepSeconds(0.5f);
        Assert.Equal(Math.Clamp(to, 0, 100) / 100f, screen.process.FillAmount, 3);
        Assert.Equal(System.Numerics.Vector3.One, screen.Transform.LocalScale);
    }

    /// <summary>
    /// 12.5 goes down to 12 and 37.5 up to 38, each to its even neighbour. Both inputs are exact in
    /// binary, so they are true halves and not near misses.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.3f, "30%")]
    [InlineData(1f, "100%")]
    public void Percentages_round_halves_to_even(float value, string text) => Assert.Equal(text, SkinRewardScreen.PercentText(value));

    [Fact]
    public void Claiming_unlocks_the_weapon_after_the_reward_and_next_hides_the_screen()
    {
        var (host, screen) = RewardScreen();
        using var _ = host;
        // With the test switch on, the reward is granted inside the press, so the unlock is
        // checked below without stepping a frame.
        new GameObject("Ads").AddComponent<AdsController>().dontShowForTest = true;
        // The level becomes the suffix of the analytics event, hence "AdsClaimWeapon_3".
        PlayerPrefsManager.Level = 3;
        screen.Load(1, 68, 100, 100);
        host.StepSeconds(2f);
        screen.claimButton!.Press();
        Assert.True(GameConfigsSO.Instance.weaponDataSO.weaponSOs[1].IsWeaponUnlock);
        Assert.Equal(SkinRewardScreen.ReceivedText, screen.processText!.Value);
        Assert.False(screen.claimButton.GameObject.ActiveSelf);
        Assert.Equal(1, host.Runtime.GetSystem<AnalyticsSdk>().Count("AdsClaimWeapon_3"));

        screen.next!.Press();
        host.StepSeconds(0.3f);
        Assert.False(screen.GameObject.ActiveSelf);
        AdsController.ResetInstance();
    }
}
