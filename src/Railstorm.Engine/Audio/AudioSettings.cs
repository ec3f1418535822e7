namespace Railstorm.Engine;

/// <summary>Process-facing audio state of the current runtime.</summary>
public static class AudioSettings
{
    /// <summary>The audio clock in seconds: how much sound has been played (or, silent, how much time has passed).</summary>
    public static double DspTime => Runtime.Current.GetSystem<AudioSystem>().DspTime;

    /// <summary>Silences all output while playback goes on (the player's sound switch).</summary>
    public static bool Mute
    {
        get => Runtime.Current.GetSystem<AudioSystem>().Muted;
        set => Runtime.Current.GetSystem<AudioSystem>().Muted = value;
    }
}
