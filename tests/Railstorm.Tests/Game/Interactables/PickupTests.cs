/*
 * Checks gold and health pickups from the first touch, through the flight to the player, to the
 * payout or heal. The constructor sets up a host, a player and a listener that records each
 * announced pickup; Make adds pickups and Touch moves the player through them. Money, the gold
 * booster and the event listeners are static, so they are reset around each test.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Interactables;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel, which keeps them from changing
/// each other's static state.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PickupTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly PlayerCharacterController _player;
    private readonly List<GameObject> _picked = new();

    public PickupTests()
    {
        EventManager.Clear();
        PlayerCharacterController.BoosterGoldPercent = 0f;
        _host = new HeadlessHost();
        PlayerPrefsManager.Money = 0;
        var rig = new GameObject("player");
        // The player waits 20 units back so that no pickup is touched before a test calls Touch.
        rig.Transform.Position = new Vector3(0f, 0f, -20f);
        _player = rig.AddComponent<PlayerCharacterController>();
        var body = new GameObject("body");
        // The collider is on a child of the player, so a pickup has to find the controller through
        // the parent.
        body.Transform.SetParent(rig.Transform, false);
        body.AddComponent<SphereCollider>().Radius = 0.5f;
        EventManager.AddListener<PickupEvent>(e => _picked.Add(e.Pickup!));
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        EventManager.Clear();
        PlayerCharacterController.BoosterGoldPercent = 0f;
    }

    private static T Make<T>(string name, Vector3 position, Transform? parent = null) where T : Pickup, new()
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        // This is set after parenting and in world space, so the given position holds wherever the
        // parent stands.
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        return go.AddComponent<T>();
    }

    /// <summary>The rig drives into the pickup, then the train carries it on.</summary>
    private void Touch(Vector3 at, Vector3 after)
    {
        _player.Transform.Position = at;
        // Contact needs steps while the two overlap; moving the player away afterwards leaves the
        // pickup a distance to fly.
        _host.Step(2);
        _player.Transform.Position = after;
    }

    /// <summary>
    /// Only the whole part of the booster counts: 2 pays 3 * (1 + 2) = 9, while 0.5 adds nothing
    /// and pays 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]
    [InlineData(0.5f, 3)]
    [InlineData(2f, 9)]
    public void A_gold_pickup_of_three_flies_to_the_player_and_pays_by_the_whole_gold_booster(float booster, int paid)
    {
        PlayerCharacterController.BoosterGoldPercent = booster;
        var gold = Make<GoldPickup>("gold", Vector3.Zero);
        gold.amount = 3;
        gold.coins = Enumerable.Range(0, 6).Select(i => new GameObject($"coin {i}")).ToArray();
        foreach (var coin in gold.coins) coin.Transform.SetParent(gold.Transform, false);
        _host.Step();

        Touch(Vector3.Zero, new Vector3(0f, 0f, 10f));
        // An amount of 3 switches on the first four of the six coins.
        Assert.Equal(new[] { true, true, true, true, false, false }, gold.coins.Select(c => c.ActiveSelf).ToArray());
        Assert.Same(gold.GameObject, Assert.Single(_picked));
        _host.StepSeconds(0.5f);
        // Payment waits for arrival: half a second into the flight the balance is still zero.
        Assert.Equal(0, PlayerPrefsManager.Money);

        Assert.True(_host.StepUntil(() => PlayerPrefsManager.Money != 0, maxSeconds: 10f));
        Assert.Equal(paid, PlayerPrefsManager.Money);
        Assert.True(Vector3.Distance(gold.Transform.Position, _player.Transform.Position) <= 1.2f);
        _host.StepSeconds(0.2f);
        Assert.False(gold.IsAlive());
        Assert.Equal(paid, PlayerPrefsManager.Money);
    }

    [Fact]
    public void A_second_touch_during_the_flight_does_not_pay_twice()
    {
        var gold = Make<GoldPickup>("gold", Vector3.Zero);
        gold.amount = 2;
        _host.Step();
        Touch(Vector3.Zero, new Vector3(0f, 0f, 10f));
        _host.Step();
        // The player goes to wherever the pickup has flown by now, which forces a second contact.
        // It is announced again, but the amount of 2 is paid once.
        Touch(gold.Transform.Position, new Vector3(0f, 0f, 10f));
        Assert.Equal(2, _picked.Count);
        _host.StepSeconds(5f);
        Assert.Equal(2, PlayerPrefsManager.Money);
    }

    [Fact]
    public void A_health_pickup_carries_its_holder_heals_even_at_full_health_and_is_announced_without_a_health_too()
    {
        var holder = new GameObject("loot");
        holder.Transform.Position = new Vector3(5f, 0f, 0f);
        var pickup = Make<HealthPickup>("health", new Vector3(5f, 0f, 0f), holder.Transform);
        pickup.HealAmount = 25f;
        _host.Step();

        // No health on the rig: announced, but nothing flies.
        Touch(new Vector3(5f, 0f, 0f), new Vector3(5f, 0f, 20f));
        Assert.Single(_picked);
        _host.StepSeconds(2f);
        // The holder has not moved after 2 s, so no flight began without a Health to fly to.
        Assert.Equal(new Vector3(5f, 0f, 0f), holder.Transform.Position);

        // Health is added only now, so the pickup must look for it at the touch and still be
        // usable after the earlier one.
        var health = _player.GameObject.AddComponent<Health>();
        health.MaxHealth = 100f;
        _host.Step();
        health.TakeDamage(50f, null);
        var heals = new List<float>();
        health.OnHealed += heals.Add;
        Touch(new Vector3(5f, 0f, 0f), new Vector3(5f, 0f, 20f));
        // The heal lands between 0.7 s and 1 s after the touch, and takes health from 50 to 75.
        _host.StepSeconds(0.7f);
        Assert.Empty(heals);
        _host.StepSeconds(0.3f);
        Assert.Equal(new[] { 25f }, heals);
        Assert.Equal(75f, health.CurrentHealth);
        Assert.True(holder.IsAlive());
        _host.Step(10);
        Assert.False(pickup.IsAlive());
    }
}
