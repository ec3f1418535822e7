using System.Globalization;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Game;

namespace Railstorm.App.Sound;

/// <summary>How loud one sound event of the game was in the mix: the loudest voice of its clips.</summary>
internal sealed record SoundEventLevel(string Event, string Clips, int Voices, float PeakDb, float RmsDb);

/// <summary>What <see cref="SoundCheck.Measure"/> heard.</summary>
internal sealed class SoundCheckResult
{
    public List<SoundEventLevel> Events { get; } = new();
    public long OverFullScale { get; set; }
    public float MixPeakDb { get; set; } = -120f;
    public float MutedRmsDb { get; set; } = -120f;
    public (float Start, float Late, float End) LossFadeDb { get; set; }
    public List<string> Problems { get; } = new();
}

/// <summary>
/// Plays the game headless with a tap on the mixer and measures every sound event: the menu, a boss level played by
/// the bot, a lost run and its fade, every weapon's shot and reload, and a run with the sound switched off. Each event
/// must be heard above <see cref="AudibleDb"/>; nothing may go over full scale; with the sound off the mix is silent;
/// the end-of-run fade takes the mix down to silence.
/// </summary>
internal static class SoundCheck
{
    /// <summary>Quieter than this, a sound is lost under the music of a fight.</summary>
    public const float AudibleDb = -45f;

    private const int LossLevel = 0;

    private sealed class Recorder : IAudioTap
    {
        public readonly List<AudioVoiceLevel> Voices = new();
        /// <summary>The boss whose level is playing, or "" : the clips each boss sounds are told apart by it.</summary>
        public string Boss = "";
        public readonly List<(string Boss, AudioVoiceLevel Level)> BossVoices = new();
        public long OverFullScale;
        public float Peak;
        private double _sum;
        private long _count;
        public long Samples;

        public void Mixed(ReadOnlySpan<float> interleavedStereo, int sampleRate, int overFullScale)
        {
            OverFullScale += overFullScale;
            foreach (float x in interleavedStereo)
            {
                Peak = MathF.Max(Peak, MathF.Abs(x));
                _sum += x * x;
            }
            _count += interleavedStereo.Length;
            Samples += interleavedStereo.Length / 2;
        }

        public void VoiceEnded(in AudioVoiceLevel level)
        {
            Voices.Add(level);
            if (Boss.Length > 0) BossVoices.Add((Boss, level));
        }

        /// <summary>RMS of the mix since the last call, in decibels.</summary>
        public float TakeRmsDb()
        {
            float db = AudioVoiceLevel.ToDecibels((float)Math.Sqrt(_sum / Math.Max(1, _count)));
            _sum = 0;
            _count = 0;
            return db;
        }
    }

    // Every event of the game and the clips that sound it.
    private static readonly (string Event, Func<string, bool> Clip, string Clips)[] s_events =
    [
        ("menu music", c => c == "music-menu", "music-menu"),
        ("UI click", c => c == "ui-click", "ui-click"),
        ("run music", c => c == "music", "music"),
        ("train ambience", c => c == "engine-hum", "engine-hum"),
        ("run start / departure horn", c => c == "horn", "horn"),
        ("hit (impact)", c => c == "hit", "hit"),
        ("hit confirm", c => c == "hit-confirm", "hit-confirm"),
        ("kill confirm", c => c == "kill-confirm", "kill-confirm"),
        ("enemy death", c => c == "enemy-die", "enemy-die"),
        ("enemy shot", c => c is "enemy-shot" or "enemy-cannon", "enemy-shot, enemy-cannon"),
        ("pickup (coin)", c => c == "coin", "coin"),
        ("station arrival", c => c == "station-bell", "station-bell"),
        ("boss music", c => c == "music-intense", "music-intense"),
        ("sniper aim", c => c == "sniper-aim", "sniper-aim"),
        ("win", c => c == "victory", "victory"),
        ("loss", c => c == "defeat", "defeat"),
        ("reload", c => c == "reload", "reload"),
        ("weapon change", c => c == "weapon-change", "weapon-change"),
    ];

    // What every boss must be heard doing in its own level.
    private static readonly (string Event, Func<string, bool> Clip, string Clips)[] s_bossEvents =
    [
        ("appears", c => c is "boss-roar" or "boss-growl", "boss-roar, boss-growl"),
        ("cannon", c => c == "boss-cannon", "boss-cannon"),
        ("death", c => c == "boss-die", "boss-die"),
    ];

    public static SoundCheckResult Measure(int seed = 1)
    {
        var result = new SoundCheckResult();
        var heard = new Recorder();
        var bosses = OtherBosses(seed, heard, BossLevel(seed, heard));
        LostRun(seed, heard, result);
        var weapons = Weapons(seed, heard);
        result.MutedRmsDb = SoundOff(seed);
        result.OverFullScale = heard.OverFullScale;
        result.MixPeakDb = AudioVoiceLevel.ToDecibels(heard.Peak);

        foreach (var (name, clip, clips) in s_events) result.Events.Add(Level(name, clips, heard.Voices.Where(v => clip(v.Clip))));
        foreach (string boss in bosses)
        {
            foreach (var (name, clip, clips) in s_bossEvents)
                result.Events.Add(Level($"boss {name}: {boss}", clips, heard.BossVoices.Where(b => b.Boss == boss && clip(b.Level.Clip)).Select(b => b.Level)));
        }
        foreach (var (weapon, shot, _) in weapons) result.Events.Add(Level("shot: " + weapon, shot, heard.Voices.Where(v => v.Clip == shot)));

        foreach (var e in result.Events.Where(e => e.Voices == 0 || e.PeakDb < AudibleDb))
            result.Problems.Add(e.Voices == 0 ? $"{e.Event}: never played" : $"{e.Event}: too quiet ({e.PeakDb:0.0} dBFS)");
        // Told apart by what is heard, not by name: the same samples at the same rate are the same sound.
        foreach (var same in weapons.GroupBy(w => w.Sound).Where(g => g.Count() > 1))
            result.Problems.Add("weapons share a shot sound: " + string.Join(", ", same.Select(w => w.Weapon)));
        if (result.OverFullScale > 0 || heard.Peak >= 1f) result.Problems.Add($"the mix went over full scale ({result.OverFullScale} samples, peak {result.MixPeakDb:0.0} dBFS)");
        if (result.MutedRmsDb > -119f) result.Problems.Add($"with the sound off the mix is still at {result.MutedRmsDb:0.0} dBFS");
        var (start, late, end) = result.LossFadeDb;
        if (!(late < start - 10f) || end > -60f) result.Problems.Add($"the end-of-run fade did not take the mix down ({start:0.0}, {late:0.0}, {end:0.0} dBFS)");
        return result;
    }

    private static SoundEventLevel Level(string name, string clips, IEnumerable<AudioVoiceLevel> voices)
    {
        var list = voices.ToList();
        if (list.Count == 0) return new SoundEventLevel(name, clips, 0, -120f, -120f);
        return new SoundEventLevel(name, clips, list.Count, AudioVoiceLevel.ToDecibels(list.Max(v => v.Peak)), AudioVoiceLevel.ToDecibels(list.Max(v => v.Rms)));
    }

    public static int Run(TextWriter stdout, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(stdout);
        var result = Measure(seed);
        var c = CultureInfo.InvariantCulture;
        stdout.WriteLine("event                          clips                        voices  peak dBFS  rms dBFS");
        foreach (var e in result.Events)
            stdout.WriteLine(string.Format(c, "{0,-30} {1,-28} {2,6} {3,10:0.0} {4,9:0.0}", e.Event, e.Clips, e.Voices, e.PeakDb, e.RmsDb));
        stdout.WriteLine(string.Format(c, "mix peak {0:0.0} dBFS, {1} sample(s) over full scale; sound off: {2:0.0} dBFS; loss fade: {3:0.0} -> {4:0.0} -> {5:0.0} dBFS",
            result.MixPeakDb, result.OverFullScale, result.MutedRmsDb, result.LossFadeDb.Start, result.LossFadeDb.Late, result.LossFadeDb.End));
        foreach (var problem in result.Problems) stdout.WriteLine("problem: " + problem);
        stdout.WriteLine(result.Problems.Count == 0 ? "sound check: ok" : $"sound check: {result.Problems.Count} problem(s)");
        return result.Problems.Count == 0 ? ExitCodes.Ok : ExitCodes.Failed;
    }

    // ---- the plays -------------------------------------------------------------------------------

    private static HeadlessHost Host(int seed, int chapter, int level, IAudioTap? tap, Action<Settings>? configure = null)
    {
        ResetStatics();
        var settings = new Settings();
        settings.Override("analytics.writeFile", "false");
        settings.Override("ads.autoWatch", "true");
        configure?.Invoke(settings);
        var host = new HeadlessHost(seed: seed, store: new MemoryKeyValueStore(), rethrow: false, settings: settings);
        ContentPack.Install(host.Runtime);
        host.Runtime.GetSystem<NetworkSystem>().ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        PlayerPrefsManager.Chapter = chapter;
        PlayerPrefsManager.Level = level;
        var audio = host.Runtime.GetSystem<AudioSystem>();
        audio.Backend = new ClockedAudioBackend();
        audio.Tap = tap;
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        return host;
    }

    private static void ResetStatics()
    {
        GameConfigsSO.ResetInstance();
        EventManager.Clear();
        GameManager.IsPlayerOnStation = true;
        GasStationController.weaponExceptionList = new();
        EnemySpawner.enemyControllerList = new();
    }

    private static void Finish(HeadlessHost host)
    {
        host.Runtime.GetSystem<AudioSystem>().Tap = null;
        host.Dispose();
        ResetStatics();
    }

    // The menu for a few seconds (a click in the settings), then the bot plays the first chapter's boss level to the win.
    private static string BossLevel(int seed, Recorder heard)
    {
        var host = Host(seed, 0, 4, heard);
        heard.Boss = BossName();
        host.StepSeconds(3f);
        var popup = SceneManager.FindObjectOfType<MenuUI>()?.settingPopup;
        if (popup is not null)
        {
            popup.Show();
            host.StepSeconds(0.6f);
            // Pressed as a player does, so the interface's click sounds.
            popup.GetComponentsInChildren<Railstorm.Engine.Ui.Button>().FirstOrDefault(b => b.GameObject.Name == "Close")?.Press();
            host.StepSeconds(0.6f);
        }
        var bot = host.Runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(1, TextWriter.Null));
        // A fresh player without upgrades may fall to the first boss: this one cannot be hurt, so its death is heard.
        var game = SceneManager.FindObjectOfType<GameManager>();
        if (bot is not null)
            host.StepUntil(() =>
            {
                if (game?.playerControl?.PlayerHealth is { } health) health.Invincible = true;
                return bot.Finished;
            }, 600f);
        string boss = heard.Boss;
        heard.Boss = "";
        Finish(host);
        return boss;
    }

    private static string BossName()
    {
        var game = SceneManager.FindObjectOfType<GameManager>();
        var bosses = GameConfigsSO.Instance.bossDataSO.enemyBossControllers;
        int index = game is null ? -1 : game.currentLevelData.bossIndex;
        return index >= 0 && index < bosses.Length ? bosses[index].Name.Replace("Boss.", "", StringComparison.Ordinal) : "?";
    }

    // The boss level of every later chapter: the bot rides to the boss and fights it for a while (the snipers of the
    // later chapters aim at it on the way); a boss the bot cannot beat from a fresh start is then killed, so its
    // death is heard too.
    private static List<string> OtherBosses(int seed, Recorder heard, string first)
    {
        var names = new List<string> { first };
        int[] lastLevels;
        {
            var probe = Host(seed, 0, 2, null);
            lastLevels = GameConfigsSO.Instance.chapterDataSO.chapterDatas.Select(c => c.chapterLevels.Length - 1).ToArray();
            Finish(probe);
        }
        for (int chapter = 1; chapter < lastLevels.Length; chapter++)
        {
            var host = Host(seed, chapter, lastLevels[chapter], heard);
            string pending = "chapter " + (chapter + 1);
            heard.Boss = pending;
            host.StepSeconds(1f);
            var game = SceneManager.FindObjectOfType<GameManager>()!;
            var bar = SceneManager.FindObjectOfType<BossHealthBar>(includeInactive: true);
            var bot = host.Runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(1, TextWriter.Null));
            // A fresh player would not live to see the later bosses: this one cannot be hurt.
            bool Guarded(Func<bool> done)
            {
                if (game.playerControl?.PlayerHealth is { } health) health.Invincible = true;
                return done();
            }
            if (bot is not null)
            {
                host.StepUntil(() => Guarded(() => bot.Finished || bar?.Target is not null), 600f);
                if (bar?.Target is { } boss) heard.Boss = boss.GameObject.Name.Replace("Boss.", "", StringComparison.Ordinal);
                host.StepUntil(() => Guarded(() => bot.Finished), 12f);
                if (!bot.Finished && bar?.Target is { } alive && alive.IsAlive() && !alive.IsDead) alive.Kill();
                host.StepUntil(() => Guarded(() => bot.Finished), 30f);
            }
            // Voices that ended before the boss was seen belong to its level too.
            for (int i = 0; i < heard.BossVoices.Count; i++)
                if (heard.BossVoices[i].Boss == pending) heard.BossVoices[i] = (heard.Boss, heard.BossVoices[i].Level);
            names.Add(heard.Boss);
            heard.Boss = "";
            Finish(host);
        }
        return names;
    }

    // A run lost a few seconds in: the defeat sting, then the fade to silence over six seconds.
    private static void LostRun(int seed, Recorder heard, SoundCheckResult result)
    {
        var host = Host(seed, 0, LossLevel, heard);
        host.StepSeconds(1f);
        var game = SceneManager.FindObjectOfType<GameManager>()!;
        Play(host, game);
        host.StepSeconds(4f);
        game.playerControl!.PlayerHealth!.Kill();
        host.StepSeconds(0.5f);
        heard.TakeRmsDb();
        host.StepSeconds(1f);
        float start = heard.TakeRmsDb();
        host.StepSeconds(3f);
        heard.TakeRmsDb();
        host.StepSeconds(1f);
        float late = heard.TakeRmsDb();
        host.StepSeconds(0.7f);
        heard.TakeRmsDb();
        host.StepSeconds(0.7f);
        float end = heard.TakeRmsDb();
        result.LossFadeDb = (start, late, end);
        Finish(host);
    }

    // Each weapon of the catalogue held alone and fired until it has reloaded once.
    private static List<(string Weapon, string Shot, string Sound)> Weapons(int seed, Recorder heard)
    {
        var shots = new List<(string, string, string)>();
        int count = 0;
        {
            var probe = Host(seed, 0, 2, null);
            count = GameConfigsSO.Instance.weaponDataSO.weaponSOs.Length;
            Finish(probe);
        }
        for (int i = 0; i < count; i++)
        {
            var host = Host(seed, 0, 2, heard);
            PlayerPrefsManager.CurrentPlayerWeapon0 = i;
            PlayerPrefsManager.CurrentPlayerWeapon1 = -1;
            host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
            host.StepSeconds(1f);
            var game = SceneManager.FindObjectOfType<GameManager>()!;
            Play(host, game);
            var input = game.playerControl!.GetComponent<PlayerInputHandler>()!;
            input.HoldFire = true;
            var weapon = game.playerControl.PlayerWeaponsManager!.GetActiveWeapon();
            host.StepUntil(() => weapon.IsAlive() && weapon.IsReloading, 20f);
            host.StepSeconds(1.5f);
            input.HoldFire = false;
            host.StepSeconds(0.5f);
            if (weapon.IsAlive())
            {
                var clip = weapon.UseContinuousShootSound ? weapon.ContinuousShootLoopSfx : weapon.ShootSfx;
                shots.Add((GameConfigsSO.Instance.weaponDataSO.weaponSOs[i].weaponName, clip?.Name ?? "(none)", Fingerprint(clip)));
            }
            Finish(host);
        }
        return shots;
    }

    private static string Fingerprint(AudioClip? clip)
    {
        if (clip is null) return "(none)";
        var hash = new HashCode();
        foreach (float x in clip.Samples) hash.Add(x);
        return string.Create(CultureInfo.InvariantCulture, $"{clip.SampleRate}/{clip.Samples.Length}/{hash.ToHashCode():x8}");
    }

    private static float SoundOff(int seed)
    {
        var heard = new Recorder();
        var host = Host(seed, 0, 2, heard);
        PlayerPrefsManager.Sound = false;
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        host.StepSeconds(1f);
        heard.TakeRmsDb();
        var game = SceneManager.FindObjectOfType<GameManager>()!;
        Play(host, game);
        var input = game.playerControl!.GetComponent<PlayerInputHandler>()!;
        input.HoldFire = true;
        host.StepSeconds(6f);
        float rms = heard.TakeRmsDb();
        Finish(host);
        return MathF.Max(rms, AudioVoiceLevel.ToDecibels(heard.Peak));
    }

    private static void Play(HeadlessHost host, GameManager game)
    {
        var review = host.Runtime.GetSystem<ReviewService>();
        if (review.IsPromptVisible) review.Dismiss();
        game.OnClickButton_PlayButton();
        var popup = game.menuUI?.recommendWeaponPopup;
        if (popup is not null && popup.IsShowing) popup.Close();
        host.StepSeconds(0.6f);
    }
}
