/*
 * Loads one scene twice with ReloadCollection installed and uses weak references to see whether
 * the first build's payload is gone by the time the second build runs.
 */
using System.Runtime.CompilerServices;
using Railstorm.App;
using Railstorm.Engine;

namespace Railstorm.Tests.App;

public sealed class ReloadCollectionTests
{
    private sealed class Holder : Behaviour
    {
        public byte[] Payload = [];
    }

    [Fact]
    public void A_scene_built_again_in_place_of_itself_finds_the_old_one_collected()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        ReloadCollection.Install(runtime);
        var payloads = new List<WeakReference>();
        var aliveAtBuild = new List<bool>();
        runtime.Scenes.Register("Level", _ =>
        {
            // Looks at the previous build's payload before adding a new one. The first build
            // records false because the list is empty; only the second false shows a collection,
            // and the list cannot keep a payload alive itself.
            aliveAtBuild.Add(payloads.Count > 0 && payloads[^1].IsAlive);
            payloads.Add(Hold());
        });

        runtime.Scenes.LoadNow("Level");
        host.Step();
        runtime.Scenes.LoadNow("Level");

        Assert.Equal([false, false], aliveAtBuild);
    }

    // Not inlined, so no reference to the payload lingers in the test's own frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Hold()
    {
        var holder = new GameObject("Holder").AddComponent<Holder>();
        holder.Payload = new byte[100_000];
        return new WeakReference(holder.Payload);
    }
}
