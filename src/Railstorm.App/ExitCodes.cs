namespace Railstorm.App;

/// <summary>Process exit codes of <c>railstorm</c>; scripts rely on them.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game ran but something failed: an unhandled exception, a screenshot that could not be written, a store that cannot be opened.</summary>
    public const int Failed = 1;

    public const int BadArguments = 2;
    public const int NoDisplay = 3;

    /// <summary>Another game holds the data folder.</summary>
    public const int DataFolderInUse = 4;

    /// <summary>A replay played to its end and did not come out as recorded.</summary>
    public const int ReplayDiffers = 5;

    /// <summary>A replay file this build cannot play (damaged, or from a build with another format).</summary>
    public const int ReplayUnplayable = 6;
}
