/*
 * Loads the real game scene on a headless host and checks the land built for a chapter: its theme,
 * its sky colour, how smoothly the ground is shaded, and that it is placed with drawing off. Load
 * starts a host, stores the chapter and level, then loads the scene, and the tests query that
 * scene through the static SceneManager. The host is kept in _host so that Dispose can end it even
 * when an assertion fails, and the shared configs are reset with it.
 */
using System.Numerics;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Scenes;

/// <summary>The land of the real "GamePlay" scene for each chapter.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WorldThemeTests : IDisposable
{
    private HeadlessHost? _host;

    public void Dispose()
    {
        // The theme test disposes its host after each chapter and sets the field to null, so there
        // may be nothing left to dispose here.
        _host?.Dispose();
        GameConfigsSO.ResetInstance();
    }

    private void Load(int chapter)
    {
        _host = ContentHost.Start(rethrow: true);
        // The chapter must be stored before LoadNow, because the land is expected to follow it.
        PlayerPrefsManager.Chapter = chapter;
        PlayerPrefsManager.Level = 0;
        _host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        _host.Step();
    }

    private static Mesh GroundMesh() =>
        SceneManager.FindObjectsOfType<MeshRenderer>().Single(r => r.GameObject.Name == "Ground").Mesh!;

    /// <summary>
    /// Plain mean over the vertex colours, so a small triangle weighs as much as a large one. A
    /// mesh without colours gives 0/0, which is NaN, and each theme comparison then fails.
    /// </summary>
    private static Vector3 MeanGround(Mesh mesh)
    {
        var sum = Vector3.Zero;
        foreach (var b in mesh.Colors)
        {
            var c = b.ToColor();
            sum += new Vector3(c.R, c.G, c.B);
        }
        return sum / mesh.Colors.Length;
    }

    [Fact]
    public void Each_chapter_wears_the_theme_its_map_page_names_under_a_sky_of_its_fog()
    {
        var layouts = ShippedContent.LoadMapLayouts();
        var grounds = new List<Vector3>();
        for (int chapter = 0; chapter < layouts.chapters.Length; chapter++)
        {
            Load(chapter);
            Assert.Equal(layouts.chapters[chapter].theme, WorldBuilder.ThemeOf(chapter).ToString().ToLowerInvariant());
            var camera = SceneManager.FindObjectsOfType<Camera>().Single(c => c.GameObject.Tag == Camera.MainCameraTag);
            Assert.Equal(RenderSettings.Current.FogColor, camera.BackgroundColor);
            var ground = MeanGround(GroundMesh());
            switch (WorldBuilder.ThemeOf(chapter))
            {
                case WorldBuilder.Theme.Desert:
                    Assert.True(ground.X > ground.Y && ground.Y > ground.Z, $"desert ground {ground}");
                    break;
                case WorldBuilder.Theme.Forest:
                    Assert.True(ground.Y > ground.X && ground.Y > ground.Z, $"forest ground {ground}");
                    break;
                case WorldBuilder.Theme.Ash:
                    // Ash is dark with red close to green: (0.30, 0.28) passes, while (0.30, 0.40)
                    // differs by 0.10 and fails.
                    Assert.True(ground.X < 0.45f && MathF.Abs(ground.X - ground.Y) < 0.08f, $"ash ground {ground}");
                    break;
            }
            grounds.Add(ground);
            _host!.Dispose();
            _host = null;
        }
        Assert.Equal(grounds.Count, grounds.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_ground_shades_gently_with_no_hard_edge_between_neighbouring_cells(int chapter)
    {
        Load(chapter);
        var mesh = GroundMesh();
        var colours = mesh.Colors;
        var vertices = mesh.Vertices;
        var owners = new Dictionary<(long, long, long, long), int>();
        float worst = 0f;
        // Rounds to tenths of a unit, so corners computed separately for two triangles still
        // match: 1.24 becomes 12.
        static long Q(float v) => (long)MathF.Round(v * 10f);
        for (int t = 0; t < vertices.Length / 3; t++)
        {
            for (int e = 0; e < 3; e++)
            {
                var a = vertices[t * 3 + e];
                var b = vertices[t * 3 + (e + 1) % 3];
                // Two triangles may walk a shared edge in opposite directions, so the ends are put
                // in a fixed order first. The edge from (0,0) to (1,0) and its reverse both give
                // (0, 0, 10, 0). Height is left out of the key.
                var key = Q(a.X) + Q(a.Z) * 100000 < Q(b.X) + Q(b.Z) * 100000
                    ? (Q(a.X), Q(a.Z), Q(b.X), Q(b.Z))
                    : (Q(b.X), Q(b.Z), Q(a.X), Q(a.Z));
                if (owners.TryGetValue(key, out int other))
                {
                    // The first corner stands for its whole triangle.
                    var c0 = colours[t * 3].ToColor();
                    var c1 = colours[other * 3].ToColor();
                    worst = MathF.Max(worst, MathF.Max(MathF.Abs(c0.R - c1.R), MathF.Max(MathF.Abs(c0.G - c1.G), MathF.Abs(c0.B - c1.B))));
                }
                else owners[key] = t;
            }
        }
        // Without enough edges the worst difference could stay at 0 and prove nothing.
        Assert.True(owners.Count > 1000);
        Assert.True(worst < 0.05f, $"neighbouring ground cells differ by {worst:0.000}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_land_is_placed_whether_or_not_anything_draws_it(bool drawn)
    {
        _host = ContentHost.Start(rethrow: true);
        // Set before the load, so the land is built under this setting.
        _host.Runtime.GetSystem<RenderWorld>().IsDrawn = drawn;
        PlayerPrefsManager.Chapter = 1;
        PlayerPrefsManager.Level = 0;
        _host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        _host.Step();
        var land = SceneManager.FindObjectsOfType<MeshRenderer>()
            .Where(r => r.GameObject.Name is "Scenery" or "Horizon" or "Ground" or "Track").ToList();
        // Placed either way (their vertices are made only when something reads them: MeshTests).
        Assert.Equal(4, land.Select(r => r.GameObject.Name).Distinct().Count());
    }
}
