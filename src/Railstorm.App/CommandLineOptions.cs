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

    /// <summary>Print the counts per event name of the analytics file in the data folder, then exit.</summary>
    public bool AnalyticsReport { get; set; }

    /// <summary>Folder the screen audit writes its captures into; set, the bot visits and checks every screen.</summary>
    public string? AuditScreens { get; set; }

    /// <summary>Developer run: times the renderer on a benchmark scene and prints the figures.</summary>
    public bool BenchRender { get; set; }
}
