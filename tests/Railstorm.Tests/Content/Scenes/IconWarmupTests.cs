/*
 * Steps frames while an IconWarmup runs and counts the catalog icons the resources report as
 * loaded, to pin its pace, its order and its end.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Tests.Game.Run;

namespace Railstorm.Tests.Content.Scenes;

[Collection(GameStaticsCollection.Name)]
public sealed class IconWarmupTests
{
    [Fact]
    public void Icons_are_drawn_one_a_frame_station_cards_first_until_all_are_ready()
    {
        GameStatics.Reset();
        using var host = new HeadlessHost();
        ContentPack.Install(host.Runtime);
        var resources = host.Runtime.Resources;
        int Loaded() => IconCatalog.Names.Count(resources.IsLoaded);
        // Icons loaded before the warmup starts are part of this count, so the first check is
        // relative to it.
        int before = Loaded();
        var warmup = new GameObject("warmup").AddComponent<IconWarmup>();

        host.Step();
        Assert.Equal(before + 1, Loaded());
        Assert.Contains(IconCatalog.Names, n => n.StartsWith("Icon.Booster.", StringComparison.Ordinal) && resources.IsLoaded(n));

        host.Step(IconCatalog.Names.Count);
        Assert.Equal(IconCatalog.Names.Count, Loaded());
        Assert.False(warmup.Enabled);
    }
}
