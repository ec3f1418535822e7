/*
 * Applies two gold boosters in a row and checks that the second overwrites the first, giving 1.0
 * and not 3.0. The percentage is a static on the player controller, so it is zeroed before and
 * after the test.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Data;

[Collection(GameStaticsCollection.Name)]
public sealed class GoldBoosterTests
{
    [Fact]
    public void A_gold_booster_replaces_the_offset_instead_of_adding_to_it()
    {
        PlayerCharacterController.BoosterGoldPercent = 0f;
        using var host = new HeadlessHost();
        var player = new GameObject("player").AddComponent<PlayerCharacterController>();
        new GoldBoosterSO { goldBoostPercent = 2.0f }.AddBooster(player);
        Assert.Equal(2.0f, PlayerCharacterController.BoosterGoldPercent);
        new GoldBoosterSO { goldBoostPercent = 1.0f }.AddBooster(player);
        Assert.Equal(1.0f, PlayerCharacterController.BoosterGoldPercent);
        PlayerCharacterController.BoosterGoldPercent = 0f;
    }
}
