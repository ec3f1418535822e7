/*
 * Checks what breaks a crate, a tagged bullet or a fast enough body, and what is left behind. Make
 * builds the host and crate together, and each test takes over disposing the host. Contacts are
 * only noticed while the host steps, so tests place objects first and step afterwards.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Interactables;

public sealed class DestructibleObjectTests
{
    private static (HeadlessHost Host, DestructibleObject Crate) Make(bool withBroken = true)
    {
        var host = new HeadlessHost();
        host.Runtime.Templates.Register(new Template("broken", () => new GameObject("broken")));
        var go = new GameObject("crate");
        go.AddComponent<BoxCollider>();
        var crate = go.AddComponent<DestructibleObject>();
        // Without this link the crate has nothing to spawn, which is the case the warning test
        // needs.
        if (withBroken) crate.FracturedObject = host.Runtime.Templates.Get("broken");
        crate.PositionOffset = new Vector3(0f, 1f, 0f);
        crate.TimeToDestroy = 2f;
        host.Step();
        return (host, crate);
    }

    private static GameObject Bullet(Vector3 at)
    {
        // The tag is what marks the object as a bullet, and the trigger collider lets it overlap
        // the crate instead of pushing it.
        var go = new GameObject("bullet") { Tag = DestructibleObject.BulletTag };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        return go;
    }

    private static int Count(string name) => SceneManager.ActiveScene.RootObjects.Count(o => o.IsAlive() && o.Name == name);

    [Fact]
    public void Two_bullets_in_one_step_break_it_once_and_the_pieces_go_after_their_time()
    {
        var (host, crate) = Make();
        using var _ = host;
        Bullet(new Vector3(0.2f, 0f, 0f));
        Bullet(new Vector3(-0.2f, 0f, 0f));
        // Both bullets overlap the crate before this step, so two contacts arrive together and
        // only one may spawn pieces.
        host.Step();

        Assert.Equal(1, Count("broken"));
        var broken = SceneManager.ActiveScene.RootObjects.Single(o => o.Name == "broken");
        // The crate stands at the origin, so the pieces appear exactly at PositionOffset.
        Assert.Equal(new Vector3(0f, 1f, 0f), broken.Transform.Position);
        host.Step(2);
        Assert.False(crate.IsAlive());
        host.StepSeconds(2.1f);
        Assert.Equal(0, Count("broken"));
    }

    /// <summary>
    /// The limit is exclusive: a body at exactly 5 leaves the crate whole.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(8f, true)]
    public void Only_a_body_faster_than_five_breaks_it_by_ramming(float speed, bool breaks)
    {
        var (host, crate) = Make();
        using var _ = host;
        var ram = new GameObject("ram");
        ram.Transform.Position = new Vector3(0f, 0f, -3f);
        ram.AddComponent<BoxCollider>();
        var body = ram.AddComponent<Rigidbody>();
        // Gravity is off so that the ram keeps its set speed and height on the way to the crate.
        body.UseGravity = false;
        host.Step();
        body.Velocity = new Vector3(0f, 0f, speed);
        // Contact speed is the body's speed at the moment the collision begins.
        host.StepUntil(() => crate.Fractured || ram.Transform.Position.Z > 2f, maxSeconds: 3f);
        Assert.Equal(breaks, crate.Fractured);
    }

    [Fact]
    public void Without_a_broken_version_it_warns_and_stays_whole()
    {
        var (host, crate) = Make(withBroken: false);
        using var _ = host;
        // Capture is switched on before the hit so that the warning can be found in Logger.Lines.
        host.Runtime.Logger.Capture = true;
        Bullet(Vector3.Zero);
        host.Step(3);
        Assert.Contains(host.Runtime.Logger.Lines, l => l.Level == LogLevel.Warning && l.Message == "There is no 'Fractured Object' linked in crate");
        Assert.True(crate.IsAlive());
    }
}
