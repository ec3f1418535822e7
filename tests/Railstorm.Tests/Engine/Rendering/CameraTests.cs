/*
 * Checks the camera's projection and its inverse, which renderers it keeps after culling, and how
 * render settings follow the loaded scene. Screen points carry pixels in X and Y, measured from
 * the bottom left, and depth in Z, which lets a point be projected and brought back. The culling
 * test places cubes around a camera at the origin and asks the render world for the visible ones.
 */
using System.Numerics;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a test has its own host, and
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        // The tag is what lets Camera.Main find this camera.
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        go.Transform.SetPositionAndRotation(position, rotation);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Projection_puts_right_up_and_depth_where_a_player_expects()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Equal((540, 960), (cam.PixelWidth, cam.PixelHeight));

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);

        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 270f, "+X is to the right");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 480f, "+Y is up, from the bottom edge");
        // A height of tan 30° times the depth lands exactly on the top edge, which fixes the
        // default vertical field of view at 60 degrees.
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(30f * MathUtil.Deg2Rad) * 10f, 10f)).Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f, "behind the camera has negative depth");
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void Screen_points_round_trip_and_rays_pass_through_them()
    {
        // Turning about all three axes exposes swapped axes or signs that an unrotated camera
        // would hide.
        var cam = MakeCamera(new Vector3(3, 2, -4), MathUtil.Euler(20f, -35f, 5f));
        cam.FieldOfView = 50f;
        Vector3[] points = [new(0, 0, 0), new(-2, 1, 3), new(5, -1, 10), cam.Transform.Position + cam.Transform.Forward * 30f];
        foreach (var p in points)
        {
            var screen = cam.WorldToScreenPoint(p);
            Assert.True(Vector3.Distance(p, cam.ScreenToWorldPoint(screen)) < 1e-3f, $"round trip of {p}");

            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            var toPoint = p - ray.Origin;
            // Taking away the part along the ray leaves the perpendicular miss distance. This
            // relies on a ray direction of unit length.
            var off = toPoint - ray.Direction * Vector3.Dot(toPoint, ray.Direction);
            Assert.True(off.Length() < 1e-3f, $"ray misses {p} by {off.Length()}");
            // The perpendicular test alone would also accept a point behind the origin.
            Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0f);
        }
        var viewportCentre = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 7f));
        Assert.True(Vector3.Distance(cam.Transform.Position + cam.Transform.Forward * 7f, viewportCentre) < 1e-4f);
    }

    [Fact]
    public void Culling_keeps_what_the_camera_sees_on_its_layers()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.FarClipPlane = 100f;
        // Clears bit 8 only, so layer 8 is hidden and the other layers stay visible.
        cam.CullingMask = ~(1 << 8);
        var world = _host.Runtime.GetSystem<RenderWorld>();

        MeshRenderer Cube(Vector3 at, int layer = 0)
        {
            var go = new GameObject("cube") { Layer = layer };
            go.Transform.Position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMeshes.Cube;
            return r;
        }

        var ahead = Cube(new Vector3(0, 0, 10));
        // At depth 10 the view reaches 10·tan 30°·540/960, about 3.25, to the side. This cube
        // starts at 3.0 and shows; the next one starts at 3.7 and does not.
        var edge = Cube(new Vector3(3.5f, 0, 10)); // its near edge pokes into the narrow portrait view
        Cube(new Vector3(4.2f, 0, 10));
        Cube(new Vector3(0, 0, -10));
        Cube(new Vector3(0, 0, 150));
        Cube(new Vector3(30, 0, 10));
        Cube(new Vector3(0, 0, 10), layer: 8);
        _host.Step();

        var batches = new List<StaticBatch>();
        var visible = new List<MeshRenderer>();
        world.CollectVisible(cam, batches, visible);
        // Sorting by X keeps the check independent of the order in which renderers are collected.
        Assert.Equal([ahead, edge], visible.OrderBy(r => r.Transform.Position.X));

        // Beyond the end of the fog nothing shows, so nothing is drawn.
        var far = Cube(new Vector3(0, 0, 80));
        _host.Step();
        world.CollectVisible(cam, batches, visible);
        Assert.Contains(far, visible);
        world.Settings.Fog = true;
        world.Settings.FogEndDistance = 60f;
        // The lists are reused, so this check also needs CollectVisible to drop earlier results:
        // the cube at 80 was in the list a moment ago. It lies inside the far plane at 100 but
        // beyond the fog's end at 60.
        world.CollectVisible(cam, batches, visible);
        Assert.DoesNotContain(far, visible);
        Assert.Contains(ahead, visible);
    }

    [Fact]
    public void Fog_and_light_settings_belong_to_the_scene_that_set_them()
    {
        var runtime = _host.Runtime;
        runtime.Scenes.Register("foggy", _ => RenderSettings.Current.Fog = true);
        // This scene sets nothing, so fog that is off after loading it shows that the previous
        // scene's settings were not carried over.
        runtime.Scenes.Register("clear", _ => { });
        runtime.Scenes.LoadNow("foggy");
        Assert.True(RenderSettings.Current.Fog);
        runtime.Scenes.LoadNow("clear");
        Assert.False(RenderSettings.Current.Fog);
    }
}
