namespace Railstorm.App;

/// <summary>Process exit codes of <c>railstorm</c>; scripts rely on them.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game ran but something failed: an unhandled exception, a screenshot that could not be written.</summary>
    public const int Failed = 1;

    public const int BadArguments = 2;
    public const int NoDisplay = 3;
}
