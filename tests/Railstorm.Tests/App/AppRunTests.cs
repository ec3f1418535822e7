/*
 * Runs the whole application through RailstormApp.Run and checks what a user would notice: the
 * exit code, the printed text and the files in the data folder. Most tests stay in this process
 * and pass string writers plus, where needed, a callback that receives the Runtime before the
 * first scene loads, so that it can register scenes, subscribe to events or swap the bot factory.
 * The last two tests start railstorm.dll as a child process through RunProcess, because they
 * depend on environment variables and on the real output streams. Each test has its own data
 * folder, which Dispose removes.
 */
using System.Diagnostics;
using Railstorm.App;
using Railstorm.Engine;

namespace Railstorm.Tests.App;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. That matters here
/// because a run works on static state, as does the counter below.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AppRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each one a fresh folder.
    /// The folder is not created here: that is left to the run or to the test.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "railstorm-app-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose()
    {
        _out.Dispose();
        _err.Dispose();
        // A test whose run ended before a folder was made gets a DirectoryNotFoundException here,
        // which is an IOException, so a missing folder does not fail the test.
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class FrameCounter : Behaviour
    {
        /// <summary>
        /// The component is created inside the scene callback and the test holds no reference to
        /// it, so the count is static. It outlives a run and has to be set to zero before one.
        /// </summary>
        public static int Frames;
        protected override void Update() => Frames++;
    }

    [Fact]
    public void Headless_run_steps_the_requested_frames_and_sets_up_the_data_folder()
    {
        FrameCounter.Frames = 0;
        // The scene named by --scene exists only because the callback registers it, so the
        // callback must run before the start scene is looked up. Its single component counts one
        // Update per frame, hence exactly 12.
        int code = RailstormApp.Run(["--headless", "--frames", "12", "--data-dir", _dataDir, "--scene", "Counted", "--set", "window.width=720"],
            _out, _err, runtime => runtime.Scenes.Register("Counted", _ => new GameObject("counter").AddComponent<FrameCounter>()));

        Assert.Equal(0, code);
        Assert.Equal(12, FrameCounter.Frames);
        Assert.True(File.Exists(Path.Combine(_dataDir, "progress.db")));
        Assert.True(File.Exists(Path.Combine(_dataDir, "railstorm.log")));
    }

    [Fact]
    public void User_settings_and_overrides_reach_the_runtime_and_store_memory_writes_nothing()
    {
        Directory.CreateDirectory(_dataDir);
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), """{ "window.width": 600, "window.height": 800 }""");
        (int, int) size = default;
        // The file gives 600 x 800 and --set replaces just the height, so 600 x 1000 shows both
        // sources and their order. The size is copied when a scene loads, because the Runtime is
        // reachable only through the callback.
        int code = RailstormApp.Run(["--headless", "--frames", "1", "--data-dir", _dataDir, "--set", "window.height=1000", "--set", "store=memory"],
            _out, _err, runtime => runtime.Scenes.SceneLoaded += _ => size = (runtime.Screen.Width, runtime.Screen.Height));

        Assert.Equal(0, code);
        Assert.Equal((600, 1000), size);
        Assert.False(File.Exists(Path.Combine(_dataDir, "progress.db")));
    }

    [Fact]
    public void An_unhandled_exception_in_a_frame_fails_the_run()
    {
        // The component throws in each of the three frames and all three are counted, so an
        // exception does not stop the frame loop. It shows in the exit code once the run is over.
        int code = RailstormApp.Run(["--headless", "--frames", "3", "--data-dir", _dataDir, "--scene", "Broken"],
            _out, _err, runtime => runtime.Scenes.Register("Broken", _ => new GameObject("bad").AddComponent<Thrower>()));

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("3 unhandled exception(s)", _err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_scene_lists_the_registered_ones()
    {
        // No callback is passed, so the names listed in the message are those the application
        // registers itself, Loading among them.
        int code = RailstormApp.Run(["--headless", "--frames", "1", "--data-dir", _dataDir, "--scene", "Nowhere"], _out, _err);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("no scene named 'Nowhere'", _err.ToString(), StringComparison.Ordinal);
        Assert.Contains("Loading", _err.ToString(), StringComparison.Ordinal);
    }

    private sealed class ScriptedBot : IAutoplayDriver
    {
        private Runtime? _runtime;
        private AutoplayRequest? _request;
        /// <summary>
        /// False until Attach has handed over the runtime, then true from frame 5 on.
        /// </summary>
        public bool Finished => _runtime is not null && _runtime.Time.FrameCount >= 5;
        public int ExitCode => 0;

        public void Attach(Runtime runtime, AutoplayRequest request)
        {
            _runtime = runtime;
            _request = request;
            request.Output.WriteLine($"bot levels={request.Levels}");
        }
    }

    [Fact]
    public void Autoplay_runs_until_the_bot_is_finished()
    {
        ScriptedBot? bot = null;
        // There is no --frames here, so the run ends through the bot's Finished; a bot that stayed
        // unfinished would hang the test. The captured variable proves that the replaced factory
        // was called.
        int code = RailstormApp.Run(["--headless", "--autoplay", "--levels", "2", "--data-dir", _dataDir], _out, _err,
            runtime => runtime.GetSystem<AutoplaySystem>().Factory = () => bot = new ScriptedBot());

        Assert.Equal(0, code);
        Assert.NotNull(bot);
        Assert.Contains("bot levels=2", _out.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_executable_reports_bad_arguments_and_a_missing_display_by_exit_code()
    {
        Assert.Equal(ExitCodes.BadArguments, RunProcess(["--frames", "0"], display: null, out var stderr));
        Assert.Contains("--frames must be at least 1", stderr, StringComparison.Ordinal);

        // Without --headless the run needs a window, and the error has to point the user to that
        // option.
        Assert.Equal(ExitCodes.NoDisplay, RunProcess(["--frames", "1", "--data-dir", _dataDir], display: "", out stderr));
        Assert.Contains("--headless", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void The_console_shows_only_warnings_and_errors_unless_verbose_while_the_log_keeps_everything()
    {
        string[] args = ["--headless", "--frames", "240", "--data-dir", _dataDir];
        Assert.Equal(ExitCodes.Ok, RunProcess(args, display: null, out var stderr, out var stdout));
        Assert.DoesNotContain("[info]", stdout + stderr, StringComparison.Ordinal);
        Assert.Contains("Ombrel: ", File.ReadAllText(Path.Combine(_dataDir, "railstorm.log")), StringComparison.Ordinal);

        // The arguments and the data folder are those of the first run, so --verbose alone
        // accounts for the info lines on the console.
        Assert.Equal(ExitCodes.Ok, RunProcess([.. args, "--verbose"], display: null, out _, out stdout));
        Assert.Contains("[info] Ombrel: ", stdout, StringComparison.Ordinal);
    }

    private static int RunProcess(string[] args, string? display, out string stderr) => RunProcess(args, display, out stderr, out _);

    private static int RunProcess(string[] args, string? display, out string stderr, out string stdout)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The application is expected beside the test assembly and is started by the dotnet host,
        // which must be on the PATH.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "railstorm.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Null lets the child inherit the display settings of this process. Any other value
        // replaces both variables, since a Wayland session would otherwise still offer a display;
        // the change reaches the child alone.
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
            psi.Environment["WAYLAND_DISPLAY"] = "";
        }
        using var child = Process.Start(psi)!;
        // Both streams must be drained at once. If output were read to its end first, a child that
        // filled the error pipe would block, and both processes would wait for each other.
        var errTask = child.StandardError.ReadToEndAsync();
        stdout = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        stderr = errTask.Result;
        return child.ExitCode;
    }
}
