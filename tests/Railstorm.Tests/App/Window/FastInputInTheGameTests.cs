/*
 * Runs the shipped content on a headless host with a virtual input backend and checks that input
 * shorter than a frame still reaches the menu, the pause panel and the weapon. The constructor
 * loads the GamePlay scene and steps one second before the test starts. CentreOf turns the probe's
 * reply into a click position, and the test then alternates input, stepping and reading game
 * state.
 */
using System.Numerics;
using Railstorm.App.Window;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.App.Window;

/// <summary>The game played with presses and releases that each fall within one frame, as xdotool or a touchpad gives them.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FastInputInTheGameTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "railstorm-fast-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly VirtualInputBackend _input;

    public FastInputInTheGameTests()
    {
        Directory.CreateDirectory(_dataDir);
        _host = ContentHost.Start(dataPath: _dataDir);
        // Reachability is forced, so the run does not depend on the machine's network.
        _host.Runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _input = VirtualInputBackend.Install(_host.Runtime);
        _host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        _host.StepSeconds(1f);
    }

    public void Dispose()
    {
        // The host goes first, because the directory it was given as data path is deleted next.
        _host.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    // Where a script finds the button: the probe's reply line (name, state, x, y, width, height, hit, text).
    private Vector2 CentreOf(string name)
    {
        var fields = _host.Runtime.GetSystem<UiProbe>().Describe([name]).TrimEnd('\n').Split('\t');
        Assert.Equal("shown", fields[1]);
        // With a hit of 0 a click at the centre would not reach the button. An x of 195, y of 405
        // and size of 150 x 150 give the centre (270, 480).
        Assert.Equal("1", fields[6]);
        return new Vector2(float.Parse(fields[2]) + float.Parse(fields[4]) / 2f, float.Parse(fields[3]) + float.Parse(fields[5]) / 2f);
    }

    [Fact]
    public void One_fast_click_on_play_starts_the_run_and_fast_taps_pause_resume_and_fire()
    {
        var game = SceneManager.FindObjectOfType<GameManager>()!;
        _input.ClickWithinFrame(CentreOf("PlayButton"));
        _host.StepSeconds(1f);
        Assert.True(game.GameHud!.ActiveInHierarchy);
        Assert.StartsWith("PlayButton\thidden\t", _host.Runtime.GetSystem<UiProbe>().Describe(["PlayButton"]));

        var pause = SceneManager.FindObjectOfType<PausePanel>()!;
        _input.TapWithinFrame(KeyCode.Escape);
        _host.Step();
        Assert.True(pause.IsPaused);
        _input.TapWithinFrame(KeyCode.Escape);
        _host.Step();
        Assert.False(pause.IsPaused);

        // A click in the open view fires one shot.
        _host.StepSeconds(2f);
        var weapon = SceneManager.FindObjectOfType<PlayerWeaponsManager>()!.GetActiveWeapon()!;
        int shots = 0;
        // Subscribed only now, so the count covers the click below and no earlier shot.
        weapon.OnShoot += () => shots++;
        _input.ClickWithinFrame(new Vector2(270f, 600f));
        _host.StepSeconds(0.5f);
        Assert.Equal(1, shots);
    }
}
