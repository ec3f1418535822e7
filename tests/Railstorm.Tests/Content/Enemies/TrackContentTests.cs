/*
 * Builds real track templates in a headless host and checks how each behaves once it is shot,
 * passed or left alone. The constructor resets the game's statics, starts the host, installs the
 * content and registers the templates, in that order, before a test may look a template up. A test
 * then instantiates objects, steps the host and reads their state. The barrel and crate tests
 * share Shoot, which fires a real weapon at a point. Dispose resets the statics again, since they
 * outlive the host.
 */
using System.Numerics;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Sdk;
using Railstorm.Game;

namespace Railstorm.Tests.Content.Enemies;

[Collection(GameStaticsCollection.Name)]
public sealed class TrackContentTests : IDisposable
{
    private readonly HeadlessHost _host;

    public TrackContentTests()
    {
        GameStatics.Reset();
        _host = new HeadlessHost();
        _host.Runtime.GetSystem<AnalyticsSdk>().WriteFile = false;
        ContentPack.Install(_host.Runtime);
        GamePlayScene.RegisterTemplates(_host.Runtime);
        // The coin test reads zero money as "not paid yet", so the balance has to start there.
        PlayerPrefsManager.Money = 0;
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    public static TheoryData<string> TrackObjects => new(TemplateNames.TrackObjects);

    [Theory]
    [MemberData(nameof(TrackObjects))]
    public void Every_track_object_builds_and_clears_itself_long_after_the_train_passed(string name)
    {
        var go = EngineObject.Instantiate(_host.Runtime.Templates.Get(name), new Vector3(3f, 0f, 0f), Quaternion.Identity);
        Assert.NotEmpty(go.GetComponentsInChildren<MeshRenderer>());
        _host.StepSeconds(50f, 0.1f);
        Assert.False(go.IsAlive());
    }

    /// <summary>A player bullet fired from beside the object straight at it.</summary>
    private void Shoot(Vector3 from, Vector3 at)
    {
        // The direction is at minus from, normalised, so the two points must differ: a zero vector
        // would normalise to NaN. The weapon's fields are set before the first step, and Init and
        // Owner come after it.
        var shooter = new GameObject("shooter");
        shooter.Transform.Position = from;
        var weapon = shooter.AddComponent<WeaponController>();
        weapon.ProjectilePrefab = _host.Runtime.Templates.Get(TemplateNames.ProjectileBullet);
        weapon.WeaponDamagePercent = 100;
        weapon.ShootType = WeaponShootType.Automatic;
        shooter.Transform.Forward = Vector3.Normalize(at - from);
        _host.Step();
        weapon.Init(10, false);
        weapon.Owner = shooter;
        _host.Step(2);
        // Requiring true here separates a weapon that did not fire from a target that did not
        // react.
        Assert.True(weapon.HandleShootInputs(false, true, false));
    }

    [Fact]
    public void A_shot_barrel_blows_up_and_hurts_the_enemies_around_it()
    {
        var barrel = EngineObject.Instantiate(_host.Runtime.Templates.Get(TemplateNames.BombBarrel), new Vector3(0f, 0f, 10f), Quaternion.Identity);
        var enemy = new GameObject("enemy") { Layer = LayerMask.NameToLayer("Enemy") };
        enemy.Transform.Position = new Vector3(2f, 0f, 10f);
        var health = enemy.AddComponent<Health>();
        health.MaxHealth = 500f;
        enemy.AddComponent<SphereCollider>().Radius = 0.8f;
        enemy.AddComponent<Damageable>();
        _host.Step();

        // The shot runs along x = 0, while the enemy's sphere spans x from 1.2 to 2.8, so the
        // bullet's straight path misses it.
        Shoot(new Vector3(0f, 0.6f, 0f), new Vector3(0f, 0.6f, 10f));
        _host.StepSeconds(0.5f);
        Assert.False(barrel.IsAlive());
        // Out of 500 health, this range means a loss of 20 to 100: hurt, but far from dead.
        Assert.InRange(health.CurrentHealth, 400f, 480f);
    }

    [Fact]
    public void A_shot_crate_breaks_into_pieces()
    {
        var crate = EngineObject.Instantiate(_host.Runtime.Templates.Get<DestructibleObject>(TemplateNames.BreakableCrate), new Vector3(0f, 0f, 12f), Quaternion.Identity);
        _host.Step();
        Shoot(new Vector3(0f, 0.6f, 0f), new Vector3(0f, 0.6f, 12f));
        _host.StepSeconds(0.5f);
        Assert.True(crate.Fractured);
        Assert.False(crate.IsAlive());
        Assert.NotEmpty(SceneManager.FindObjectsOfType<ScatterPieces>());
    }

    [Fact]
    public void A_dropped_coin_reaches_for_the_passing_player_and_pays()
    {
        var coin = EngineObject.Instantiate(_host.Runtime.Templates.Get<GoldPickup>(TemplateNames.PickupCoin), new Vector3(9f, 0f, 0f), Quaternion.Identity);
        var player = EngineObject.Instantiate(_host.Runtime.Templates.Get<PlayerCharacterController>(PlayerRigTemplate.Name), new Vector3(0f, 1.5f, -30f), Quaternion.Identity);
        _host.Step();
        // Each step adds 14/60 to z, so the player draws level with the coin after about 129
        // steps. The cap of 360 ends the loop if the coin never pays.
        for (int i = 0; i < 360 && PlayerPrefsManager.Money == 0; i++)
        {
            player.Transform.Position += new Vector3(0f, 0f, 14f / 60f);
            _host.Step();
        }
        Assert.Equal(coin.amount, PlayerPrefsManager.Money);
    }
}
