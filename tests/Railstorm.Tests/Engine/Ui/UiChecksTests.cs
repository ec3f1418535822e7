/*
 * Feeds small screens to the `UiChecks` methods and compares the violations they report. `Check`
 * is the common path: it steps the host, captures a `UiSnapshot` and hands that to one check with
 * an empty list to fill. Violations name an element by its path from the canvas, such as
 * "Canvas/Ok", so the names given to elements are part of the expected results. Sizes are canvas
 * units, and the snapshot reports window pixels at half that scale. In the theories a null
 * expectation means that the check must find nothing.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Engine.Ui;

/// <summary>Each screen check against a tiny broken screen, and the same screen mended.</summary>
public sealed class UiChecksTests
{
    /// <summary>
    /// Two by two pixels at four bytes each make the 16 bytes.
    /// </summary>
    private static readonly Sprite s_icon = Sprite.FromRgba("gear", 2, 2, new byte[16]);

    private static List<UiViolation> Check(UiFixture ui, Action<UiSnapshot, List<UiViolation>> check, params UiPopupMark[] popups)
    {
        // Without this step the snapshot would see the layout from before the test's latest
        // changes.
        ui.Host.Step();
        var snapshot = UiSnapshot.Capture(ui.Ui, popups);
        var found = new List<UiViolation>();
        check(snapshot, found);
        return found;
    }

    /// <summary>
    /// Pairs a fixture name with a part of the expected message. "label" has no case in the switch
    /// below, so it tests the button as the factory builds it.
    /// </summary>
    public static TheoryData<string, string?> Controls => new()
    {
        { "label", null },
        { "icon", null },
        { "blank", "shows no label or icon" },
        { "spaces", "shows no label or icon" },
        { "unknown glyph", "no glyph for U+5F00" },
        { "label elsewhere", "lies outside the control" },
        { "icon elsewhere", "lies outside the control" },
        { "hidden label", "shows no label or icon" },
        { "sliced background only", "shows no label or icon" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_usable_control_shows_a_drawn_label_or_icon_inside_it(string fixture, string? expected)
    {
        using var ui = new UiFixture();
        var button = UiFactory.Button("Ok", ui.Root, new Vector2(300, 120), "OK", Color.Gray);
        var label = button.GetComponentInChildren<Text>()!;
        switch (fixture)
        {
            case "icon":
                label.Value = "";
                UiFactory.Image("Icon", button.Transform, new Vector2(80, 80), Color.White, s_icon);
                break;
            case "blank": label.Value = ""; break;
            case "spaces": label.Value = "   "; break;
            // This character is U+5F00, the code point that the expected message names.
            case "unknown glyph": label.Value = "开"; break;
            case "label elsewhere":
                // Raised by 400 units, the label covers 340 to 460 above the button's centre,
                // while the button ends at 60.
                label.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 400), new Vector2(300, 120));
                break;
            case "icon elsewhere":
                label.Value = "";
                // The icon covers 460 to 540 to the right of the centre; the button ends at 150.
                UiFactory.Image("Icon", button.Transform, new Vector2(80, 80), Color.White, s_icon).RectTransform.AnchoredPosition = new Vector2(500, 0);
                break;
            // The text is still set, but fully transparent it must count as not shown.
            case "hidden label": label.Color = Color.White with { A = 0f }; break;
            case "sliced background only":
                label.Value = "";
                // The last argument gives the sprite borders, which marks it as a stretchable
                // background. Such an image on the button itself must not pass for an icon.
                button.GetComponent<Image>()!.Sprite = Sprite.FromRgba("panel", 4, 4, new byte[64], new Vector4(1f));
                break;
        }
        var found = Check(ui, UiChecks.ControlsShowSomething);
        if (expected is null) Assert.Empty(found);
        else Assert.Contains(found, v => v.Element == "Canvas/Ok" && v.What.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(120f, null)]
    [InlineData(60f, "label \"Weapons\" runs into its icon 'gear'")]
    public void A_label_stays_clear_of_the_icon_beside_it(float labelInset, string? expected)
    {
        // The menu's weapons button in English: the label, shrunk to fill its box, reached over the icon.
        using var ui = new UiFixture();
        var button = UiFactory.Button("Weapons", ui.Root, new Vector2(310, 150), "Weapons", Color.Gray);
        var icon = UiFactory.Image("Icon", button.Transform, new Vector2(100, 100), Color.White, s_icon);
        // The button reaches from -155 to 155 and the icon from -142 to -42.
        icon.RectTransform.AnchoredPosition = new Vector2(-92, 0);
        var label = button.GetComponentInChildren<Text>()!;
        label.FontSize = 40f;
        // An inset of 120 starts the label's box at -155 + 120 = -35, clear of the icon. An inset
        // of 60 starts it at -95, in the middle of the icon.
        label.RectTransform.Stretch(labelInset, 0, 0, 0);
        // A tag laid on the icon on purpose is a child of its own.
        var tag = UiFactory.Image("Tag", icon.Transform, new Vector2(90, 30), Color.Black);
        // This text lies over the icon in both cases. Comparing the whole list below proves that
        // it is not reported.
        UiFactory.Text("Text", tag.Transform, new Vector2(90, 30), "1", 24f);
        var found = Check(ui, UiChecks.LabelsClearOfIcons);
        if (expected is null) Assert.Empty(found);
        else Assert.Equal([new UiViolation("Canvas/Weapons", expected)], found);
    }

    [Fact]
    public void A_control_that_cannot_be_used_is_not_asked_for_a_label()
    {
        using var ui = new UiFixture();
        var button = UiFactory.Button("Locked", ui.Root, new Vector2(300, 120), "", Color.Gray);
        // The empty label would be a violation on a usable button, as the "blank" case above
        // shows.
        button.Interactable = false;
        Assert.Empty(Check(ui, UiChecks.ControlsShowSomething));
    }

    /// <summary>
    /// "fits" has no case in the switch below and keeps the short title, which must pass.
    /// </summary>
    public static TheoryData<string, string?> Texts => new()
    {
        { "fits", null },
        { "too long for one line", "needs" },
        { "wrapped too tall", "needs" },
        { "truncated", "cut off after 1 of" },
        { "auto size floor too big", "needs" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_text_fits_its_rect(string fixture, string? expected)
    {
        using var ui = new UiFixture();
        var text = UiFactory.Text("Title", ui.Root, new Vector2(400, 60), "Level 12", 40f);
        text.WordWrap = false;
        switch (fixture)
        {
            // 33 characters at 40 units, at about 0.56 em each, come to some 739 units, far beyond
            // the box width of 400.
            case "too long for one line": text.Value = "A title far too long for this box"; break;
            case "wrapped too tall":
                // With wrapping on, the width is no longer the trouble: the text needs several
                // lines, and the box is only 60 high for a 40-unit font.
                text.WordWrap = true;
                text.Value = "A title far too long for this box";
                break;
            case "truncated":
                text.WordWrap = true;
                // Truncated text stays inside its box, so the fault to report is the missing lines
                // and not the size.
                text.Overflow = TextOverflow.Truncate;
                text.Value = "A title far too long for this box";
                break;
            case "auto size floor too big":
                text.AutoSize = true;
                // Automatic sizing may not go below 40, and at 40 the text is still too wide, so
                // shrinking cannot save it.
                text.MinFontSize = 40f;
                text.MaxFontSize = 60f;
                text.Value = "A title far too long for this box";
                break;
        }
        var found = Check(ui, UiChecks.TextsFit);
        if (expected is null) Assert.Empty(found);
        else Assert.Contains(found, v => v.Element == "Canvas/Title" && v.What.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Text_is_measured_with_the_metrics_it_is_laid_out_with()
    {
        using var ui = new UiFixture();
        var text = UiFactory.Text("Wide", ui.Root, new Vector2(400, 60), "MMMMMMM", 40f);
        text.WordWrap = false;
        // Seven fallback advances of 0.56 em at 40 units: 156.8 units, inside 400.
        Assert.Empty(Check(ui, UiChecks.TextsFit));
        Assert.True(UiChecks.TryInkBounds(text, out var ink));
        // The factor 0.5 turns canvas units into window pixels: 156.8 units give 78.4.
        Assert.Equal(7 * 0.56f * 40f * 0.5f, ink.Width, 2);

        // The new font gives M an advance of 1500 on a 1000-unit em, so the text grows to 7 x 1.5
        // x 40 = 420 units and no longer fits 400. A check that kept the fallback widths would
        // miss it.
        text.Font = new Font("Wide", 1000f, 900f, -250f, 0f, new Dictionary<int, float> { ['M'] = 1500f }, 1000f);
        Assert.Contains(Check(ui, UiChecks.TextsFit), v => v.Element == "Canvas/Wide");
    }

    [Fact]
    public void A_control_must_take_a_tap_at_its_centre()
    {
        using var ui = new UiFixture();
        var play = UiFactory.Button("Play", ui.Root, new Vector2(300, 120), "Play", Color.Gray);
        // Almost invisible and a later sibling, the shield still takes the tap. What counts is
        // which element is hit, not how much of it shows.
        var shield = UiFactory.Image("Shield", ui.Root, new Vector2(200, 200), Color.White with { A = 0.01f });
        var found = Check(ui, UiChecks.ControlsAreReachable);
        Assert.Equal([new UiViolation("Canvas/Play", "a tap at its centre lands on Canvas/Shield")], found);

        // Still drawn over the button, but no longer in the way of a tap.
        shield.RaycastTarget = false;
        Assert.Empty(Check(ui, UiChecks.ControlsAreReachable));

        // Nothing under the pointer at all: the tap falls through to the world.
        play.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal([new UiViolation("Canvas/Play", "a tap at its centre reaches no element")], Check(ui, UiChecks.ControlsAreReachable));
    }

    [Fact]
    public void A_control_partly_under_something_drawn_above_it_is_caught()
    {
        using var ui = new UiFixture();
        var close = UiFactory.Button("Close", ui.Root, new Vector2(300, 120), "Close", Color.Gray);
        // A banner along the bottom of the window on a canvas above, over the lower quarter of the button.
        var top = UiFactory.Canvas("Overlay", sortOrder: 30);
        var banner = UiFactory.Image("Banner", top.Transform, new Vector2(1080, 200), Color.White);
        // The banner covers -230 to -30 and the button -60 to 60, so they share 30 units. The
        // centre stays free, and a test of the centre alone would pass.
        banner.RectTransform.AnchoredPosition = new Vector2(0, -130);
        Assert.Equal([new UiViolation("Canvas/Close", "its bottom edge lies under Overlay/Banner")], Check(ui, UiChecks.ControlsAreReachable));

        // Clear of the banner; a badge of its own over its corner is part of it.
        banner.RectTransform.AnchoredPosition = new Vector2(0, -400);
        // Centred on the button's upper right corner. As a child of the button it must not count
        // as something lying over it.
        UiFactory.Image("Badge", close.Transform, new Vector2(60, 60), Color.White).RectTransform.AnchoredPosition = new Vector2(150, 60);
        Assert.Empty(Check(ui, UiChecks.ControlsAreReachable));
    }

    /// <summary>A popup of a dimmed full-screen backdrop and a centred card with one button.</summary>
    private static (GameObject Root, Button Button) Popup(Transform parent, string name)
    {
        // The root spans the parent and is what the popup marks refer to. The backdrop is added
        // before the card, so the card is drawn over it.
        var root = UiFactory.Stretched(name, parent);
        UiFactory.Image("Dim", root.Transform, default, Color.Black with { A = 0.6f }).RectTransform.Stretch();
        var card = UiFactory.Image("Card", root.Transform, new Vector2(700, 500), Color.Gray);
        var button = UiFactory.Button("Claim", card.Transform, new Vector2(300, 120), "Claim", Color.White);
        return (root.GameObject, button);
    }

    [Fact]
    public void A_popup_covering_the_screen_below_is_fine_but_not_one_covering_another_popup()
    {
        using var ui = new UiFixture();
        // Lies under both popups, yet the list expected below does not name it: a popup may cover
        // the base screen.
        UiFactory.Button("Play", ui.Root, new Vector2(300, 120), "Play", Color.Gray);
        var reward = Popup(ui.Root, "Reward");
        var map = Popup(ui.Root, "Map");
        // Moves the map's own button to between -240 and -120, so a tap at the centre of the
        // reward's button meets the map's card and not another button.
        map.Button.RectTransform.AnchoredPosition = new Vector2(0, -180);
        var rewardMark = new UiPopupMark(reward.Root, "reward");

        // The map, opened after the reward, hides the reward's button.
        var found = Check(ui, UiChecks.ControlsAreReachable, rewardMark, new UiPopupMark(map.Root, "map"));
        Assert.Equal([new UiViolation("Canvas/Reward/Card/Claim", "a tap at its centre lands on popup 'map' (Canvas/Map/Card)")], found);

        // A popup meant to stack (a confirmation over the reward) may cover it.
        Assert.Empty(Check(ui, UiChecks.ControlsAreReachable, rewardMark, new UiPopupMark(map.Root, "confirm", Stacks: true)));
    }

    /// <summary>
    /// The card ends 250 units below its centre and the button is 120 high. At -240 it covers -300
    /// to -180 and crosses the rim; at -330 it covers -390 to -270 and is wholly outside; at 0 it
    /// is wholly inside.
    /// </summary>
    [Theory]
    [InlineData(0f, null)]
    [InlineData(-240f, "it lies across the edge of Canvas/Board/Card")]
    [InlineData(-330f, null)]
    public void A_drawn_control_lies_wholly_on_its_card_or_wholly_off_it(float y, string? expected)
    {
        // The leaderboard's close button, once raised clear of the banner, hung over its panel's lower rim.
        using var ui = new UiFixture();
        var board = Popup(ui.Root, "Board");
        board.Button.RectTransform.AnchoredPosition = new Vector2(0, y);
        // A clear tab over the card's rim draws nothing there; the base screen under the popup is another screen.
        UiFactory.Button("Tab", board.Button.Transform.Parent!, new Vector2(200, 100), "Tab", Color.White with { A = 0f })
            .RectTransform.AnchoredPosition = new Vector2(0, 260);
        // Crosses the same rim at -250, but belongs to the base screen, so only the popup's own
        // button may be reported.
        UiFactory.Button("Play", ui.Root, new Vector2(300, 120), "Play", Color.Gray).RectTransform.AnchoredPosition = new Vector2(0, -250);
        var found = Check(ui, UiChecks.ControlsClearOfEdges, new UiPopupMark(board.Root, "board"));
        if (expected is null) Assert.Empty(found);
        else Assert.Equal([new UiViolation("Canvas/Board/Card/Claim", expected)], found);
    }

    [Fact]
    public void Two_popups_are_open_together_only_when_one_stacks()
    {
        using var ui = new UiFixture();
        var win = Popup(ui.Root, "Win");
        var map = Popup(ui.Root, "Map");
        var ad = Popup(ui.Root, "Ad");
        var marks = new[] { new UiPopupMark(win.Root, "win"), new UiPopupMark(map.Root, "map"), new UiPopupMark(ad.Root, "ad", Stacks: true) };
        // The violation names the later popup and the one it joined. The ad is open too, but is
        // left out because it is marked as stacking.
        Assert.Equal([new UiViolation("Canvas/Map", "popup 'map' is open together with 'win'")], Check(ui, UiChecks.OnePopupAtATime, marks));

        // Closed popups (inactive, or scaled to nothing by their closing animation) are not open.
        map.Root.Transform.LocalScale = Vector3.Zero;
        Assert.Empty(Check(ui, UiChecks.OnePopupAtATime, marks));
        // The scale is restored so that being inactive is the only reason left for the popup to
        // count as closed.
        map.Root.Transform.LocalScale = Vector3.One;
        map.Root.SetActive(false);
        Assert.Empty(Check(ui, UiChecks.OnePopupAtATime, marks));
    }

    [Fact]
    public void Nothing_visible_lies_outside_the_window_but_backdrops_may_overhang()
    {
        using var ui = new UiFixture();
        // Larger than the 1080 by 1920 canvas on all four sides, as a backdrop may be.
        var backdrop = UiFactory.Image("Backdrop", ui.Root, new Vector2(1400, 2400), Color.Black);
        var badge = UiFactory.Image("Badge", ui.Root, new Vector2(200, 100), Color.White);
        // The badge covers 400 to 600 while the canvas ends at 540, so 60 units stick out.
        badge.RectTransform.AnchoredPosition = new Vector2(500, 0);
        var found = Check(ui, UiChecks.InsideWindow);
        Assert.Single(found);
        Assert.Equal("Canvas/Badge", found[0].Element);
        Assert.StartsWith("lies outside the window", found[0].What, StringComparison.Ordinal);

        // Scrolled out of a mask is not visible, so not outside.
        var view = UiFactory.Image("View", ui.Root, new Vector2(400, 400), Color.Gray);
        view.GameObject.AddComponent<RectMask2D>();
        badge.Transform.SetParent(view.Transform, false);
        // The view reaches only 200 units from its centre, so at 1500 the mask hides the badge
        // completely.
        badge.RectTransform.AnchoredPosition = new Vector2(1500, 0);
        Assert.Empty(Check(ui, UiChecks.InsideWindow));
        // An element that is fully masked is missing from the snapshot itself, not merely passed
        // over by this check.
        Assert.DoesNotContain(UiSnapshot.Capture(ui.Ui).Elements, e => e.Path.EndsWith("Badge", StringComparison.Ordinal));
        Assert.NotNull(backdrop);
    }

    [Fact]
    public void The_snapshot_lists_visible_elements_in_draw_order_in_window_pixels()
    {
        using var ui = new UiFixture();
        // Created before the other elements but sorted above them, so the expected list ends with
        // it: sort order decides, not creation order.
        var top = UiFactory.Canvas("Top", sortOrder: 5);
        UiFactory.Button("Go", top.Transform, new Vector2(200, 100), "Go", Color.Gray);
        var play = UiFactory.Button("Play", ui.Root, new Vector2(300, 120), "Play", Color.Gray);
        // Fixed to the top centre, the button starts at y 0. Its 300 by 120 units become 150 by 60
        // pixels, and x is 270 - 75 = 195.
        play.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300, 120));
        UiFactory.Image("Faded", ui.Root, new Vector2(10, 10), Color.White with { A = 0f });
        var group = UiFactory.Element("Group", ui.Root).GameObject.AddComponent<CanvasGroup>();
        // The image in this group is opaque itself; the group's alpha must be enough to keep it
        // out of the list.
        group.Alpha = 0f;
        UiFactory.Image("InFadedGroup", group.Transform, new Vector2(10, 10), Color.White);
        ui.Host.Step();

        var snapshot = UiSnapshot.Capture(ui.Ui);
        // Comparing the whole list also proves that the two faded images are absent. A parent
        // comes before its label, as it is drawn first.
        Assert.Equal(["Canvas/Play", "Canvas/Play/Label", "Top/Go", "Top/Go/Label"], snapshot.Elements.Select(e => e.Path));
        var p = snapshot.Elements[0];
        Assert.Equal(("Button", true, 0, 60f, 0f, 150f), (p.Kind, p.Interactable, p.Order, p.Y + p.Height, p.Y, p.Width));
        Assert.Equal(195f, p.X);
        Assert.Equal(("Text", "Play"), (snapshot.Elements[1].Kind, snapshot.Elements[1].Text));
        Assert.Equal(5, snapshot.Elements[2].CanvasOrder);
        var json = snapshot.ToJson();
        Assert.Contains("\"Path\": \"Canvas/Play/Label\"", json, StringComparison.Ordinal);
        // The word may not occur anywhere in the JSON, be it a property name or a value, which
        // also rules it out for element names in this test.
        Assert.DoesNotContain("Object", json, StringComparison.Ordinal);
    }
}
