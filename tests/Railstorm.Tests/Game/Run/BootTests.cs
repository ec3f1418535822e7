/*
 * Covers what happens around the start of a game: the loading bar and the switch to the game
 * scene, the requested resolution, and spawning on enable. Each test creates a HeadlessHost, sets
 * up scenes or bare objects on it, and reads the resulting state. Where time matters the test
 * steps the frames itself, so frame length and count are exact.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Run;

public sealed class BootTests
{
    [Fact]
    public void The_loading_bar_climbs_to_078_holds_and_shows_09_as_the_game_scene_loads()
    {
        using var host = new HeadlessHost();
        var loaded = new List<string>();
        host.Runtime.Scenes.Register(SceneCatalog.Loading, LoadingScene.Build);
        host.Runtime.Scenes.Register("GamePlay", _ => { });
        host.Runtime.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        host.Runtime.Scenes.LoadNow(SceneCatalog.Loading);
        var bar = SceneManager.FindObjectOfType<ProgressBar>()!;

        var fills = new List<float>();
        for (int i = 0; i < 120 && loaded.Count < 2; i++)
        {
            // Read before the step, so the list ends with the value held before the scene change;
            // the final 0.9 is read after the loop.
            fills.Add(bar.image!.FillAmount);
            host.Step(1, 0.005f);
        }
        Assert.Equal(new[] { "Loading", "GamePlay" }, loaded);
        Assert.InRange(fills.Max(), 0.779f, 0.781f);
        Assert.Contains(fills, f => MathF.Abs(f - 0.52f) < 1e-4f);
        Assert.Equal(0.9f, bar.image!.FillAmount, 4);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.005f)]
    public void The_loading_bar_lasts_about_half_a_second_whatever_the_frame_rate(float frameTime)
    {
        using var host = new HeadlessHost();
        string? loaded = null;
        host.Runtime.Scenes.Register(SceneCatalog.Loading, LoadingScene.Build);
        host.Runtime.Scenes.Register("GamePlay", _ => { });
        host.Runtime.Scenes.LoadNow(SceneCatalog.Loading);
        // Subscribed after the loading scene is in, so the first name caught is that of the next
        // scene.
        host.Runtime.Scenes.SceneLoaded += s => loaded = s.Name;
        float start = Time.Now;

        for (int i = 0; i < 1000 && loaded is null; i++) host.Step(1, frameTime);

        Assert.Equal("GamePlay", loaded);
        // The allowance of three frames covers rounding up to whole frames: at 1/30 second the
        // limit is 0.6 seconds.
        Assert.InRange(Time.Now - start, 0.5f, 0.5f + 3 * frameTime);
    }

    [Fact]
    public void The_resolution_is_the_scaled_screen_size()
    {
        using var host = new HeadlessHost();
        host.Runtime.Screen.Width = 1080;
        host.Runtime.Screen.Height = 2340;
        var resolution = new GameObject().AddComponent<AvoidMobileNativeResolution>();
        resolution.overideScale = 0.5f;
        host.Step();
        Assert.Equal((540, 1170, true, 60), host.Runtime.Screen.RequestedResolution);
    }

    [Fact]
    public void Spawn_on_enable_creates_nothing_while_the_train_stands_at_a_station()
    {
        using var host = new HeadlessHost();
        int built = 0;
        var template = new Template("thing", () =>
        {
            built++;
            return new GameObject("thing");
        });
        try
        {
            // The flag reads against its name: false while the train stands at a station, true
            // while it drives.
            GameManager.IsPlayerOnStation = false;
            var spawner = new GameObject("spawner");
            // The object is inactive while its component is filled in, so enabling it first
            // happens with the template and the count in place.
            spawner.SetActive(false);
            var component = spawner.AddComponent<SpawnOnEnable>();
            component.ObjectToSpawn = template;
            component.spawnCount = 3;
            spawner.SetActive(true);
            Assert.Equal(0, built);

            GameManager.IsPlayerOnStation = true;
            spawner.SetActive(false);
            spawner.SetActive(true);
            Assert.Equal(3, built);
        }
        finally
        {
            GameManager.IsPlayerOnStation = true;
        }
    }
}
