/*
 * Crossfades from the menu loop to the run's music. Start plays the menu loop and mutes the run
 * source; Update waits for the game to report a started run, then shifts volume between them once.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>The menu has its own calm loop; when the run starts it fades out under the run's music.</summary>
public sealed class MusicDirector : Behaviour
{
    public AudioSource? menuMusic;
    public AudioSource? runMusic;
    public GameManager? game;
    public float volume = 0.5f;
    public float crossfadeSeconds = 1.2f;

    /// <summary>
    /// Negative until the run starts, then the seconds faded so far.
    /// </summary>
    private float _fade = -1f;

    public bool InRun => _fade >= 0f;

    protected override void Start()
    {
        if (menuMusic.IsAlive())
        {
            menuMusic.Volume = volume;
            menuMusic.Play();
        }
        if (runMusic.IsAlive()) runMusic.Volume = 0f;
    }

    protected override void Update()
    {
        if (_fade < 0f)
        {
            if (!game.IsAlive() || !game.IsRunStarted) return;
            _fade = 0f;
            if (runMusic.IsAlive()) runMusic.Play();
        }
        if (_fade > crossfadeSeconds) return;
        // Unscaled time keeps the fade moving when game time is slowed or stopped. At 0.3 of 1.2
        // s, t is 0.25: run 0.125, menu 0.375.
        _fade += Time.UnscaledDeltaTime;
        float t = MathUtil.Clamp01(_fade / crossfadeSeconds);
        if (runMusic.IsAlive()) runMusic.Volume = volume * t;
        if (!menuMusic.IsAlive()) return;
        menuMusic.Volume = volume * (1f - t);
        if (t >= 1f) menuMusic.Stop();
    }
}
