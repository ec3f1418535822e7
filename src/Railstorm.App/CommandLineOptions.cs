namespace Railstorm.App;

/// <summary>What the command line asked for; see <see cref="CommandLine"/>.</summary>
internal sealed class CommandLineOptions
{
    public string? DataDir { get; set; }
    public bool Headless { get; set; }
    public bool Autoplay { get; set; }
    public int? Levels { get; set; }
    public int? Seed { get; set; }
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? Scene { get; set; }
    public bool ValidateContent { get; set; }
    public string? ValidateFile { get; set; }
    public List<string> Settings { get; } = new();
    public bool Help { get; set; }
    /// <summary>WAV file that receives the game's mixed sound.</summary>
    public string? AudioCapture { get; set; }
    /// <summary>Information lines go to the console too, not only to the log file.</summary>
    public bool Verbose { get; set; }

    /// <summary>Print the counts per event name of the analytics file in the data folder, then exit.</summary>
    public bool AnalyticsReport { get; set; }

    /// <summary>With --autoplay: start from the stored progress of a player who reached this chapter and level (from 0).</summary>
    public (int Chapter, int Level)? Start { get; set; }

    /// <summary>Headless frame time, fixed or varying per frame.</summary>
    public FrameTimeSpec? FrameTime { get; set; }

    /// <summary>Play the campaign with the bot at several skills and report the curve.</summary>
    public bool Balance { get; set; }
    public bool SoundCheck { get; set; }
    public int? Seeds { get; set; }
    public int? Jobs { get; set; }
    public string? Out { get; set; }
    public List<string> Skills { get; } = new();
    /// <summary>With --balance: whole campaigns per skill to play straight through beside the table.</summary>
    public int? Straight { get; set; }
    /// <summary>With --balance: play only the levels from the first to the last (chapter, level), both included.</summary>
    public ((int Chapter, int Level) First, (int Chapter, int Level) Last)? Range { get; set; }
    /// <summary>Folder the screen audit writes its captures into; set, the bot visits and checks every screen.</summary>
    public string? AuditScreens { get; set; }

    /// <summary>File the session is recorded into, for --replay.</summary>
    public string? Record { get; set; }

    /// <summary>A recording to play back instead of a new session.</summary>
    public string? Replay { get; set; }

    /// <summary>Developer run: times the renderer on a benchmark scene and prints the figures.</summary>
    public bool BenchRender { get; set; }

    /// <summary>With the game benchmark: how many times each held fight frame is drawn.</summary>
    public int? Hold { get; set; }
}
