namespace Railstorm.Engine;

/// <summary>What the command line asks of the bot: the number of runs (0 = until stopped) and where its lines go.</summary>
public sealed class AutoplayRequest(int levels, TextWriter output)
{
    public int Levels { get; } = levels;

    /// <summary>The bot's report lines ("run C-L result=…", "summary: …") go here, one per line.</summary>
    public TextWriter Output { get; } = output;
}
