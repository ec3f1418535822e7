using System.Collections;
using System.Numerics;
using System.Reflection;
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Game;
using Railstorm.Tests.Game.Run;

namespace Railstorm.Tests.Content;

/// <summary>
/// The shipped pooled templates, after real play: an instance that lived, died and came back from the pool must be in
/// the state of a fresh build, field by field through everything it owns.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PooledTemplateTests
{
    [Fact]
    public void After_a_fight_every_reused_instance_is_in_the_state_of_a_fresh_build()
    {
        GameStatics.Reset();
        var store = new MemoryKeyValueStore();
        store.SetInt(PlayerPrefsManager.LEVEL_PREF_KEY, 4);
        using var host = new HeadlessHost(seed: 1, store: store, rethrow: false);
        host.Runtime.Settings.Override("ads.autoWatch", "true");
        ContentPack.Install(host.Runtime);
        host.Runtime.Scenes.LoadNow(SceneCatalog.GamePlay);
        host.Runtime.GetSystem<AutoplaySystem>().Start(new AutoplayRequest(0, TextWriter.Null));
        var compared = new List<string>();
        for (int round = 0; round < 8; round++)
        {
            host.Step(60 * 15);
            CompareReused(host, compared);
        }
        // A fight's worth: shots, impacts, enemies and what they drop.
        Assert.Contains(TemplateNames.ProjectileBullet, compared);
        Assert.Contains(TemplateNames.ProjectileEnemyBullet, compared);
        Assert.Contains(TemplateNames.PickupCoin, compared);
        Assert.Contains("Impact.Sparks", compared);
        Assert.Contains(compared, n => n.StartsWith("Enemy.", StringComparison.Ordinal));
        // And the track's objects, back from their 45 s.
        Assert.True(compared.Count(n => n.StartsWith("Prop.", StringComparison.Ordinal) || n.StartsWith("Breakable.", StringComparison.Ordinal)) >= 2, string.Join(", ", compared));
        Assert.Equal(0, host.Runtime.UnhandledExceptionCount);
    }

    // Each template that has an instance back from the pool: that one beside a fresh build, from the same random draws.
    private static void CompareReused(HeadlessHost host, List<string> compared)
    {
        var pools = host.Runtime.Pools;
        var where = new Vector3(0f, -50f, 0f);
        foreach (var (template, _, reused, _) in pools.Counts.ToList())
        {
            string name = template.Name;
            if (reused == 0 || compared.Contains(name)) continue;
            // One that has lived: those built ahead and not used yet come first, and are set aside.
            var random = host.Runtime.Random;
            GameObject? back = null;
            long draws = 0;
            var aside = new List<GameObject>();
            while (back is null)
            {
                draws = random.Draws;
                int before = pools.Reuses;
                var taken = EngineObject.Instantiate(template, where, Quaternion.Identity);
                if (pools.Reuses == before)
                {
                    aside.Add(taken);
                    break;
                }
                if (taken.PoolEntry!.Lives > 1) back = taken;
                else aside.Add(taken);
            }
            aside.ForEach(a => EngineObject.Destroy(a));
            if (back is null) continue;
            random.Restore(random.Seed, draws);
            template.Pooled = false;
            var fresh = EngineObject.Instantiate(template, where, Quaternion.Identity);
            template.Pooled = true;
            StateComparer.AssertSame(fresh, back, name);
            compared.Add(name);
            EngineObject.Destroy(back);
            EngineObject.Destroy(fresh);
        }
    }

    /// <summary>Walks two hierarchies side by side; objects of each map to their counterpart by place.</summary>
    private sealed class StateComparer
    {
        // Identity and registration, which differ between any two objects: a new id, a slot in a list, a change count
        // or an order of enabling (any field named Slot, Version or Serial: a reused transform's version goes on from its last life).
        private static readonly HashSet<string> s_ignored =
        [
            "EngineObject.<InstanceId>k__BackingField", "Transform._dirty", "Transform._localToWorld", "Transform._worldRotation",
            "ParticleSystem._particles", "GameObject.PoolEntry",
        ];

        private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<(object, object)> _seen = new();
        private readonly string _template;

        private StateComparer(GameObject a, GameObject b, string template)
        {
            _template = template;
            var left = new List<EngineObject>();
            var right = new List<EngineObject>();
            Collect(a.Transform, left);
            Collect(b.Transform, right);
            Assert.True(left.Count == right.Count, $"{template}: {left.Count} objects fresh, {right.Count} reused");
            for (int i = 0; i < left.Count; i++)
            {
                Assert.True(left[i].GetType() == right[i].GetType(), $"{template}: {left[i]} fresh where {right[i]} reused");
                _map[left[i]] = right[i];
            }
        }

        public static void AssertSame(GameObject fresh, GameObject reused, string template)
        {
            var comparer = new StateComparer(fresh, reused, template);
            foreach (var (a, b) in comparer._map.ToList()) comparer.Compare(a, b, $"{a}", 0);
        }

        private static void Collect(Transform t, List<EngineObject> into)
        {
            into.Add(t.GameObject);
            foreach (var c in t.GameObject.Components) into.Add(c);
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
        }

        private void Compare(object? a, object? b, string path, int depth)
        {
            if (a is null || b is null)
            {
                Assert.True(a is null && b is null, $"{_template}: {path} is {a ?? "null"} fresh, {b ?? "null"} reused");
                return;
            }
            var type = a.GetType();
            Assert.True(type == b.GetType(), $"{_template}: {path} is a {type.Name} fresh, a {b.GetType().Name} reused");
            if (type.IsPrimitive || type.IsEnum || a is string or decimal)
            {
                Assert.True(a.Equals(b), $"{_template}: {path} is {a} fresh, {b} reused");
                return;
            }
            if (a is EngineObject ea && !type.IsValueType)
            {
                if (_map.TryGetValue(ea, out var counterpart))
                {
                    Assert.True(ReferenceEquals(counterpart, b), $"{_template}: {path} names {b}, not the counterpart of {a}");
                    if (depth > 0) return;
                }
                else
                {
                    Assert.True(ReferenceEquals(a, b), $"{_template}: {path} names {a} fresh, {b} reused");
                    return;
                }
            }
            // What belongs to the engine's systems (physics bodies, the world) is theirs to compare, not the pool's.
            if (!type.IsValueType && (type.Namespace?.StartsWith("Jitter2", StringComparison.Ordinal) == true || a is EngineSystem or Runtime or Scene or Template or ColliderShape))
            {
                if (a is Template) Assert.True(ReferenceEquals(a, b), $"{_template}: {path} names another template");
                return;
            }
            if (!type.IsValueType && !_seen.Add((a, b))) return;
            if (depth > 12) return;
            switch (a)
            {
                case Delegate da:
                    var db = (Delegate)b;
                    Assert.True(da.Method == db.Method, $"{_template}: {path} calls {da.Method.Name} fresh, {db.Method.Name} reused");
                    Compare(da.Target, db.Target, path + ".Target", depth + 1);
                    return;
                case IEnumerable sa when a is not string:
                    var left = sa.Cast<object?>().ToList();
                    var right = ((IEnumerable)b).Cast<object?>().ToList();
                    Assert.True(left.Count == right.Count, $"{_template}: {path} holds {left.Count} fresh, {right.Count} reused");
                    for (int i = 0; i < left.Count; i++) Compare(left[i], right[i], $"{path}[{i}]", depth + 1);
                    return;
            }
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (s_ignored.Contains($"{t.Name}.{f.Name}") || f.Name.Contains("Slot", StringComparison.Ordinal) || f.Name.Contains("Version", StringComparison.Ordinal)
                        || f.Name.Contains("Serial", StringComparison.Ordinal)) continue;
                    Compare(f.GetValue(a), f.GetValue(b), $"{path}.{f.Name}", depth + 1);
                }
            }
        }
    }
}
