/*
 * Plays the shipped game headless with a Recorder attached to the audio system, then judges the
 * recorded mix and the peak level of each ended voice. Start builds the host, stores a fitting
 * player profile, attaches the recorder and loads the GamePlay scene, in that order. The tests
 * then drive the menu, the bot or the player, and use Recorder.Now to mark moments on the mix's
 * own time line, which RmsDb takes as its limits.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;
using Railstorm.Tests.Game.Run;

namespace Railstorm.Tests.Content.Audio;

/// <summary>What the shipped game sounds like, heard through a tap on the mixer of a headless run.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GameSoundTests : IDisposable
{
    // Quieter than this a sound is lost under the music of a fight.
    private const float AudibleDb = -45f;

    /// <summary>
    /// Set by Start and null until then, so Dispose also works for a test that failed before the
    /// host existed.
    /// </summary>
    private HeadlessHost? _host;
    private readonly Recorder _mix = new();

    public void Dispose()
    {
        _host?.Dispose();
        // The configs are reached through a static instance, so it is reset to keep one test's
        // data out of the next.
        GameConfigsSO.ResetInstance();
    }

    /// <summary>
    /// Collects everything the tap delivers: the interleaved samples, the level of each voice that
    /// ended, and the running count of samples over full scale.
    /// </summary>
    private sealed class Recorder : IAudioTap
    {
        public readonly List<AudioVoiceLevel> Levels = new();
        public readonly List<float> Samples = new();
        public int OverFullScale;

        public void Mixed(ReadOnlySpan<float> interleavedStereo, int sampleRate, int overFullScale)
        {
            // The span is only valid during the call, so its content is copied.
            Samples.AddRange(interleavedStereo.ToArray());
            OverFullScale += overFullScale;
        }

        public void VoiceEnded(in AudioVoiceLevel level) => Levels.Add(level);

        /// <summary>
        /// Highest peak among the ended voices whose clip name starts with the prefix, so "hit"
        /// also takes in "hit-confirm". A clip that never ended a voice gives -999, which falls
        /// below every threshold used here.
        /// </summary>
        public float Loudest(string clipPrefix) =>
            Levels.Where(l => l.Clip.StartsWith(clipPrefix, StringComparison.Ordinal)).Select(l => AudioVoiceLevel.ToDecibels(l.Peak)).DefaultIfEmpty(-999f).Max();

        /// <summary>Root-mean-square level of the mix between two times, in decibels.</summary>
        public float RmsDb(double from, double to)
        {
            // Seconds become whole frames first and are doubled afterwards, so a window starts on
            // a left sample. The end is clipped to what was recorded, and an empty window divides
            // by 1 instead of 0.
            int a = (int)(from * ClockedAudioBackend.SampleRate) * 2, b = Math.Min(Samples.Count, (int)(to * ClockedAudioBackend.SampleRate) * 2);
            double sum = 0;
            for (int i = a; i < b; i++) sum += Samples[i] * Samples[i];
            return AudioVoiceLevel.ToDecibels((float)Math.Sqrt(sum / Math.Max(1, b - a)));
        }

        /// <summary>
        /// Length of the recorded mix in seconds; two samples make one stereo frame.
        /// </summary>
        public double Now => Samples.Count / 2.0 / ClockedAudioBackend.SampleRate;
    }

    /// <summary>
    /// Chapter and level count from 0. The profile needs the installed configs and must be stored
    /// before the scene loads and reads it; backend and tap are also set before the load, so the
    /// sounds of the menu are recorded from the start.
    /// </summary>
    private HeadlessHost Start(int chapter, int level, Action<Settings>? configure = null)
    {
        _host = ContentHost.Start(seed: 1, store: new MemoryKeyValueStore(), rethrow: false, configure: s =>
        {
            s.Override("ads.autoWatch", "true");
            configure?.Invoke(s);
        });
        // The gold and upgrades of a player who reached the level: later levels are tuned for them.
        ProgressProfile.Build(GameConfigsSO.Instance, chapter, level, BotSkill.Average).Store();
        var audio = _host.Runtime.GetSystem<AudioSystem>();
        audio.Backend = new ClockedAudioBackend();
        audio.Tap = _mix;
        _host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        _host.StepSeconds(1f);
        return _host;
    }

    /// <summary>
    /// Steps 0.6 seconds after showing the popup, so that it has time to open before a button is
    /// pressed.
    /// </summary>
    private static SettingPopup OpenSettings(HeadlessHost host)
    {
        var popup = SceneManager.FindObjectOfType<MenuUI>()!.settingPopup!;
        popup.Show();
        host.StepSeconds(0.6f);
        return popup;
    }

    /// <summary>
    /// Single makes the test fail when the name matches no button or more than one.
    /// </summary>
    private static void Press(Component popup, string button) =>
        popup.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == button).Press();

    [Fact]
    public void Every_sound_of_a_boss_level_is_heard_and_the_mix_never_goes_over_full_scale()
    {
        var host = Start(chapter: 0, level: 4);
        // Closing the settings puts a button press into the recording, for the "ui-click" entry
        // below.
        Press(OpenSettings(host), "Close");
        host.StepSeconds(0.6f);
        var bot = host.Runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(1, new StringWriter()))!;
        Assert.True(host.StepUntil(() => bot.Finished, 400f));
        host.Runtime.GetSystem<AudioSystem>().Tap = null;

        string[] events = ["ui-click", "music-menu", "music", "engine-hum", "horn", "reload", "hit", "hit-confirm", "kill-confirm", "enemy-die",
            "coin", "station-bell", "boss-roar", "boss-cannon", "boss-die", "music-intense", "victory"];
        // Collects every clip that is too quiet instead of stopping at the first, so one failure
        // message lists them all.
        var quiet = events.Where(e => _mix.Loudest(e) < AudibleDb).Select(e => $"{e} {_mix.Loudest(e):0.0} dB").ToList();
        Assert.True(quiet.Count == 0, "too quiet or never played: " + string.Join(", ", quiet) + " heard: " + string.Join(" ", _mix.Levels.Select(l => l.Clip).Distinct()));
        // The weapons the player has reached by then, whatever their kind, were heard firing.
        Assert.True(new[] { "shot", "laser.", "rocket", "shotgun" }.Max(_mix.Loudest) > AudibleDb, "no weapon was heard firing");
        Assert.Equal(0, _mix.OverFullScale);
        Assert.True(_mix.Samples.Max(MathF.Abs) < 1f);
    }

    [Fact]
    public void A_lost_run_sounds_its_sting_then_the_end_fade_takes_the_mix_to_silence()
    {
        var host = Start(chapter: 0, level: 0);
        var game = SceneManager.FindObjectOfType<GameManager>()!;
        game.OnClickButton_PlayButton();
        host.StepSeconds(4f);
        double death = _mix.Now;
        game.playerControl!.PlayerHealth!.Kill();
        host.StepSeconds(7f);
        host.Runtime.GetSystem<AudioSystem>().Tap = null;

        Assert.True(_mix.Loudest("defeat") > AudibleDb);
        // Three windows after the death: one second early on, one late in the fade, which must be
        // over 10 dB lower, and one after it. The last ends at 6.9 seconds, inside the 7 seconds
        // stepped.
        float start = _mix.RmsDb(death + 0.5, death + 1.5), late = _mix.RmsDb(death + 4.5, death + 5.5), end = _mix.RmsDb(death + 6.2, death + 6.9);
        Assert.True(late < start - 10f, $"the fade did not lower the sound: {start:0.0} dB then {late:0.0} dB");
        Assert.True(end < -60f, $"after the fade the mix is still at {end:0.0} dB");
    }

    [Fact]
    public void The_settings_sound_switch_silences_everything()
    {
        var host = Start(chapter: 0, level: 0);
        var popup = OpenSettings(host);
        Press(popup, "Sound");
        Press(popup, "Close");
        host.StepSeconds(0.6f);
        // Taken after the popup has closed, so sounds from before the switch stay out of the
        // measured window.
        double off = _mix.Now;
        SceneManager.FindObjectOfType<GameManager>()!.OnClickButton_PlayButton();
        host.StepSeconds(8f);

        Assert.False(PlayerPrefsManager.Sound);
        Assert.True(_mix.RmsDb(off, _mix.Now) < -119f);
    }

    [Fact]
    public void Every_weapon_has_a_shot_of_its_own_and_every_shot_is_audible()
    {
        Start(chapter: 0, level: 0);
        var shots = new Dictionary<string, AudioClip>();
        foreach (var weapon in GameConfigsSO.Instance.weaponDataSO!.weaponSOs)
        {
            var held = EngineObject.Instantiate(weapon.weaponControllerPrefabs.Template).GetComponent<WeaponController>()!;
            // Keyed by weapon name: two weapons of the same name would fall together and fail the
            // count of 12.
            shots[weapon.weaponName] = held.ShootSfx!;
        }
        Assert.Equal(12, shots.Count);
        Assert.Equal(shots.Count, shots.Values.Select(c => c.Name).Distinct().Count());
        // -6 dB is a peak of about half of full scale.
        Assert.All(shots.Values, clip => Assert.True(AudioVoiceLevel.ToDecibels(clip.Samples.ToArray().Max(MathF.Abs)) > -6f, clip.Name));
    }
}
