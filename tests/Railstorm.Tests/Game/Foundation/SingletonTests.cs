/*
 * Tests three kinds of single instance: a component that registers itself when added, one that is
 * found or created on first access, and a data asset loaded from resources or built with defaults.
 * All keep their instance in a static that can outlive a host, so tests reset it or use a new host
 * before reading it. The shared collection keeps these classes from running in parallel with
 * others that use the same statics.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Foundation;

[Collection(GameStaticsCollection.Name)]
public sealed class SingletonTests
{
    private sealed class Counter : Singleton<Counter>
    {
        public int Awakes;
        protected override void OnAwake() => Awakes++;
        /// <summary>
        /// Clears the inherited static, so a component left by an earlier test cannot make the next
        /// one look like a duplicate.
        /// </summary>
        public static void Reset() => _instance = null;
    }

    private sealed class Found : Plinth.Patterns.Singleton<Found>
    {
        public static int Created;
        protected override void OnCreatedSingleton() => Created++;
    }

    public sealed class Asset : Plinth.SO.SingletonDataAsset<Asset>
    {
        public int Created;
        public int Value = 7;
        protected override void OnCreate() => Created++;
    }

    [Fact]
    public void The_first_component_registers_and_a_duplicate_destroys_its_own_object()
    {
        Counter.Reset();
        using var host = new HeadlessHost();
        Assert.Null(Counter.Instance);

        var first = new GameObject("first").AddComponent<Counter>();
        var second = new GameObject("second").AddComponent<Counter>();
        // Stepping the host lets the removal of the duplicate's object take effect before it is
        // checked.
        host.Step();
        Assert.Same(first, Counter.Instance);
        // OnAwake runs once for the registered component, which also ends up in the persistent
        // scene.
        Assert.Equal(1, first.Awakes);
        Assert.False(second.GameObject.IsAlive());
        Assert.Contains(first.GameObject, host.Runtime.Scenes.PersistentScene.RootObjects);
    }

    [Fact]
    public void A_destroyed_instance_reads_as_none_and_the_next_one_registers()
    {
        Counter.Reset();
        using var host = new HeadlessHost();
        var first = new GameObject().AddComponent<Counter>();
        EngineObject.Destroy(first.GameObject);
        host.Step();
        // The static is not reset here: a destroyed component must itself read as null and leave
        // room for the next one.
        Assert.Null(Counter.Instance);

        var next = new GameObject().AddComponent<Counter>();
        Assert.Same(next, Counter.Instance);
        Assert.Equal(1, next.Awakes);
    }

    [Fact]
    public void Find_or_create_makes_one_object_named_after_the_full_type_name()
    {
        using var host = new HeadlessHost();
        // The counter is static, so it has to start from zero for the count of 1 to mean anything.
        Found.Created = 0;
        var a = Found.Instance;
        var b = Found.Instance;
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(typeof(Found).FullName, a!.GameObject.Name);
        Assert.Equal(1, Found.Created);

        // Capture must be on before the duplicate is added, or its message could not be found
        // afterwards.
        host.Runtime.Logger.Capture = true;
        var duplicate = new GameObject("dup").AddComponent<Found>();
        host.Step();
        Assert.False(duplicate.GameObject.IsAlive());
        Assert.True(host.Runtime.Logger.Contains("An instance of EventDispatcher already exist : <"));
        Assert.Same(a, Found.Instance);
    }

    [Fact]
    public void Find_or_create_outside_play_mode_logs_and_returns_none()
    {
        var host = new HeadlessHost();
        // Disposing the host ends play mode, after which reading Instance must not create an
        // object.
        host.Dispose();
        Assert.Null(Found.Instance);
    }

    [Fact]
    public void A_missing_data_asset_is_created_once_with_its_defaults()
    {
        Asset.ResetInstance();
        using var host = new HeadlessHost();
        var first = Asset.Instance;
        Assert.Same(first, Asset.Instance);
        // OnCreate runs only when the asset is built from defaults; the packaged asset in the next
        // test leaves this count at 0.
        Assert.Equal(1, first.Created);
        Assert.Equal(7, first.Value);
        Assert.Equal("Asset", Asset.ResourcePath);
    }

    [Fact]
    public void A_packaged_data_asset_is_loaded_by_its_simple_type_name()
    {
        Asset.ResetInstance();
        using var host = new HeadlessHost();
        host.Runtime.Resources.RegisterFile("Asset", () => new MemoryStream("{\"Value\": 42}"u8.ToArray()));
        Assert.Equal(42, Asset.Instance.Value);
        Assert.Equal(0, Asset.Instance.Created);
        // Drops the loaded asset with its 42, so that later tests do not pick it up.
        Asset.ResetInstance();
    }
}
