using System.Globalization;
using System.Runtime.ExceptionServices;
using Railstorm.App.Platform;
using Railstorm.App.Audit;
using Railstorm.App.Rendering;
using Railstorm.App.Ui;
using Railstorm.App.Window;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Replay;
using Railstorm.Engine.Sdk;

namespace Railstorm.App;

/// <summary>
/// The <c>railstorm</c> program: reads the command line, prepares the data folder, log, settings and store, builds the
/// runtime with the content, then steps it headless or in the window until told to stop.
/// </summary>
internal static class RailstormApp
{
    /// <summary>
    /// Seconds added to the manual clock per headless step, so 600 frames are 10 seconds on the
    /// clock however long they take to compute.
    /// </summary>
    public const float HeadlessFrameTime = 1f / 60f;

    /// <param name="configure">Called after the content is installed (tests register extra scenes here).</param>
    /// <returns>The process exit code (<see cref="ExitCodes"/>).</returns>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<Runtime>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            stderr.WriteLine($"railstorm: {error}");
            stderr.WriteLine("Run 'railstorm --help' for the options.");
            return ExitCodes.BadArguments;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }
        if (options.ValidateContent) return ContentValidation.Run(options.ValidateFile, stdout);
        if (options.Balance) return Balance.BalanceReport.Run(options, stdout, stderr);
        if (options.SoundCheck) return Sound.SoundCheck.Run(stdout, options.Seed ?? 1);

        ReplayRecording? replay = null;
        string? replayDir = null;
        if (options.Replay is { } replayPath)
        {
            replay = ReplaySession.Load(replayPath, stderr);
            if (replay is null) return ExitCodes.ReplayUnplayable;
            replayDir = ReplaySession.DataFolder(options.DataDir, out var replayError);
            if (replayDir is null)
            {
                stderr.WriteLine($"railstorm: {replayError}.");
                return ExitCodes.BadArguments;
            }
        }

        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(replayDir ?? options.DataDir ?? DataFolder.Default());
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"railstorm: cannot use the data folder '{options.DataDir ?? DataFolder.Default()}': {e.Message}");
            return options.DataDir is null ? ExitCodes.Failed : ExitCodes.BadArguments;
        }

        if (options.AnalyticsReport) return PrintAnalyticsReport(dataDir, stdout, stderr);
        if (options.Screenshot is { } shot && !ScreenshotFolderUsable(shot, out var shotError))
        {
            stderr.WriteLine($"railstorm: {shotError}");
            return ExitCodes.BadArguments;
        }

        using var folderLock = DataFolder.TryLock(dataDir, out var lockError);
        if (folderLock is null)
        {
            stderr.WriteLine($"railstorm: {lockError}.");
            return ExitCodes.DataFolderInUse;
        }

        // The console is for what needs the player's attention; the log file keeps everything.
        var console = new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning };
        FileLogSink? file = null;
        Log.AddSink(console);
        try
        {
            try
            {
                file = new FileLogSink(Path.Combine(dataDir, "railstorm.log"));
                Log.AddSink(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The log file cannot be written ({e.Message}); logging to the console only.");
            }
            using var stop = StopSignals.Listen();
            if (replay is not null) ReplaySession.Announce(replay, options.Replay!, dataDir, stdout);
            return RunGame(options, replay, dataDir, stdout, stderr, configure, stop);
        }
        catch (ReplayFormatException e)
        {
            stderr.WriteLine($"railstorm: cannot play the replay '{options.Replay}': {e.Message}");
            return ExitCodes.ReplayUnplayable;
        }
        catch (StoreUnavailableException e)
        {
            // One line for the player; nothing was moved or deleted.
            file?.Write(LogLevel.Error, e.Message);
            stderr.WriteLine($"railstorm: {e.Message}.");
            return ExitCodes.Failed;
        }
        catch (Exception e)
        {
            Log.Exception(e, "railstorm stopped");
            stderr.WriteLine($"railstorm: stopped by an error: {e.Message}");
            return ExitCodes.Failed;
        }
        finally
        {
            Log.RemoveSink(console);
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    private static int RunGame(CommandLineOptions options, ReplayRecording? replay, string dataDir, TextWriter stdout, TextWriter stderr, Action<Runtime>? configure, StopSignals stop)
    {
        ContentPack.PrepareInBackground();
        Settings settings;
        if (replay is not null)
        {
            settings = ReplaySession.SettingsOf(replay);
        }
        else
        {
            settings = new Settings();
            settings.LoadUserFile(Path.Combine(dataDir, "settings.json"));
            foreach (var assignment in options.Settings) settings.TryOverride(assignment);
            // Nobody taps "Close" headless: advertisements finish by themselves unless a setting says otherwise.
            if (options.Headless && settings["ads.autoWatch"] is null) settings.Override("ads.autoWatch", "true");
        }

        bool headless = options.Headless;
        // The audit steps a fixed frame time in the window too, so it plays as fast as the machine allows.
        IClock clock = replay is not null ? new TapeClock(replay.StartTime.Clock)
            : headless || options.AuditScreens is not null ? new ManualClock() : new RealClock();

        Runtime Install()
        {
            var store = OpenStore(settings, dataDir);
            if (replay is not null) ReplaySession.RestoreStore(store, replay);
            var built = new Runtime(new RuntimeOptions
            {
                Clock = clock,
                Store = store,
                DataPath = dataDir,
                Seed = replay?.Seed ?? options.Seed,
                Settings = settings,
            });
            try
            {
                ContentPack.Install(built);
            }
            catch
            {
                built.Dispose();
                throw;
            }
            return built;
        }

        // Below these the portrait interface can no longer be read or pressed. The window's size is read before the
        // content is installed, so the shipped defaults come first.
        ContentPack.LoadSettingsDefaults(settings);
        int width = settings.GetInt("window.width", 540, MinimumWindowWidth, 16384);
        int height = settings.GetInt("window.height", 960, MinimumWindowHeight, 16384);

        GameWindow? window = null;
        string windowError = "";
        Runtime installed;
        if (headless)
        {
            installed = Install();
        }
        else
        {
            // Software GL takes about a tenth of a second to start, as long as the content takes to install: the
            // content is installed on a thread of its own meanwhile (which ends with it, so no other work finds the
            // runtime current there). Opening the window touches nothing of the runtime.
            Runtime? built = null;
            ExceptionDispatchInfo? failure = null;
            var installer = new Thread(() =>
            {
                try
                {
                    built = Install();
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
            }) { Name = "Content install", IsBackground = true };
            // The settings are read here before the install starts using them on its thread.
            bool sizeChosen = settings.IsSetByPlayer("window.width") || settings.IsSetByPlayer("window.height");
            installer.Start();
            window = OpenWindow(options, sizeChosen, dataDir, width, height, out windowError);
            installer.Join();
            if (failure is not null)
            {
                window?.Dispose();
                failure.Throw();
            }
            installed = built!;
            installed.MakeCurrent();
        }
        using var runtime = installed;
        using var windowScope = window;
        if (!headless && window is null)
        {
            stderr.WriteLine($"railstorm: cannot open the game window: {windowError}. Use --headless to run without a window.");
            return ExitCodes.NoDisplay;
        }

        configure?.Invoke(runtime);
        settings.WarnUnknownKeys();
        if (options.Start is var (startChapter, startLevel))
        {
            var skill = BotSkill.FromSettings(settings);
            try
            {
                ProgressProfile.Build(Railstorm.Game.GameConfigsSO.Instance, startChapter, startLevel, skill).Store();
            }
            catch (ArgumentOutOfRangeException)
            {
                stderr.WriteLine($"railstorm: --start {startChapter}-{startLevel}: the campaign has no such level.");
                return ExitCodes.BadArguments;
            }
        }

        runtime.Screen.Width = width;
        runtime.Screen.Height = height;
        runtime.Application.TargetFrameRate = FrameCap(settings);

        // A window draws the world from its first frame on, so what only a drawing needs is built from the first scene.
        if (!headless) runtime.GetSystem<RenderWorld>().IsDrawn = true;

        if (options.BenchRender)
        {
            return options.Autoplay
                ? GameBenchmark.Run(runtime, window!, options.Levels ?? 2, stdout, stderr, stop, options.Hold ?? 0)
                : RenderBenchmark.Run(runtime, window!, stdout, stop);
        }

        string scene = replay?.StartScene ?? options.Scene ?? SceneCatalog.Loading;
        if (!runtime.Scenes.IsRegistered(scene))
        {
            var names = runtime.Scenes.RegisteredNames.Order(StringComparer.Ordinal);
            stderr.WriteLine($"railstorm: there is no scene named '{scene}'. Registered scenes: {string.Join(", ", names)}.");
            return ExitCodes.BadArguments;
        }

        var recorder = replay is null ? ReplaySession.CreateRecorder(options, settings, runtime.Application.TargetFrameRate) : null;
        ReplayPlayer? player = null;
        var runLines = new List<string>();
        TextWriter runOutput = stdout;
        if (recorder is not null)
        {
            runtime.AddSystem(recorder);
            runOutput = new RunLineTee(stdout, recorder.NoteRunLine);
        }
        if (replay is not null)
        {
            replay.StartTime.Restore(runtime);
            player = new ReplayPlayer(replay, (TapeClock)clock);
            runtime.AddSystem(player);
            runOutput = new RunLineTee(stdout, runLines.Add);
        }
        bool autoplay = replay is not null ? replay.AutoplayLevels >= 0 : options.Autoplay;
        int levels = replay is not null ? Math.Max(replay.AutoplayLevels, 0) : options.Levels ?? 0;

        {
            PlatformBackends.Install(runtime, windowed: window is not null);
            if (window is not null) ReloadCollection.Install(runtime);
            using var capture = StartAudioCapture(runtime, options.AudioCapture, stderr, out bool captureFailed);
            if (captureFailed) return ExitCodes.BadArguments;
            recorder?.Begin(scene, autoplay ? levels : -1, windowed: window is not null);
            runtime.Scenes.LoadNow(scene);
            if (options.AuditScreens is not null) return ScreenAudit.Run(runtime, (ManualClock)clock, window, options.AuditScreens, stdout);

            IAutoplayDriver? driver = null;
            // The bot prints its runs. A person's are kept in the recording and printed by its replay; while they
            // play, the line goes to the log only, so the console stays quiet.
            if (!autoplay && player is not null) RunLineWatcher.Install(runtime, runOutput.WriteLine);
            else if (!autoplay && recorder is not null)
            {
                RunLineWatcher.Install(runtime, line =>
                {
                    recorder.NoteRunLine(line);
                    Log.Info(line);
                });
            }
            if (autoplay)
            {
                driver = runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(levels, runOutput));
                if (driver is null) Log.Warning("--autoplay: no bot is registered; the game runs unattended.");
            }

            var loop = new Loop(options, driver, stop, recorder, player);
            int code = window is null
                ? player is not null ? RunReplayHeadless(runtime, loop) : RunHeadless(runtime, (ManualClock)clock, loop)
                : RunWindowed(runtime, window, loop, dataDir);
            if (replay is null) window?.Placement.Save(dataDir);
            if (recorder is not null && options.Record is { } recordPath && !ReplaySession.Save(recorder, recordPath) && code == ExitCodes.Ok)
                code = ExitCodes.Failed;
            if (recorder is { IsRing: true }) Log.Info(ReplaySession.DescribeRing(recorder));
            if (player is not null && stop.Received is null && code == ExitCodes.Ok) code = ReplaySession.Report(player, runtime, runLines, stdout);
            if (stop.Received is { } signal)
            {
                // A polite stop is a clean end: the store is closed (and its log merged) as the runtime is disposed.
                Log.Info($"Stopped by {signal} after {runtime.Time.FrameCount} frames.");
                return runtime.UnhandledExceptionCount > 0 ? ExitCodes.Failed : ExitCodes.Ok;
            }
            if (window is not null && window.CloseRequested) Log.Info("The window was closed.");

            if (runtime.UnhandledExceptionCount > 0)
            {
                stderr.WriteLine($"railstorm: {runtime.UnhandledExceptionCount} unhandled exception(s) during the run; see the log.");
                return ExitCodes.Failed;
            }
            if (code == ExitCodes.Ok && driver is not null && driver.ExitCode != 0) return driver.ExitCode;
            return code;
        }
    }

    /// <summary>The window, opened as it was left unless the player asked for a size; null (and why) if none opens.</summary>
    private static GameWindow? OpenWindow(CommandLineOptions options, bool sizeChosen, string dataDir, int width, int height, out string error)
    {
        if (options.BenchRender)
            return GameWindow.TryOpen(width, height, options.Autoplay ? "Railstorm game benchmark" : "Railstorm render benchmark", out error);
        var placement = sizeChosen ? null : WindowPlacement.Load(dataDir, MinimumWindowWidth, MinimumWindowHeight);
        var window = GameWindow.TryOpen(placement?.Width ?? width, placement?.Height ?? height, "Railstorm", out error);
        if (window is not null && placement is not null) window.Restore(placement);
        return window;
    }

    private static AudioCapture? StartAudioCapture(Runtime runtime, string? path, TextWriter stderr, out bool failed)
    {
        failed = false;
        if (path is null) return null;
        try
        {
            return AudioCapture.Start(runtime, Path.GetFullPath(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"railstorm: cannot record the sound to '{path}': {e.Message}");
            failed = true;
            return null;
        }
    }

    private static int FrameCap(Settings settings)
    {
        int fps = settings.GetInt("window.fps", 60);
        if (fps > 0) return settings.GetInt("window.fps", 60, 1, 1000);
        // 0 or less would be a frame every never: the cap falls back to the default.
        Log.Warning($"Setting 'window.fps' = {fps} is not a frame rate; using 60.");
        return 60;
    }

    public const int MinimumWindowWidth = 270;
    public const int MinimumWindowHeight = 480;

    private static int PrintAnalyticsReport(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        string path = Path.Combine(dataDir, AnalyticsSdk.FileName);
        AnalyticsReport.Counts counts;
        try
        {
            counts = AnalyticsReport.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"railstorm: cannot read the analytics file '{path}': {e.Message}");
            return ExitCodes.Failed;
        }
        stdout.Write(AnalyticsReport.Format(counts, path));
        return ExitCodes.Ok;
    }

    /// <summary>A screenshot may go into a new folder only when that folder's parent exists, so a typo cannot scatter folders.</summary>
    private static bool ScreenshotFolderUsable(string shot, out string error)
    {
        error = "";
        string full;
        try
        {
            full = Path.GetFullPath(shot);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--screenshot: '{shot}' is not a usable file name ({e.Message}).";
            return false;
        }
        if (Directory.Exists(full))
        {
            error = $"--screenshot: '{shot}' is a folder; give the name of a .png file.";
            return false;
        }
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || Directory.Exists(folder)) return true;
        string? parent = Path.GetDirectoryName(folder);
        if (parent is not null && Directory.Exists(parent)) return true;
        error = $"--screenshot: the folder '{folder}' does not exist, nor does its parent; create it first.";
        return false;
    }

    private static IKeyValueStore OpenStore(Settings settings, string dataDir)
    {
        string kind = settings.GetString("store", "sqlite").Trim().ToLowerInvariant();
        if (kind == "memory")
        {
            Log.Info("Progress is kept in memory only (store=memory); nothing is saved.");
            return new MemoryKeyValueStore();
        }
        // An unknown name falls through to SQLite, so a typing error in the setting does not cost
        // the player the saved progress.
        if (kind != "sqlite") Log.Warning($"Unknown store '{kind}'; using the SQLite store.");
        return new SqliteKeyValueStore(Path.Combine(dataDir, "progress.db"));
    }

    /// <summary>What the frame loops need besides the runtime.</summary>
    private sealed record Loop(CommandLineOptions Options, IAutoplayDriver? Driver, StopSignals Stop, ReplayRecorder? Recorder, ReplayPlayer? Player);

    // A replay steps exactly the recorded frames, on the recorded clock.
    private static int RunReplayHeadless(Runtime runtime, Loop loop)
    {
        long frames = 0;
        while (loop.Stop.Received is null && !(loop.Options.Frames is int limit && frames >= limit) && loop.Player!.NextFrame())
        {
            runtime.Step();
            frames++;
        }
        return ExitCodes.Ok;
    }

    private static int RunHeadless(Runtime runtime, ManualClock clock, Loop loop)
    {
        var (options, driver, stop, _, _) = loop;
        if (options.Frames is null && driver is null)
            Log.Info("Headless: running until the game quits (--frames N stops after N frames).");
        long frames = 0;
        var frameTime = options.FrameTime ?? FrameTimeSpec.Default;
        // Its own dice, so an uneven clock does not shift the game's random numbers.
        var jitter = new Random(options.Seed ?? 1);
        // Nothing draws and the bot plays through the game's own calls: the interface is laid out when input or a
        // hit test needs it, not after every frame.
        if (driver is not null && runtime.FindSystem<Railstorm.Engine.Ui.UiSystem>() is { } ui) ui.LayoutOnDemand = true;
        while (!runtime.Application.QuitRequested && stop.Received is null)
        {
            if (options.Frames is int limit && frames >= limit) break;
            if (driver is { Finished: true }) break;
            clock.Advance(frameTime.Next(jitter));
            runtime.Step();
            frames++;
        }
        return ExitCodes.Ok;
    }

    private static int RunWindowed(Runtime runtime, GameWindow window, Loop loop, string dataDir)
    {
        var (options, driver, stop, recorder, player) = loop;
        using var renderer = new SceneRenderer();
        int code = ExitCodes.Ok;
        long frames = 0;
        bool screenshotTaken = false;
        while (!window.CloseRequested && !runtime.Application.QuitRequested && stop.Received is null)
        {
            if (driver is { Finished: true } && player is null) break;
            window.Sync(runtime, focus: player is null);
            if (player is not null)
            {
                // The recorded window size holds for the game; the window follows it.
                if (!player.NextFrame()) break;
                window.Follow(runtime.Screen);
            }
            runtime.Step();

            GameWindow.BeginFrame();
            renderer.Render(runtime);
            UiRenderer.Draw(runtime);
            frames++;

            bool last = options.Frames is int limit && frames >= limit;
            if (last && options.Screenshot is { } shot)
            {
                if (GameWindow.SaveScreenshot(Path.GetFullPath(shot))) screenshotTaken = true;
                else code = ExitCodes.Failed;
            }
            if (GameWindow.ScreenshotKeyPressed(runtime)) GameWindow.SaveScreenshot(ScreenshotPath(dataDir));
            if (player is null && runtime.GetSystem<InputSystem>().GetKeyDown(KeyCode.F9)) FaultReport.Write(runtime, recorder, dataDir, Console.Out, screenshot: true);
            window.EndFrame(runtime.Application.TargetFrameRate);
            if (last) break;
        }
        if (options.Screenshot is not null && !screenshotTaken && code == ExitCodes.Ok && stop.Received is null)
        {
            // The window closed (or the game quit) before the last frame: say so rather than leave no file silently.
            Log.Error($"The game stopped after {frames} of {options.Frames} frames; no screenshot was saved.");
            code = ExitCodes.Failed;
        }
        return code;
    }

    private static string ScreenshotPath(string dataDir)
    {
        // Milliseconds keep apart shots taken within one second, and the invariant culture keeps
        // the same calendar and format on every machine.
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(dataDir, "screenshots", $"railstorm-{stamp}.png");
    }
}
