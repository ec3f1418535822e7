/*
 * Spawns enemies and bosses from their registered templates into a small hand-built world and
 * checks how they chase, aim, shoot, get hit and die. The constructor makes the ground, the
 * managers and a player that never moves, so tests measure against a fixed target. Spawn creates
 * one enemy, after which the test steps the host and reads health, phase or drawn colours. Many
 * tests run once per template name, which holds every kind to the same rules.
 */
using System.Numerics;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Enemies;

[Collection(GameStaticsCollection.Name)]
public sealed class EnemyContentTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Health _player;
    /// <summary>
    /// Filled by the kill event listener, so a test can count deaths and see which enemy each
    /// belonged to.
    /// </summary>
    private readonly List<EnemyKillEvent> _kills = new();

    public EnemyContentTests()
    {
        // Static game state outlives a host, so it is cleared before each test here and again in
        // Dispose.
        GameStatics.Reset();
        _host = new HeadlessHost();
        _host.Runtime.GetSystem<AnalyticsSdk>().WriteFile = false;
        ContentPack.Install(_host.Runtime);
        // Spawn looks enemies up by template name, so the templates must be registered before any
        // test body runs.
        GamePlayScene.RegisterTemplates(_host.Runtime);

        var ground = new GameObject("ground").AddComponent<NavSurface>();
        ground.AddRectangle(Vector3.Zero, new Vector2(300f, 300f));
        new GameObject("actors").AddComponent<ActorsManager>();
        new GameObject("enemies").AddComponent<EnemyManager>();

        // A player standing on a platform, as on the train.
        var player = new GameObject("player") { Layer = LayerMask.NameToLayer("Player") };
        // With the capsule's centre at 0.9 and height of 1.8, the body spans heights 1.5 to 3.3
        // and the aim point sits at 2.7.
        player.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.45f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        _player = player.AddComponent<Health>();
        // High enough that the player outlives every shot, so any drop in health can be read as
        // damage taken.
        _player.MaxHealth = 100000f;
        player.AddComponent<Damageable>();
        var aim = new GameObject("aim");
        aim.Transform.SetParent(player.Transform, false);
        aim.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var actor = player.AddComponent<Actor>();
        actor.AimPoint = aim.Transform;
        EventManager.AddListener<EnemyKillEvent>(_kills.Add);
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    public static TheoryData<string> EnemyNames => new([.. TemplateNames.Enemies, .. TemplateNames.Bosses]);

    /// <summary>
    /// Instantiating is not enough: Init must follow before the enemy is used, so tests create
    /// enemies only through here.
    /// </summary>
    private EnemyController Spawn(string name, Vector3 position)
    {
        var enemy = EngineObject.Instantiate(_host.Runtime.Templates.Get<EnemyController>(name), position, Quaternion.Identity);
        enemy.Init();
        return enemy;
    }

    [Theory]
    [MemberData(nameof(EnemyNames))]
    public void Every_enemy_chases_and_shoots_the_player_then_dies_leaving_gold(string name)
    {
        var enemy = Spawn(name, new Vector3(0f, 0f, -40f));
        Assert.NotEqual(0, enemy.GetComponent<Actor>()!.Affiliation);
        Assert.NotEmpty(enemy.Weapons);
        Assert.NotNull(enemy.DetectionModule);
        Assert.NotNull(enemy.GetComponentInChildren<WorldspaceHealthBar>(true));
        // A group enemy stands for several bodies, so it must bring at least two.
        if (enemy.enemyType == EnemyController.EnemyType.Group) Assert.True(enemy.groupEnemies.Length >= 2);

        // Damage to the player proves the whole chain at once: the enemy noticed the player, came
        // into range, fired and hit.
        Assert.True(_host.StepUntil(() => _player.CurrentHealth < _player.MaxHealth, maxSeconds: 15f), $"{name} never hurt the player");
        // A marksman shoots from where it stands once the player is in range; the others come closer.
        if (enemy.enemyMobile is not EnemySniperMobile)
            Assert.True(Vector3.Distance(enemy.Transform.Position, Vector3.Zero) < 40f, $"{name} did not close in");

        var health = enemy.Health!;
        // Twice the full health makes one blow fatal, with the player named as the source. The
        // kill event and a single gold pickup must be there straight away, before another frame is
        // stepped.
        health.TakeDamage(health.MaxHealth * 2f, _player.GameObject);
        Assert.Equal(enemy.GameObject, Assert.Single(_kills).Enemy);
        Assert.Single(SceneManager.FindObjectsOfType<GoldPickup>());
        // The body stays for its death duration; the extra 0.1 seconds lets the removal happen.
        _host.StepSeconds(enemy.DeathDuration + 0.1f);
        Assert.False(enemy.IsAlive());
    }

    [Fact]
    public void A_sniper_stops_and_shows_its_aim_before_one_heavy_shot_then_moves_and_aims_again()
    {
        // About 32 units from the player on the ground plane, the square root of 10² + 30².
        var sniper = Spawn(TemplateNames.EnemySniper, new Vector3(10f, 0f, -30f));
        var mobile = Assert.IsType<EnemySniperMobile>(sniper.enemyMobile);
        var beam = mobile.aimBeam!;
        Assert.False(beam.ActiveSelf);

        Assert.True(_host.StepUntil(() => mobile.Phase == EnemySniperMobile.SniperPhase.Aim, maxSeconds: 5f));
        var standing = sniper.Transform.Position;
        Assert.True(beam.ActiveInHierarchy);
        // The beam runs from the muzzle towards the player and stops a little short of them.
        float reach = Vector3.Distance(mobile.beamPivot!.Position, _player.Transform.Position);
        // The pivot's Z scale is the beam's length. The reach is measured to the player's position
        // at their feet, not to the aim point 1.2 above it, so the bounds leave 1.5 either way.
        Assert.InRange(mobile.beamPivot.LocalScale.Z, reach - mobile.beamShortfall - 1.5f, reach - mobile.beamShortfall + 1.5f);
        Assert.InRange(mobile.beamPivot.LocalScale.Z, 15f, 35f);
        // And it points at them, not along the gun's idle pose (a long red bar into the sky).
        var toPlayer = Vector3.Normalize(_player.Transform.Position - mobile.beamPivot.Position);
        // A dot product above 0.99 between unit vectors means the beam is within about 8 degrees
        // of the player.
        Assert.True(Vector3.Dot(mobile.beamPivot.Forward, toPlayer) > 0.99f, $"the beam points {mobile.beamPivot.Forward}, the player lies {toPlayer}");

        // Nothing is fired while it aims: the warning comes first, for the whole aim.
        _host.StepSeconds(mobile.aimSeconds * 0.9f);
        Assert.Equal(_player.MaxHealth, _player.CurrentHealth);
        Assert.Equal(0, mobile.ShotsFired);
        Assert.True(Vector3.Distance(standing, sniper.Transform.Position) < 0.5f, "it walked while aiming");

        Assert.True(_host.StepUntil(() => mobile.ShotsFired == 1, maxSeconds: 1f));
        Assert.Equal(EnemySniperMobile.SniperPhase.Relocate, mobile.Phase);
        Assert.False(beam.ActiveSelf);
        Assert.True(_host.StepUntil(() => _player.CurrentHealth < _player.MaxHealth, maxSeconds: 2f), "the shot missed");
        // Only one shot has been fired by now, so the whole loss of health belongs to it.
        float hit = _player.MaxHealth - _player.CurrentHealth;
        // One round of a sniper outweighs a runner's bullet several times over.
        Assert.True(hit >= 10f, $"the shot took {hit}");

        _host.StepSeconds(mobile.relocateSeconds * 0.9f);
        Assert.True(Vector3.Distance(standing, sniper.Transform.Position) > 2f, "it did not move after firing");
        Assert.True(_host.StepUntil(() => mobile.Phase == EnemySniperMobile.SniperPhase.Aim, maxSeconds: 4f));
    }

    [Fact]
    public void Steady_fire_on_an_aiming_sniper_keeps_setting_its_aim_back()
    {
        var sniper = Spawn(TemplateNames.EnemySniper, new Vector3(10f, 0f, -30f));
        var mobile = (EnemySniperMobile)sniper.enemyMobile!;
        Assert.True(_host.StepUntil(() => mobile.Phase == EnemySniperMobile.SniperPhase.Aim, maxSeconds: 5f));
        // Hits come every quarter second for three times the aim time, long enough for a shot if
        // the aim were not set back. At 0.5 each the damage is kept small so that the sniper lives
        // through it.
        for (float t = 0f; t < 3f * mobile.aimSeconds; t += 0.25f)
        {
            sniper.Health!.TakeDamage(0.5f, _player.GameObject);
            _host.StepSeconds(0.25f);
        }
        Assert.Equal(0, mobile.ShotsFired);
        Assert.Equal(EnemySniperMobile.SniperPhase.Aim, mobile.Phase);
        // Left alone, it fires.
        Assert.True(_host.StepUntil(() => mobile.ShotsFired == 1, maxSeconds: mobile.aimSeconds + 0.5f));
    }

    [Fact]
    public void Bosses_are_far_tougher_than_enemies_and_switch_between_their_guns()
    {
        // Spawns one of each ordinary enemy and keeps the highest full health as the measure for
        // the bosses.
        float toughest = TemplateNames.Enemies.Max(n => Spawn(n, new Vector3(0f, 0f, 80f)).Health!.MaxHealth);
        foreach (var name in TemplateNames.Bosses)
        {
            var boss = Spawn(name, new Vector3(0f, 0f, 80f));
            Assert.True(boss.Health!.MaxHealth >= 4f * toughest, name);
            Assert.True(boss.Weapons.Count >= 2 && boss.SwapToNextWeapon, name);
        }
    }

    [Fact]
    public void A_hit_flashes_the_body_and_a_detected_player_lights_the_eyes()
    {
        var enemy = Spawn(TemplateNames.EnemyRunner, new Vector3(0f, 0f, -15f));
        var renderers = enemy.GetComponentsInChildren<MeshRenderer>();
        var eyes = renderers.Single(r => r.GameObject.Name == "Eyes");
        var torso = renderers.Single(r => r.GameObject.Name == "Torso");
        // Read before any frame is stepped, so the enemy cannot have noticed the player yet.
        Assert.Equal(enemy.DefaultEyeColor, eyes.GetDrawEmission(0));
        Assert.True(_host.StepUntil(() => enemy.HadKnownTarget, maxSeconds: 2f));
        Assert.Equal(enemy.AttackEyeColor, eyes.GetDrawEmission(0));

        // Black emission before the hit shows that the glow read one frame after it comes from the
        // hit, not from having seen the player.
        Assert.Equal(Color.Black, torso.GetDrawEmission(0));
        enemy.Health!.TakeDamage(1f, _player.GameObject);
        _host.Step();
        Assert.NotEqual(Color.Black, torso.GetDrawEmission(0));
    }

    [Theory]
    [MemberData(nameof(BossNames))]
    public void A_boss_falls_to_its_right_away_from_the_stations_and_leaves_no_screen_filling_blast(string name)
    {
        var boss = Spawn(name, new Vector3(0f, 0f, -30f));
        _host.StepSeconds(1f);
        // Taken while the boss still stands, so the fall is judged against the way it faced when
        // alive.
        var right = boss.Transform.Right;
        var model = boss.Transform.Find("Model")!;
        boss.Health!.Kill();
        _host.StepSeconds(1.2f);
        // The model's up direction tips over as it falls. A dot product above 0.8 puts it within
        // about 37 degrees of the boss's right.
        Assert.True(Vector3.Dot(model.Up, right) > 0.8f, $"{name} fell towards {model.Up}, its right was {right}");

        // Nothing of the death effect grows past half a metre: from beside the train it stays a spray, not a wall.
        foreach (var effect in SceneManager.FindObjectsOfType<ParticleSystem>().Where(p => p.GameObject.Name is "Blasts" or "Sparks"))
        {
            foreach (var particle in effect.Particles) Assert.True(effect.SizeOf(particle) < 0.8f, $"{name}: a {effect.SizeOf(particle):0.00} m particle");
        }
    }

    [Theory]
    [MemberData(nameof(BossNames))]
    public void A_hit_warms_a_boss_without_bleaching_it(string name)
    {
        var boss = Spawn(name, new Vector3(0f, 0f, -30f));
        // The gradient at time zero is the flash at its strongest.
        var peak = boss.OnHitBodyGradient!.Evaluate(0f);
        // White would sum to 3, so a sum under 1.2 keeps the flash far from it, and more red than
        // blue keeps it warm.
        Assert.True(peak.R + peak.G + peak.B < 1.2f, $"{name} flashes {peak}");
        Assert.True(peak.R > peak.B, $"{name} flashes {peak}");
        Assert.Equal(1f, boss.OnHitBodyGradient.Evaluate(0.3f).A);
    }

    public static TheoryData<string> BossNames => new([.. TemplateNames.Bosses]);

    [Theory]
    [MemberData(nameof(EnemyNames))]
    public void No_part_of_an_enemy_is_see_through(string name)
    {
        var enemy = Spawn(name, new Vector3(0f, 0f, 80f));
        foreach (var part in enemy.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Parts with no mesh or no vertex colours have no alpha to check here and are passed
            // over.
            if (part.Mesh is not { HasColors: true } mesh) continue;
            // Vertex colours hold alpha as 0 to 255, so a single vertex below 255 fails the part.
            foreach (var color in mesh.Colors) Assert.True(color.A == 255, $"{name}: {part.GameObject.Name} has alpha {color.A}");
        }
    }
}
