namespace Railstorm.Engine;

/// <summary>
/// A bot that plays the game (--autoplay). The app attaches it once the start scene is built, steps frames until
/// <see cref="Finished"/>, then exits with <see cref="ExitCode"/> (or non-zero when the runtime counted exceptions).
/// </summary>
public interface IAutoplayDriver
{
    /// <summary>Hooks into the runtime (systems, scene events). <paramref name="request"/> says how much to play and where to report.</summary>
    void Attach(Runtime runtime, AutoplayRequest request);

    /// <summary>True once the requested runs are played; the app stops stepping.</summary>
    bool Finished { get; }

    /// <summary>0 when the bot saw nothing wrong.</summary>
    int ExitCode { get; }
}
