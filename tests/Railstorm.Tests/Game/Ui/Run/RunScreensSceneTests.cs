/*
 * Loads the gallery scene with one of its HUD views staged and checks the screens as they are laid
 * out and wired there, not as built by a fixture. Stage resets the statics, picks the view through
 * a setting and steps until the view has opened; each test then finds its screen by type. The
 * layout tests compare world bounds in window pixels, scaling canvas units where they need a
 * distance.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Ui.Run;

/// <summary>The run screens inside the real "GamePlay" scene, staged by the HUD gallery.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunScreensSceneTests
{
    /// <summary>
    /// The statics are reset before the host is made, and the content is installed before the scene
    /// that uses it is loaded. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Stage(string view)
    {
        GameConfigsSO.ResetInstance();
        AdsController.ResetInstance();
        GameStatics.Reset();
        var settings = new Settings();
        // Keeps the analytics from writing a file during the tests.
        settings.Override("analytics.writeFile", "false");
        settings.Override("hud.view", view);
        var host = new HeadlessHost(settings: settings);
        ContentPack.Install(host.Runtime);
        host.Runtime.Scenes.LoadNow(HudGalleryScene.Name);
        host.StepSeconds(2.5f);
        return host;
    }

    [Fact]
    public void The_station_popup_of_the_scene_offers_four_cards_and_lets_the_train_go_on_skip()
    {
        using var host = Stage("station");
        var popup = SceneManager.FindObjectOfType<GasSelectPopup>()!;
        Assert.True(popup.IsShowing);
        OfferSelection?[] cards = [popup.boosterSelection1, popup.boosterSelection2, popup.weaponSelection1, popup.weaponSelection2];
        Assert.All(cards, card => Assert.True(card!.GameObject.ActiveInHierarchy));
        // The player's input is locked while the popup is open and must be released by skipping,
        // or the run could not be played on.
        Assert.True(SceneManager.FindObjectOfType<PlayerInputHandler>()!.lockOn);
        popup.Skip();
        host.StepSeconds(1f);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(SceneManager.FindObjectOfType<PlayerInputHandler>()!.lockOn);
        Assert.Equal(0, host.Runtime.UnhandledExceptionCount);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_tutorial_run_freezes_with_the_slot_buttons_wired_to_the_rig_and_the_progress_bar_built()
    {
        using var host = Stage("tutorial");
        var panel = SceneManager.FindObjectOfType<GameplayPanel>()!;
        Assert.True(panel.IsTutorialRunning);
        // The run stands still at time scale 0 until the slot button is pressed; stepping the host
        // afterwards must bring it back to 1.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Same(panel, SceneManager.FindObjectOfType<PlayerWeaponsManager>()!.switchPanel);
        var progress = LevelProgress.Instance!;
        Assert.Equal(ProgressPointType.Start, progress.Points[0].Type);
        Assert.True(progress.Points.Count >= 2);

        panel.weapon1!.btnWeapon!.Press();
        host.StepSeconds(1.5f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(LevelProgress.InRunY, progress.Transform.LocalPosition.Y, 1f);
        Assert.Equal(2, SceneManager.FindObjectOfType<WeaponHUDManager>()!.Counters.Count);
        Assert.Equal(0, host.Runtime.UnhandledExceptionCount);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_bought_station_card_closes_up_and_a_two_line_description_keeps_clear_of_its_price()
    {
        using var host = Stage("station");
        var popup = SceneManager.FindObjectOfType<GasSelectPopup>()!;
        // The panel is two parents above a card, with the card's row between them. Its bounds are
        // taken before anything is bought and serve as the centre line below.
        var panel = popup.boosterSelection1!.Transform.Parent!.Parent!.GetComponent<RectTransform>()!.WorldBounds();
        // The longest description the game has wraps to two lines; it fits its rect, which ends well above the price.
        var card = popup.boosterSelection2!;
        // The text is picked from the game's own data by character count, so a longer description
        // added later is tested without a change here. Entries without a booster list are skipped.
        string longest = GameConfigsSO.Instance.boosterDictionarySO.boosterDictionary.Values.SelectMany(l => l.boosterSOs ?? []).Select(b => b.description).MaxBy(d => d.Length)!;
        card.descriptionText!.Value = longest;
        host.Step();
        Assert.True(card.descriptionText.LineCount >= 2, longest);
        var faults = UiChecks.Run(UiSnapshot.Capture(host.Runtime.GetSystem<UiSystem>())).Where(v => v.Element.Contains("/Description", StringComparison.Ordinal));
        Assert.Empty(faults);
        // Window pixels per canvas unit, taken from the panel's drawn and laid-out widths, so the
        // gap of 20 below is in canvas units whatever the window size.
        float scale = panel.Width / popup.boosterSelection1.Transform.Parent!.Parent!.GetComponent<RectTransform>()!.Size.X;
        var text = card.descriptionText.RectTransform.WorldBounds();
        var price = card.coinCostText!.Transform.Parent!.GetComponent<RectTransform>()!.WorldBounds();
        // Y grows upwards here: text.Y is the lower edge of the description and price.Y +
        // price.Height the upper edge of the price.
        Assert.True(text.Y - (price.Y + price.Height) >= 20f * scale, $"description {text} crowds the price {price}");

        // Booster 1 is bought: booster 2 moves to the middle of its row instead of leaving a hole beside it.
        popup.boosterSelection1.Hide();
        host.StepSeconds(1f);
        Assert.False(popup.boosterSelection1.GameObject.ActiveSelf);
        Assert.Equal(panel.Center.X, card.GetComponent<RectTransform>()!.WorldBounds().Center.X, 1f);
        // The weapon row has lost no card, so its first card must stay off the centre line.
        Assert.NotEqual(panel.Center.X, popup.weaponSelection1!.GetComponent<RectTransform>()!.WorldBounds().Center.X, 1f);
        Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData("recommend-tutorial")]
    [InlineData("tutorial")]
    public void The_tutorial_hand_points_at_its_control_without_covering_the_controls_label(string view)
    {
        using var host = Stage(view);
        Image hand;
        Text label;
        RectTransform control;
        // The two views keep their hand in different places: the HUD points at the button of
        // weapon slot 1, the recommendation popup at the "Use" button of its first weapon. Both
        // end in the same three variables for the shared check.
        if (view == "tutorial")
        {
            var panel = SceneManager.FindObjectOfType<GameplayPanel>()!;
            hand = panel.tutSwitchHand!;
            control = panel.weapon1!.btnWeapon!.GetComponent<RectTransform>()!;
            label = panel.weapon1.name!;
        }
        else
        {
            var popup = SceneManager.FindObjectOfType<RecommendWeaponPopup>()!;
            hand = popup.tutHandGO!.GetComponent<Image>()!;
            var use = popup.weapon1Holder!.Transform.Find("Use")!;
            control = use.GetComponent<RectTransform>()!;
            label = use.Find("Label")!.GetComponent<Text>()!;
        }
        Assert.True(hand.GameObject.ActiveInHierarchy);
        // Through a whole bob of the hand, its picture stays off the label's letters and its fingertip near the control.
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step(1, 1f / 60f);
            var h = hand.RectTransform.WorldBounds();
            var ink = Ink(label);
            var overlap = Rect.Intersect(h, ink);
            // An overlap counts only when it exceeds half a pixel in both directions, so touching
            // edges and rounding pass.
            Assert.False(overlap.Width > 0.5f && overlap.Height > 0.5f, $"{view}: the hand {h} covers \"{label.Value}\" at {ink}");
            var c = control.WorldBounds();
            Assert.True(Rect.Intersect(h, c).Width > 0f, $"{view}: the hand {h} is away from its control {c}");
        }
        Time.TimeScale = 1f;
    }

    /// <summary>The part of a centred label's rect its laid-out text takes, in window pixels.</summary>
    private static Rect Ink(Text text)
    {
        var b = text.RectTransform.WorldBounds();
        // Turns the text's own units into window pixels. A rect 100 units wide drawn 200 pixels
        // wide gives k = 2, so a preferred width of 60 becomes 120 pixels about the centre; text
        // larger than its rect is cut to the rect.
        float k = b.Width / text.RectTransform.Size.X;
        float w = MathF.Min(b.Width, text.PreferredWidth * k), h = MathF.Min(b.Height, text.PreferredHeight * k);
        return new Rect(b.Center.X - w / 2f, b.Center.Y - h / 2f, w, h);
    }
}
