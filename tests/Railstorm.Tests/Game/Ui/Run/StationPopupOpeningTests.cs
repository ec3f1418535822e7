/*
 * Checks that the station popup's offer cards are visible while they grow in, but cannot be bought
 * until they have grown. The popup is built by hand because the fixture's Open steps 1.1 seconds
 * and would skip the growth.
 */
using Railstorm.Content;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Ui.Run;

[Collection(GameStaticsCollection.Name)]
public sealed class StationPopupOpeningTests
{
    [Fact]
    public void The_offer_cards_grow_in_with_the_panel_and_take_a_purchase_only_once_grown()
    {
        using var f = new RunUiFixture();
        var station = f.Station(RunUiFixture.Booster(50), RunUiFixture.Booster(60));
        var popup = RunScreens.BuildStationPopup(f.Canvas.Transform);
        popup.chooseSlotPanel = RunScreens.BuildSlotChooser(f.Canvas.Transform);
        popup.Init(station);
        popup.Show();
        // Early in the growth: the cards are active and already larger than nothing, with their
        // buttons still disabled.
        f.StepSeconds(0.1f);

        OfferSelection?[] cards = [popup.boosterSelection1, popup.boosterSelection2];
        foreach (var card in cards)
        {
            Assert.True(card!.GameObject.ActiveSelf, card.GameObject.Name);
            Assert.True(card.Transform.LocalScale.X > 0.05f, $"{card.GameObject.Name} at {card.Transform.LocalScale.X}");
            Assert.False(card.buyButton!.Interactable);
        }
        // At 0.7 seconds in all, both buttons must take a press.
        f.StepSeconds(0.6f);
        foreach (var card in cards) Assert.True(card!.buyButton!.Interactable, card.GameObject.Name);
    }
}
