/*
 * Checks how a random booster request is filled from the list stored for a category. Each test
 * builds its own dictionary and controls the draw by reseeding the random source of the live host,
 * so the host field must exist before any draw and is disposed after each test. Seeds are searched
 * for rather than hard-coded, which ties the expected index to the generator itself.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Data;

public sealed class BoosterDrawTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static BoosterDictionarySO FiveAttackBoosters(out BaseBoosterSO[] list)
    {
        list = Enumerable.Range(0, 5).Select(i => (BaseBoosterSO)new DamageBoosterSO { boosterName = "b" + i }).ToArray();
        var dictionary = new BoosterDictionarySO();
        dictionary.boosterDictionary[BoosterType.Attack] = new BoosterSOs { boosterSOs = list };
        return dictionary;
    }

    // A seed whose first draw below 5 is r, found with a probe source of the same seed.
    private static int SeedDrawing(int r) => Enumerable.Range(0, 1000).First(s => new RandomSource(s).Range(0, 5) == r);

    /// <summary>
    /// The second index is (r + 1) % 2, not the neighbour of r: drawing 4 gives 5 % 2 = 1, and
    /// drawing 3 gives 4 % 2 = 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void A_pair_is_the_drawn_booster_and_the_one_at_r_plus_one_modulo_two(int r, int second)
    {
        var dictionary = FiveAttackBoosters(out var list);
        _host.Runtime.Random.Reseed(SeedDrawing(r));
        var pair = dictionary.GetRandomBoosterType(BoosterType.Attack, 2);
        Assert.Same(list[r], pair[0]);
        Assert.Same(list[second], pair[1]);
    }

    [Fact]
    public void Single_empty_and_missing_requests()
    {
        var dictionary = FiveAttackBoosters(out var list);
        var drawn = new HashSet<BaseBoosterSO>();
        // Two hundred single draws over five boosters must reach all five, which shows that no end
        // of the list is cut off.
        for (int i = 0; i < 200; i++) drawn.Add(dictionary.GetRandomBoosterType(BoosterType.Attack, 1).Single()!);
        Assert.Equal(list.Length, drawn.Count);

        Assert.Empty(dictionary.GetRandomBoosterType(BoosterType.Attack, 0));
        // A category without boosters gives nothing to offer rather than failing the station.
        Assert.Equal([null, null], dictionary.GetRandomBoosterType(BoosterType.Supply, 2));
    }

    [Fact]
    public void A_request_longer_than_the_list_stays_inside_it()
    {
        var dictionary = new BoosterDictionarySO();
        BaseBoosterSO[] two = [new HealingBoosterSO(), new MaxHealthBoosterSO()];
        dictionary.boosterDictionary[BoosterType.Supply] = new BoosterSOs { boosterSOs = two };
        for (int seed = 0; seed < 20; seed++)
        {
            _host.Runtime.Random.Reseed(seed);
            // A null or a foreign booster would fail here, since the membership check covers every
            // returned entry.
            Assert.All(dictionary.GetRandomBoosterType(BoosterType.Supply, 3), b => Assert.Contains(b, two));
        }
    }
}
