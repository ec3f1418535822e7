/*
 * Checks which VirtualCamera drives the main camera and how the picture moves from one to the
 * next. Virtual cameras are placed with a priority and an optional field of view, the host is
 * stepped, and the result is read from the real camera's transform and ActiveFieldOfView. The
 * tests fetch the CameraBrain from the main camera only after a first Step and never add it
 * themselves. Blend timings are counted in frames of 1/60 s.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Rendering;

public sealed class VirtualCameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public VirtualCameraTests()
    {
        _camera = new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Leaving fov null gives a virtual camera without a lens of its own, the case where the main
    /// camera's FieldOfView shows through.
    /// </summary>
    private static VirtualCamera Place(string name, Vector3 position, int priority, float? fov = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    [Fact]
    public void The_highest_priority_camera_cuts_in_first_then_changes_blend()
    {
        var menu = Place("menu", new Vector3(0, 10, 0), priority: 20, fov: 40f);
        var player = Place("player", new Vector3(10, 0, 0), priority: 10, fov: 60f);
        _host.Step();
        // Exact equality after one frame shows that the first camera is taken by a cut; a blend
        // would still be on its way.
        Assert.Equal(new Vector3(0, 10, 0), _camera.Transform.Position);
        Assert.Equal(40f, _camera.ActiveFieldOfView);
        Assert.True(menu.IsLive);
        Assert.False(player.IsLive);

        var brain = _camera.GetComponent<CameraBrain>()!;
        brain.DefaultBlendDuration = 1f;
        brain.DefaultBlendStyle = CameraBlendStyle.Linear;
        menu.GameObject.SetActive(false);
        // 30 frames are 0.5 s of a 1 s blend, so the position lies midway between (0, 10, 0) and
        // (10, 0, 0), and the field of view between 40 and 60 is about 50.
        _host.Step(30);
        Assert.True(brain.IsBlending);
        Assert.Same(player, brain.ActiveVirtualCamera);
        // Half way through a linear blend from the menu pose.
        Assert.True(Vector3.Distance(new Vector3(5, 5, 0), _camera.Transform.Position) < 0.2f, _camera.Transform.Position.ToString());
        Assert.Equal(50f, _camera.ActiveFieldOfView, 0);

        // 30 + 31 = 61 frames, one more than the blend needs, so the end pose can be compared
        // exactly.
        _host.Step(31);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), _camera.Transform.Position);
        Assert.Equal(60f, _camera.ActiveFieldOfView);
    }

    [Fact]
    public void Ties_go_to_the_latest_enabled_and_ease_in_out_starts_slowly()
    {
        var a = Place("a", Vector3.Zero, 10);
        _host.Step();
        var brain = _camera.GetComponent<CameraBrain>()!;
        Assert.Equal(CameraBlendStyle.EaseInOut, brain.DefaultBlendStyle);
        var b = Place("b", new Vector3(0, 0, 100), 10);
        b.BlendInDuration = 2f;
        _host.Step(12);
        // IsLive follows the choice of camera, not the end of the blend: it has switched with only
        // a tenth of the blend done.
        Assert.True(b.IsLive);
        Assert.False(a.IsLive);
        // 0.2 s into a 2 s ease: well behind a linear 10 %.
        Assert.InRange(_camera.Transform.Position.Z, 0.5f, 6f);

        b.Priority = 5;
        _host.Step();
        Assert.True(a.IsLive, "a lower priority hands back");
    }

    [Fact]
    public void A_camera_without_a_lens_shows_the_field_of_view_game_code_sets()
    {
        var menu = Place("menu", Vector3.Zero, priority: 20, fov: 40f);
        Place("run", Vector3.One, priority: 10);
        _camera.FieldOfView = 70f;
        _host.Step();
        Assert.Equal(40f, _camera.ActiveFieldOfView);
        // The lens of the virtual camera changes only ActiveFieldOfView; the value set by game
        // code is kept.
        Assert.Equal(70f, _camera.FieldOfView);

        _camera.GetComponent<CameraBrain>()!.DefaultBlendDuration = 0.5f;
        menu.Enabled = false;
        // Outlasts the 0.5 s blend, so the value set next shows unblended.
        _host.StepSeconds(0.6f);
        _camera.FieldOfView = 55f;
        _host.Step();
        Assert.Equal(55f, _camera.ActiveFieldOfView);
    }

    [Fact]
    public void Follow_and_look_at_place_the_camera()
    {
        var target = new GameObject("train");
        target.Transform.Position = new Vector3(0, 0, 50);
        var v = Place("chase", Vector3.Zero, 10);
        v.Follow = target.Transform;
        v.FollowOffset = new Vector3(0, 3, -6);
        v.LookAt = target.Transform;
        _host.Step();
        // Target plus offset: (0, 0, 50) + (0, 3, -6) = (0, 3, 44).
        Assert.Equal(new Vector3(0, 3, 44), _camera.Transform.Position);
        var f = _camera.Transform.Forward;
        // The way back to the target is the negated offset, (0, -3, 6). A dot product above 0.999
        // allows an error of roughly 2.5 degrees.
        Assert.True(Vector3.Dot(f, Vector3.Normalize(new Vector3(0, -3, 6))) > 0.999f);
    }
}
