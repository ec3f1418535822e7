/*
 * Checks which two weapons a station offers, first as a rule on plain index arrays and then over a
 * whole campaign. The theory calls TakeInTurn directly, while the campaign test runs
 * OnReachStation once per level and reads the two index fields it leaves behind. Player progress
 * and the exception list are static, so the campaign test resets them before building its host.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Run;

[Collection(GameStaticsCollection.Name)]
public sealed class StationOfferTests
{
    /// <summary>
    /// The rows fit a window that starts at turn × 2 modulo the candidate count: for { 1, 2, 4 } at
    /// turn 1 it starts at 4, wraps to 1 and is sorted to { 1, 4 }.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 4 }, 0, new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 2, 4 }, 1, new[] { 2, 4 })]
    [InlineData(new[] { 0, 1, 2, 4 }, 2, new[] { 0, 1 })]
    [InlineData(new[] { 1, 2, 4 }, 1, new[] { 1, 4 })] // wraps round, kept in kind order
    [InlineData(new[] { 1, 2, 4 }, 2, new[] { 2, 4 })]
    [InlineData(new[] { 5, 9 }, 7, new[] { 5, 9 })]
    [InlineData(new[] { 9 }, 3, new[] { 9 })]
    [InlineData(new int[0], 3, new int[0])]
    public void Stations_take_the_candidates_in_turn(int[] candidates, int turn, int[] expected) =>
        Assert.Equal(expected, GasStationController.TakeInTurn(candidates, turn, 2));

    [Fact]
    public void Over_a_campaign_the_stations_offer_every_kind_the_player_lacks_and_never_the_same_weapon_throughout()
    {
        GameStatics.Reset();
        var configs = ShippedContent.LoadConfigs();
        using var host = new HeadlessHost();
        host.Runtime.Resources.Register("GameConfigsSO", () => configs);
        var station = new GameObject("Station").AddComponent<GasStationController>();
        // The equipped weapons after the lesson: Ranger and Boomstick.
        GasStationController.weaponExceptionList = [3, 6];

        var offers = new List<int[]>();
        var chapters = configs.chapterDataSO.chapterDatas;
        for (int c = 0; c < chapters.Length; c++)
        {
            for (int l = 0; l < chapters[c].chapterLevels.Length; l++)
            {
                PlayerPrefsManager.Chapter = c;
                PlayerPrefsManager.Level = l;
                station.OnReachStation();
                // Negative indices are dropped, so an unfilled slot shortens the array and fails
                // the length check below.
                offers.Add(new[] { station.weapon1Index, station.weapon2Index }.Where(i => i >= 0).ToArray());
            }
        }

        Assert.All(offers, o => Assert.Equal(2, o.Length));
        Assert.All(offers, o => Assert.Empty(o.Intersect(GasStationController.weaponExceptionList)));
        // int.MaxValue lifts the limit on the count, so this is the full set the offers must
        // cover.
        int[] lacking = configs.weaponDataSO.GetRandomWeaponIndexPriority([3, 6], int.MaxValue);
        Assert.Equal(lacking.Order(), offers.SelectMany(o => o).Distinct().Order());
        Assert.DoesNotContain(offers.SelectMany(o => o).Distinct(), w => offers.All(o => o.Contains(w)));
    }
}
