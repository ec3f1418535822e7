/*
 * Checks that NameGenerator repeats its sequence for a given seed and that its list holds distinct
 * names of limited length.
 */
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Sdk;

public sealed class NameGeneratorTests
{
    private static string[] Draw(int seed, int count)
    {
        using var host = new HeadlessHost(seed: seed);
        var names = host.Runtime.GetSystem<NameGenerator>();
        // ToArray makes the draws happen before the host is disposed; a lazy sequence would run
        // after it.
        return Enumerable.Range(0, count).Select(_ => names.Next()).ToArray();
    }

    [Fact]
    public void A_seed_replays_the_same_names_from_a_list_of_short_distinct_display_names()
    {
        Assert.Equal(Draw(7, 50), Draw(7, 50));
        Assert.NotEqual(Draw(7, 50), Draw(8, 50));

        var list = NameGenerator.Names;
        Assert.Equal(NameGenerator.ListSize, list.Distinct().Count());
        Assert.All(list, n => Assert.InRange(n.Length, 1, NameGenerator.MaxLength));
        // Uniform draws over 400 names: 4000 draws reach most of them.
        Assert.True(Draw(3, 4000).Distinct().Count() > 380);
    }
}
