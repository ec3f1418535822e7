/*
 * Turns the argument list into one CommandLineOptions object, or into a single message that says
 * why it can't be used. TryParse works in two passes: a loop reads the arguments from left to
 * right and checks values one at a time, then a row of checks refuses combinations that make no
 * sense together. The helpers share the loop's index by reference, so an option that takes its
 * value from the next argument also moves the loop past it. The first problem found ends the
 * parse. BalanceRunner writes command lines out of these same options for its child processes, so
 * a renamed option or a stricter check here must be matched there.
 */
using System.Globalization;

namespace Railstorm.App;

/// <summary>Parses the command line of <c>railstorm</c>. Options take <c>--name value</c> or <c>--name=value</c>; a later value wins.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Plain help text that the parser does not read: a new case in TryParse has to be described
    /// here by hand, and so does a changed default or rule. The indentation of the closing quotes
    /// is cut from the lines, so the first one prints without leading spaces.
    /// </summary>
    public const string Usage = """
        railstorm [options]
          --data-dir DIR             store, logs and analytics in DIR (default: the user's data folder)
          --headless                 run without a window
          --autoplay                 a bot plays
          --levels N                 with --autoplay: play N runs, then exit
          --seed N                   seed of the game's random numbers
          --frames N                 exit after N frames
          --screenshot FILE          with --frames: save the last frame as PNG
          --scene NAME               start in a registered scene
          --validate-content [FILE]  check the shipped game data (or FILE), print a summary and exit
          --set key=value            override a setting (repeatable)
          --analytics-report         print the counts per event name of analytics.jsonl in the data folder
          --audio-capture FILE.wav   record the game's mixed sound to FILE.wav (and each clip's level to FILE.events.csv)
          --sound-check              play the menu, a boss level, a loss and every weapon headless and print each sound
                                     event's level in the mix (peak and RMS dBFS); exits non-zero when one is missing,
                                     too quiet, or the mix clips
          --start C-L                with --autoplay: start as a player who reached chapter C, level L (from 0)
          --frame-time T             headless frame time: seconds, 1/60, or a range 1/30..1/144 drawn each frame
          --balance                  play every level of the campaign with the bot at each skill and report the curve
            --seeds N                runs per level and skill (default 4)
            --jobs J                 runs at a time (default: all cores)
            --out DIR                where the CSV of every run and the chart go (default: balance-report)
            --skills LIST            skills to play, comma-separated (default: novice,average,expert)
            --straight N             also play N whole campaigns per skill straight through from a fresh store and
                                     compare their first tries with the table's
            --range C-L..C-L         play only these levels (or one, C-L), with the profiles and seeds of the whole report
          --record FILE              record the session into FILE: it replays to the same result (see --replay)
          --replay FILE              play a recording back (windowed, or with --headless) in a fresh data folder
                                     (or an empty --data-dir) and say "replay: identical" or where it differs
          --verbose                  show information lines on the console too (warnings and errors always show)
          --audit-screens DIR        visit every screen as a player, save each as DIR/NN-name.png and .json,
                                     print what is wrong on it; exits non-zero when anything is
          --help                     show this help
        developer:
          --bench-render             time the renderer on a scene of 2,000 static props and 100 moving objects;
                                     with --autoplay [--levels N], time the real game played by the bot instead
          --hold N                   with --bench-render --autoplay: draw three fight frames of the first level N
                                     times each without stepping the game, then the empty frame, and stop
        """;

    /// <summary>False with a message fit for the user when the arguments are unusable.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error)
    {
        // A null list is a mistake of the calling code and throws; bad text from the user comes
        // back as false with a message instead.
        ArgumentNullException.ThrowIfNull(args);
        // Filled in step by step while the loop runs, so after a false result it holds whatever
        // was read before the problem and should not be used.
        options = new CommandLineOptions();
        error = "";
        // The loop is not the only one to move i: TakeValue, TakeInt and --validate-content step
        // it onto the value they consume, and the i++ here then goes on to the next option.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first equals sign only: "--set=bot.skill=expert" gives the name
            // "--set" and the inline value "bot.skill=expert". The sign must come after at least
            // one letter of the name, so "--=x" stays whole and ends up as an unknown option. An
            // argument with a single dash is not split.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Compares the exact text, so "--Headless" is not recognised and falls to the default
            // case.
            switch (name)
            {
                // Only raises a flag; the rest of the line is still read and checked, so a mistake
                // after --help still makes the parse fail.
                case "--help" or "-h":
                    options.Help = true;
                    break;
                case "--verbose":
                    options.Verbose = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--analytics-report":
                    options.AnalyticsReport = true;
                    break;
                case "--balance":
                    options.Balance = true;
                    break;
                case "--sound-check":
                    options.SoundCheck = true;
                    break;
                case "--seeds":
                    // The minimum of 1 refuses zero and negative counts here, and leaves null as
                    // the sign that the option was not given, which the checks after the loop rely
                    // on.
                    if (!TakeInt(args, ref i, name, inline, 1, out int seeds, out error)) return false;
                    options.Seeds = seeds;
                    break;
                case "--straight":
                    if (!TakeInt(args, ref i, name, inline, 1, out int straight, out error)) return false;
                    options.Straight = straight;
                    break;
                case "--jobs":
                    if (!TakeInt(args, ref i, name, inline, 1, out int jobs, out error)) return false;
                    options.Jobs = jobs;
                    break;
                case "--out":
                    if (!TakeValue(args, ref i, name, inline, out var outDir, out error)) return false;
                    // TakeValue lets an empty value through when it is written as "--out=" or
                    // passed as an empty argument, so options that need text test for it
                    // themselves.
                    if (outDir.Length == 0) return Fail("--out needs a folder.", out error);
                    options.Out = outDir;
                    break;
                case "--skills":
                    if (!TakeValue(args, ref i, name, inline, out var skills, out error)) return false;
                    // Empty entries are dropped and blanks trimmed, so "novice, ,expert" names two
                    // skills, while "," names none and is caught by the count below.
                    foreach (var skill in skills.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (Railstorm.Content.BotSkill.Find(skill) is null)
                            return Fail($"--skills takes novice, average and expert; got '{skill}'.", out error);
                        // Stored in lower case and only once, in the order given. A second
                        // --skills adds to the list instead of replacing it.
                        if (!options.Skills.Contains(skill.ToLowerInvariant())) options.Skills.Add(skill.ToLowerInvariant());
                    }
                    if (options.Skills.Count == 0) return Fail("--skills needs at least one skill.", out error);
                    break;
                case "--start":
                    if (!TakeValue(args, ref i, name, inline, out var start, out error)) return false;
                    if (!TryLevel(start, out var startAt))
                        return Fail($"--start takes chapter-level counted from 0, such as 2-1; got '{start}'.", out error);
                    options.Start = startAt;
                    break;
                case "--range":
                    if (!TakeValue(args, ref i, name, inline, out var range, out error)) return false;
                    // A single level such as "1-3" has no ".." and gives one piece, so ends[0] and
                    // ends[^1] are the same text and the range starts and ends on that level.
                    var ends = range.Split("..");
                    if (ends.Length > 2 || !TryLevel(ends[0], out var first) || !TryLevel(ends[^1], out var last))
                        return Fail($"--range takes chapter-level..chapter-level counted from 0, such as 1-3..2-0; got '{range}'.", out error);
                    // Tuples compare by chapter first and by level only within the same chapter:
                    // 1-3..2-0 goes forward because 2 is above 1, although level 0 is below 3.
                    // Equal ends are allowed.
                    if (last.CompareTo(first) < 0)
                        return Fail($"--range goes forward through the campaign; {ends[^1]} comes before {ends[0]}.", out error);
                    options.Range = (first, last);
                    break;
                case "--frame-time":
                    if (!TakeValue(args, ref i, name, inline, out var frameTime, out error)) return false;
                    // FrameTimeSpec writes its own message into error, which is passed on to the
                    // user unchanged.
                    if (!FrameTimeSpec.TryParse(frameTime, out var spec, out error)) return false;
                    options.FrameTime = spec;
                    break;
                case "--bench-render":
                    options.BenchRender = true;
                    break;
                case "--hold":
                    if (!TakeInt(args, ref i, name, inline, 1, out int hold, out error)) return false;
                    options.Hold = hold;
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, name, inline, out var dir, out error)) return false;
                    if (dir.Length == 0) return Fail("--data-dir needs a folder.", out error);
                    options.DataDir = dir;
                    break;
                case "--scene":
                    if (!TakeValue(args, ref i, name, inline, out var scene, out error)) return false;
                    if (scene.Length == 0) return Fail("--scene needs a scene name.", out error);
                    options.Scene = scene;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, name, inline, out var shot, out error)) return false;
                    // Tested while parsing, so a wrong file type is reported before a session has
                    // been played for it.
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot saves a PNG file; '{shot}' does not end in .png.", out error);
                    options.Screenshot = shot;
                    break;
                case "--audio-capture":
                    if (!TakeValue(args, ref i, name, inline, out var wav, out error)) return false;
                    if (!wav.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--audio-capture writes a WAV file; '{wav}' does not end in .wav.", out error);
                    options.AudioCapture = wav;
                    break;
                case "--record":
                    if (!TakeValue(args, ref i, name, inline, out var record, out error)) return false;
                    options.Record = record;
                    break;
                case "--replay":
                    if (!TakeValue(args, ref i, name, inline, out var replay, out error)) return false;
                    options.Replay = replay;
                    break;
                case "--audit-screens":
                    if (!TakeValue(args, ref i, name, inline, out var auditDir, out error)) return false;
                    if (auditDir.Length == 0) return Fail("--audit-screens needs a folder.", out error);
                    options.AuditScreens = auditDir;
                    break;
                case "--frames":
                    if (!TakeInt(args, ref i, name, inline, 1, out int frames, out error)) return false;
                    options.Frames = frames;
                    break;
                case "--levels":
                    if (!TakeInt(args, ref i, name, inline, 1, out int levels, out error)) return false;
                    options.Levels = levels;
                    break;
                case "--seed":
                    // The lowest int as minimum switches the range check off: negative seeds and
                    // zero are valid.
                    if (!TakeInt(args, ref i, name, inline, int.MinValue, out int seed, out error)) return false;
                    options.Seed = seed;
                    break;
                case "--set":
                    if (!TakeValue(args, ref i, name, inline, out var assignment, out error)) return false;
                    int at = assignment.IndexOf('=', StringComparison.Ordinal);
                    // The key must hold more than blanks, but the value may be empty: "key="
                    // passes and "=value" does not. The pair is kept whole and in order, so
                    // repeated --set options pile up and the code that reads Settings has to split
                    // them.
                    if (at <= 0 || assignment[..at].Trim().Length == 0)
                        return Fail($"--set takes key=value; got '{assignment}'.", out error);
                    options.Settings.Add(assignment);
                    break;
                case "--validate-content":
                    options.ValidateContent = true;
                    // The file is optional, so TakeValue, which insists on a value, can't be used.
                    // A following argument is taken as the file unless it starts with "--": in
                    // "--validate-content --verbose" the second stays an option.
                    if (inline is not null) options.ValidateFile = inline;
                    else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) options.ValidateFile = args[++i];
                    break;
                default:
                    // Quotes the whole argument, inline value included, so the user sees what was
                    // typed.
                    return Fail(arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.", out error);
            }
        }

        // From here on options are checked against each other. This has to wait for the end of the
        // loop, because they may come in any order: "--frames 10 --screenshot a.png" is as good as
        // the reverse.
        if (options.Screenshot is not null && options.Frames is null)
            return Fail("--screenshot needs --frames N: it saves the last of N frames.", out error);
        if (options.Screenshot is not null && options.Headless)
            return Fail("--screenshot needs the window; it cannot be used with --headless.", out error);
        if (options.Levels is not null && !options.Autoplay)
            return Fail("--levels counts the bot's runs; use it with --autoplay.", out error);
        if (options.Start is not null && !options.Autoplay)
            return Fail("--start sets up the bot's progress; use it with --autoplay.", out error);
        // --balance is accepted without --headless because BalanceRunner hands the frame time to
        // child processes that it starts with --headless itself.
        if (options.FrameTime is not null && !options.Headless && !options.Balance)
            return Fail("--frame-time sets the headless clock; use it with --headless or --balance.", out error);
        if (!options.Balance && (options.Seeds is not null || options.Jobs is not null || options.Out is not null || options.Skills.Count > 0 || options.Straight is not null
                || options.Range is not null))
            return Fail("--seeds, --jobs, --out, --skills, --straight and --range belong to --balance.", out error);
        // Refusing --autoplay also shuts out --levels and --start, which were tied to it above.
        if (options.Balance && (options.Autoplay || options.Scene is not null || options.Frames is not null))
            return Fail("--balance plays its own runs; it cannot be used with --autoplay, --scene or --frames.", out error);
        if (options.AuditScreens is not null && options.Autoplay)
            return Fail("--audit-screens plays by itself; it cannot be used with --autoplay.", out error);
        // Lists what would compete with the recording. --levels needs no mention, since it can't
        // be given without --autoplay. A new option that changes how a session plays belongs in
        // this condition too.
        if (options.Replay is not null && (options.Record is not null || options.Autoplay || options.Scene is not null || options.Seed is not null
                || options.Settings.Count > 0 || options.Start is not null || options.AuditScreens is not null || options.Balance || options.BenchRender))
            return Fail("--replay plays what the recording holds (its seed, settings, scene and bot); it takes only --headless, --data-dir, --frames and --verbose.", out error);
        // --autoplay is left out on purpose of this condition: a session played by the bot can be
        // recorded.
        if (options.Record is not null && (options.AuditScreens is not null || options.Balance || options.BenchRender))
            return Fail("--record records a session of play; it cannot be used with --audit-screens, --balance or --bench-render.", out error);
        if (options.Hold is not null && !(options.BenchRender && options.Autoplay))
            return Fail("--hold draws held fight frames of the game benchmark; use it with --bench-render --autoplay.", out error);
        if (options.BenchRender && options.Headless)
            return Fail("--bench-render times the window's renderer; it cannot be used with --headless.", out error);
        return true;
    }

    /// <summary>
    /// Reads "2-1" as chapter 2, level 1. Only digits are accepted, without signs or blanks, so
    /// "2", "2-" and "-1-2" fail. Whether such a level exists in the campaign is not checked here.
    /// </summary>
    private static bool TryLevel(string text, out (int Chapter, int Level) level)
    {
        var parts = text.Split('-');
        level = default;
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int chapter)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            return false;
        level = (chapter, index);
        return true;
    }

    /// <summary>
    /// Prefers the inline value and otherwise consumes the next argument. That one is refused when
    /// it starts with "--", so "--out --jobs 4" reports a missing folder instead of using "--jobs"
    /// as its name; such a value can still be given as "--out=--name". A single dash is fine: for
    /// "--seed -5" at index 0, value becomes "-5" and i becomes 1.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inline, out string value, out string error)
    {
        error = "";
        if (inline is not null)
        {
            value = inline;
            return true;
        }
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            return Fail($"{name} needs a value.", out error);
        }
        value = args[++i];
        return true;
    }

    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string name, string? inline, int minimum, out int value, out string error)
    {
        // Needed before the early return, since an out parameter must be set on every path.
        value = 0;
        if (!TakeValue(args, ref i, name, inline, out var text, out error)) return false;
        // Allows a leading sign but no blanks, decimals or group separators. A number too large
        // for an int, such as 3000000000, fails here as well and gets the same message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
            return Fail($"{name} takes a whole number; got '{text}'.", out error);
        if (value < minimum)
            return Fail($"{name} must be at least {minimum}; got {value}.", out error);
        return true;
    }

    /// <summary>
    /// Sets the message and returns false in one expression, so callers can write "return
    /// Fail(...)" and never leave with false but no explanation.
    /// </summary>
    private static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }
}
