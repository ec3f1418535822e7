/*
 * Checks the answers to a hit: markers, damage numbers, sounds, hit stop, music ducking and camera
 * shake. The first test lets the autoplay bot fight and records shots, hits and voices on the
 * audio clock, then matches them up once the fight is over. The others start a run and call
 * TakeDamage directly on a target or the player, so that the damage is known exactly. Several read
 * the feedback straight after the call, before any host step, so it has to react at once.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Feel;

/// <summary>How a run answers the player's hits: on screen, in the sound, and in time itself.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FeedbackTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Keeps the level of each voice as it ends. Its clip name and start time are what the shots
    /// and hits are matched against, so the mixed samples can be ignored.
    /// </summary>
    private sealed class Recorder : IAudioTap
    {
        public readonly List<AudioVoiceLevel> Voices = new();
        public void Mixed(ReadOnlySpan<float> interleavedStereo, int sampleRate, int overFullScale) { }
        public void VoiceEnded(in AudioVoiceLevel level) => Voices.Add(level);
    }

    /// <summary>
    /// A bare Health with no collider, meant to be hurt through TakeDamage only. Init follows the
    /// setting of MaxHealth, and callers need no host step before the first hit.
    /// </summary>
    private static Health Target(float maxHealth)
    {
        var go = new GameObject("Target") { Layer = LayerMask.NameToLayer("Enemy") };
        go.Transform.Position = new System.Numerics.Vector3(0f, 0f, 20f);
        var health = go.AddComponent<Health>();
        health.MaxHealth = maxHealth;
        health.Init();
        return health;
    }

    [Fact]
    public void Every_shot_hit_and_kill_of_a_fight_answers_within_two_frames_on_screen_and_in_the_sound()
    {
        using var stage = new FightStage(level: 2);
        var audio = stage.Host.Runtime.GetSystem<AudioSystem>();
        audio.Backend = new ClockedAudioBackend();
        var recorder = new Recorder();
        audio.Tap = recorder;
        var shots = new List<(double At, string Clip)>();
        var hits = new List<(double At, bool Kill)>();
        int frameHits = 0;
        // The delegate is held in a variable so that the same instance can be removed after the
        // fight.
        Action<HitEvent> onHit = hit =>
        {
            hits.Add((audio.DspTime, hit.IsKill));
            frameHits++;
        };
        EventManager.AddListener(onHit);
        var bot = stage.Host.Runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(1, new StringWriter()))!;
        WeaponController? held = null;
        float ammo = 0f;
        // Runs until there are 3 kills and 10 shots, or for 3600 frames, which is a minute at 60 a
        // second.
        for (int frame = 0; frame < 60 * 60 && (hits.Count(h => h.Kill) < 3 || shots.Count < 10); frame++)
        {
            // Cleared before the step, so it counts only the hits raised during this frame.
            frameHits = 0;
            stage.Host.Step();
            var hud = SceneManager.FindObjectOfType<HitFeedbackHUD>();
            var game = SceneManager.FindObjectOfType<GameManager>();
            if (hud is null || game is null) continue;
            if (frameHits > 0) Assert.True(hud.MarkerShown && hud.NumbersShown > 0, $"frame {frame}: a hit with no marker or number on screen");
            var weapon = game.playerControl!.PlayerWeaponsManager!.GetActiveWeapon();
            // A shot is inferred from ammunition falling on the same weapon as last frame. A drop
            // from 20 to 19 counts, while a weapon switch or a refill does not. A weapon without a
            // shot sound is left out, as there is no clip to look for.
            if (weapon.IsAlive() && weapon == held && weapon.CurrentAmmo < ammo && weapon.ShootSfx is not null) shots.Add((audio.DspTime, weapon.ShootSfx.Name));
            held = weapon;
            ammo = weapon.IsAlive() ? weapon.CurrentAmmo : 0f;
        }
        EventManager.RemoveListener(onHit);
        audio.Tap = null;
        Assert.False(bot.Finished && hits.Count == 0, "the bot never hit anything");
        Assert.True(shots.Count >= 10 && hits.Count(h => h.Kill) >= 3, $"{shots.Count} shots and {hits.Count(h => h.Kill)} kills in a minute");

        // A shot is counted after its frame; its sound started in that frame or the one before.
        bool Sounded(double at, Func<string, bool> clip, double before, double after) =>
            recorder.Voices.Any(v => clip(v.Clip) && v.Start >= at - before && v.Start <= at + after);
        var silentShots = shots.Where(s => !Sounded(s.At, c => c == s.Clip, 2 * Frame, 2 * Frame)).ToList();
        // A kill needs its own clip, but a plain hit may be answered by either. The window reaches
        // back 0.06 seconds, a little over three frames, and forward two.
        var silentHits = hits.Where(h => !Sounded(h.At, c => c == (h.Kill ? "kill-confirm" : "hit-confirm") || (!h.Kill && c == "kill-confirm"),
            0.06, 2 * Frame)).ToList();
        Assert.True(silentShots.Count == 0, $"{silentShots.Count} of {shots.Count} shots had no sound within two frames");
        Assert.True(silentHits.Count == 0, $"{silentHits.Count} of {hits.Count} hits had no sound within two frames");
    }

    /// <summary>
    /// Against 100 health, the first row is a single killing blow and the second leaves the target
    /// alive. The third deals only 10, but to a boss already lowered to 10, so the kill counts
    /// although the hit is light.
    /// </summary>
    [Theory]
    [InlineData(100f, false, true, true)]
    [InlineData(10f, false, false, false)]
    [InlineData(10f, true, true, true)]
    public void A_heavy_kill_or_the_bosss_death_stops_time_for_a_moment_and_ducks_the_music_for_half_a_second(float damage, bool boss, bool stops, bool ducks)
    {
        using var stage = new FightStage().Play();
        var feedback = SceneManager.FindObjectOfType<CombatFeedback>()!;
        var music = feedback.musicGroup!;
        float normal = music.VolumeDb;
        var target = Target(100f);
        if (boss)
        {
            // A light last hit on an announced boss, which its bar lets go of as it dies.
            feedback.bossHealthBar!.Show(target, null, "Boss");
            target.CurrentHealth = damage;
        }
        target.TakeDamage(damage, stage.Player.GameObject);

        Assert.True(target.IsDead == (damage >= target.MaxHealth || boss));
        Assert.Equal(stops, feedback.IsHitStopped);
        float stopped = 0f;
        // The one second cap turns a stop that never ends into a failed range check instead of a
        // hang. The range admits 3 frames (0.05) or 4 (0.0667), but not 2 or 5.
        while (feedback.IsHitStopped && stopped < 1f)
        {
            stage.Host.Step();
            stopped += Frame;
        }
        if (stops) Assert.InRange(stopped, 0.04f, 0.067f);
        Assert.Equal(1f, Time.TimeScale);
        // Ducked means more than 6 dB under the normal level. It must still hold 0.4 seconds after
        // the stop ends and be gone 0.3 seconds later.
        Assert.Equal(ducks, music.VolumeDb < normal - 6f);
        stage.Host.StepSeconds(0.4f);
        Assert.Equal(ducks, music.VolumeDb < normal - 6f);
        stage.Host.StepSeconds(0.3f);
        Assert.Equal(normal, music.VolumeDb, 3);
    }

    [Fact]
    public void After_the_scene_reloads_a_heavy_kill_still_stops_time_and_ducks_the_music()
    {
        using var stage = new FightStage().Play();
        stage.Host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        stage.Host.Step(3);
        stage.Play();
        // Looked up only after the reload, so that it is the new scene's component that gets
        // tested.
        var feedback = SceneManager.FindObjectOfType<CombatFeedback>()!;
        Target(100f).TakeDamage(100f, stage.Player.GameObject);
        Assert.True(feedback.IsHitStopped);
        Assert.True(feedback.IsDucking);
    }

    [Fact]
    public void A_pause_during_a_hit_stop_is_kept_and_the_stop_ends_after_it()
    {
        using var stage = new FightStage().Play();
        var feedback = SceneManager.FindObjectOfType<CombatFeedback>()!;
        Target(50f).TakeDamage(50f, stage.Player.GameObject);
        var pause = SceneManager.FindObjectOfType<PausePanel>()!;
        pause.Pause();
        // Longer than any hit stop allowed above, so a stop that restored the time scale by itself
        // would undo the pause here.
        stage.Host.StepSeconds(0.2f);
        Assert.Equal(0f, Time.TimeScale);
        pause.Resume();
        stage.Host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(feedback.IsHitStopped);
    }

    [Fact]
    public void Damage_numbers_come_from_a_fixed_pool_heavy_ones_stand_out_and_all_fade_away()
    {
        using var stage = new FightStage().Play();
        var hud = SceneManager.FindObjectOfType<HitFeedbackHUD>()!;
        // Enough health to survive the 12 and the 200 hits of 3, 612 in all, so no kill feedback
        // mixes in.
        var target = Target(10000f);
        target.TakeDamage(12f, stage.Player.GameObject);
        // Single also proves that one hit shows exactly one number.
        var light = hud.numbers.Single(t => t.GameObject.ActiveSelf);
        Assert.Equal(("12", hud.numberFontSize), (light.Value, light.FontSize));
        var big = Target(100f);
        big.TakeDamage(60f, stage.Player.GameObject);
        var heavy = hud.numbers.Single(t => t.GameObject.ActiveSelf && t != light);
        Assert.Equal(("60", hud.heavyNumberFontSize, hud.heavyNumberColor.R), (heavy.Value, heavy.FontSize, heavy.Color.R));

        stage.Host.Step();
        // Measures this thread only. The limit of 4096 bytes is about 20 a hit, less than the
        // smallest object on a 64-bit runtime, so allocating even one object per hit would fail.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) target.TakeDamage(3f, stage.Player.GameObject);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // With 200 hits and no step between them, the pool has to be full and its entries reused.
        Assert.Equal(hud.numbers.Length, hud.NumbersShown);
        Assert.True(allocated < 4096, $"200 hits allocated {allocated} bytes");

        stage.Host.StepSeconds(hud.numberSeconds + 0.1f);
        Assert.Equal(0, hud.NumbersShown);
        Assert.False(hud.MarkerShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_on_the_player_shakes_the_view_only_while_the_vibration_switch_is_on(bool vibration)
    {
        using var stage = new FightStage().Play();
        PlayerPrefsManager.Vibration = vibration;
        var shake = Camera.Main!.GetComponent<CameraShake>()!;
        stage.Player.PlayerHealth!.TakeDamage(5f, null);
        stage.Host.Step();
        // Compares both ways: with the switch on the offset must move, with it off it must stay
        // exactly zero.
        Assert.Equal(vibration, shake.Offset != System.Numerics.Vector2.Zero);
        stage.Host.StepSeconds(0.5f);
        Assert.Equal(System.Numerics.Vector2.Zero, shake.Offset);
    }
}
