using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Railstorm.Engine;

/// <summary>
/// Destroyed instances of pooled templates, kept to be built again without allocating. An instance is kept with a
/// copy of every object of its hierarchy as the template built it (before anything woke); reusing it copies that
/// state back field by field, lists and arrays included, so it starts exactly as a fresh build would.
/// </summary>
internal sealed class TemplatePools
{
    // A parked instance waits two frames and two fixed steps: everything that looks at objects once a frame or once a
    // step (delayed destroys, tweens, trigger pairs) has seen it dead before it comes back.
    private const int QuarantineFrames = 2;
    private const int QuarantineSteps = 2;
    private const int MaxParkedPerTemplate = 256;

    private readonly Runtime _runtime;
    private readonly Dictionary<Template, Queue<PooledInstance>> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Template, List<PooledInstance>> _waiting = new(ReferenceEqualityComparer.Instance);
    private int _generation;
    private readonly Dictionary<Template, PooledInstance> _references = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Template> _refused = new(ReferenceEqualityComparer.Instance);

    public TemplatePools(Runtime runtime) => _runtime = runtime;

    /// <summary>Instances reused so far.</summary>
    public int Reuses { get; private set; }

    private readonly Dictionary<Template, (int Built, int Reused, int Parked)> _counts = new(ReferenceEqualityComparer.Instance);

    /// <summary>For profiling: per pooled template, instances built, reused and parked since the scene loaded.</summary>
    public IEnumerable<(Template Template, int Built, int Reused, int Parked)> Counts =>
        _counts.Select(p => (p.Key, p.Value.Built, p.Value.Reused, p.Value.Parked));

    private void Count(Template t, int built, int reused, int parked)
    {
        var c = _counts.GetValueOrDefault(t);
        _counts[t] = (c.Built + built, c.Reused + reused, c.Parked + parked);
    }

    public int ParkedCount(Template template) => _parked.TryGetValue(template, out var q) ? q.Count : 0;

    /// <summary>A parked instance of <paramref name="template"/> past its quarantine, restored to its built state; null when none.</summary>
    public PooledInstance? TakeRestored(Template template)
    {
        if (!_parked.TryGetValue(template, out var queue)) return null;
        if (_waiting.TryGetValue(template, out var waiting)) PromoteWaiting(waiting, queue);
        if (queue.Count == 0) return null;
        var entry = queue.Peek();
        if (_runtime.Time.FrameCount < entry.ParkedFrame + QuarantineFrames || _runtime.FixedStepCount < entry.ParkedStep + QuarantineSteps) return null;
        queue.Dequeue();
        entry.Restore();
        Reuses++;
        Count(template, 0, 1, 0);
        return entry;
    }

    /// <summary>Records the built state of a hierarchy just built by <paramref name="template"/>; null when it cannot be pooled.</summary>
    public PooledInstance? Capture(Template template, GameObject root, List<Component> woken, int objectsBuilt)
    {
        if (_refused.Contains(template)) return null;
        var live = PooledInstance.Collect(root);
        string? why = PooledInstance.CheckBuild(live, woken, objectsBuilt);
        PooledInstance? entry = null;
        if (why is null && _references.TryGetValue(template, out var reference))
        {
            entry = PooledInstance.TryCapture(template, root, live, woken, reference.BuiltObjects, reference.BuiltStateOf, out why);
        }
        else if (why is null)
        {
            // The first build: a second one, made now and never woken, tells what each build makes for itself.
            var sibling = _runtime.BuildUnseen(template, out var siblingWoken, out int siblingObjects);
            var siblingLive = PooledInstance.Collect(sibling);
            why = PooledInstance.CheckBuild(siblingLive, siblingWoken, siblingObjects);
            if (why is null) entry = PooledInstance.TryCapture(template, root, live, woken, siblingLive, static o => o, out why);
            var siblingEntry = entry is null ? null
                : PooledInstance.TryCapture(template, sibling, siblingLive, siblingWoken, entry.BuiltObjects, entry.BuiltStateOf, out why);
            if (siblingEntry is null)
            {
                entry = null;
                _runtime.DestroyNow(sibling);
            }
            else
            {
                _references[template] = entry!;
                siblingEntry.Generation = _generation;
                sibling.PoolEntry = siblingEntry;
                Count(template, 1, 0, 0);
                ParkUnseen(siblingEntry);
            }
        }
        if (entry is null)
        {
            _refused.Add(template);
            Log.Warning($"Template '{template.Name}' is not pooled: {why}");
            return null;
        }
        Count(template, 1, 0, 0);
        entry.Generation = _generation;
        return entry;
    }

    /// <summary>Instances of <paramref name="template"/> built since the scene loaded, alive or parked.</summary>
    public int BuiltCount(Template template) => _counts.GetValueOrDefault(template).Built;

    /// <summary>Parks an instance that was built and never woke: nobody saw it, so it needs no quarantine.</summary>
    public void ParkUnseen(PooledInstance entry)
    {
        entry.PrepareAhead();
        entry.MarkDead();
        if (!_parked.TryGetValue(entry.Template, out var queue)) _parked[entry.Template] = queue = new Queue<PooledInstance>();
        if (queue.Count >= MaxParkedPerTemplate) return;
        Count(entry.Template, 0, 0, 1);
        entry.ParkedFrame = int.MinValue / 2;
        entry.ParkedStep = int.MinValue / 2;
        queue.Enqueue(entry);
    }

    /// <summary>
    /// Keeps a destroyed instance for reuse. Parts of it still alive elsewhere (a corpse left behind, say) must die
    /// first: until then it waits.
    /// </summary>
    public void Park(PooledInstance entry)
    {
        // Captured before the last scene load (it was kept across it): its built state names the old scene.
        if (entry.Generation != _generation)
        {
            entry.Drop();
            return;
        }
        if (!_parked.TryGetValue(entry.Template, out var queue)) _parked[entry.Template] = queue = new Queue<PooledInstance>();
        if (entry.DiedWhole())
        {
            Enqueue(queue, entry);
            return;
        }
        if (!_waiting.TryGetValue(entry.Template, out var waiting)) _waiting[entry.Template] = waiting = new List<PooledInstance>();
        if (waiting.Count >= MaxParkedPerTemplate)
        {
            waiting[0].Drop();
            waiting.RemoveAt(0);
        }
        waiting.Add(entry);
    }

    private void Enqueue(Queue<PooledInstance> queue, PooledInstance entry)
    {
        if (queue.Count >= MaxParkedPerTemplate)
        {
            entry.Drop();
            return;
        }
        Count(entry.Template, 0, 0, 1);
        entry.ParkedFrame = _runtime.Time.FrameCount;
        entry.ParkedStep = _runtime.FixedStepCount;
        queue.Enqueue(entry);
    }

    /// <summary>The pooled templates the components of an instance name in their fields.</summary>
    public static List<Template> TemplatesNamedBy(PooledInstance entry)
    {
        var found = new List<Template>();
        foreach (var o in entry.Objects)
        {
            if (o is not Component) continue;
            foreach (var field in FieldCopier.ReferenceFields(o.GetType()))
            {
                if (typeof(Template).IsAssignableFrom(field.FieldType) && field.GetValue(o) is Template { Pooled: true } t && !found.Contains(t)) found.Add(t);
            }
        }
        return found;
    }

    /// <summary>Drops every kept instance and what was learnt from the builds (a scene load).</summary>
    public void Clear()
    {
        foreach (var queue in _parked.Values)
        {
            foreach (var entry in queue) entry.Drop();
        }
        foreach (var waiting in _waiting.Values)
        {
            foreach (var entry in waiting) entry.Drop();
        }
        _generation++;
        _parked.Clear();
        _waiting.Clear();
        _references.Clear();
        _refused.Clear();
        _counts.Clear();
    }

    // The quarantine counts from the moment the last part is seen dead.
    private void PromoteWaiting(List<PooledInstance> waiting, Queue<PooledInstance> queue)
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            if (!waiting[i].DiedWhole()) continue;
            Enqueue(queue, waiting[i]);
            waiting.RemoveAt(i);
        }
    }

}

/// <summary>
/// One pooled hierarchy: its objects, their state as built, and the order in which they woke. What it owns beyond
/// its objects (a property block made by a component, a list of its own) is found by comparing it with another build
/// of the same template: an object both builds share (a material, a tuning table) is left alone; one each build made
/// for itself is copied at capture and put back at reuse, field by field, with what it owns in turn.
/// </summary>
internal sealed class PooledInstance
{
    private const int MaxOwnedDepth = 4;

    private readonly EngineObject[] _live;
    private readonly EngineObject[] _built;
    private readonly Action<object, object>[] _copiers;
    private readonly object[] _owned;
    private readonly object[] _ownedBuilt;
    private readonly Action<object, object>[] _ownedCopiers;
    private readonly IContentRestore[] _contents;
    private readonly Component[] _wakeOrder;
    private readonly object?[] _buffers;
    private readonly Dictionary<object, object> _builtOf;

    private PooledInstance(Template template, GameObject root, EngineObject[] live, Component[] wakeOrder, Capture capture)
    {
        Template = template;
        Root = root;
        _live = live;
        _wakeOrder = wakeOrder;
        _contents = capture.Contents.ToArray();
        _owned = capture.Owned.ToArray();
        _ownedBuilt = new object[_owned.Length];
        _ownedCopiers = new Action<object, object>[_owned.Length];
        _builtOf = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < _owned.Length; i++)
        {
            _ownedBuilt[i] = FieldCopier.Clone(_owned[i]);
            _ownedCopiers[i] = FieldCopier.For(_owned[i].GetType());
            _builtOf[_owned[i]] = _ownedBuilt[i];
        }
        _built = new EngineObject[live.Length];
        _copiers = new Action<object, object>[live.Length];
        _buffers = new object?[live.Length];
        for (int i = 0; i < live.Length; i++)
        {
            _built[i] = live[i].CloneForPool();
            _copiers[i] = FieldCopier.For(live[i].GetType());
        }
    }

    public Template Template { get; }
    public GameObject Root { get; }
    public int ParkedFrame;
    public int ParkedStep;

    /// <summary>Times it came into the scene: 0 for one built ahead and not used yet.</summary>
    public int Lives;

    /// <summary>The scene load it was captured after: an instance kept across a load is not pooled again.</summary>
    public int Generation;

    public ReadOnlySpan<EngineObject> Objects => _live;

    /// <summary>The components in the order the template's build added them, which is the order they wake in.</summary>
    public ReadOnlySpan<Component> WakeOrder => _wakeOrder;

    /// <summary>The objects of a hierarchy in a fixed order: each game object, its components, then its children.</summary>
    public static List<EngineObject> Collect(GameObject root)
    {
        var live = new List<EngineObject>();
        Collect(root.Transform, live);
        return live;
    }

    private static void Collect(Transform t, List<EngineObject> into)
    {
        var go = t.GameObject;
        into.Add(go);
        foreach (var c in go.Components) into.Add(c);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>Checks that a build can be pooled; null and the reason when it cannot.</summary>
    public static string? CheckBuild(List<EngineObject> live, List<Component> woken, int objectsBuilt)
    {
        int gameObjects = 0;
        foreach (var o in live) if (o is GameObject) gameObjects++;
        if (gameObjects != objectsBuilt) return "its build makes objects outside the hierarchy it returns";
        foreach (var c in woken)
        {
            if (!live.Contains(c)) return $"its build adds a {c.GetType().Name} outside the hierarchy it returns";
        }
        return null;
    }

    /// <summary>
    /// Records a hierarchy just built, against <paramref name="reference"/>: the objects of another build of the same
    /// template in their built state, and how to read the built state of what they own.
    /// </summary>
    public static PooledInstance? TryCapture(Template template, GameObject root, List<EngineObject> live, List<Component> woken,
        IReadOnlyList<object> reference, Func<object, object> builtStateOf, out string? why)
    {
        why = null;
        if (reference.Count != live.Count) why = "two builds of it made hierarchies of different shapes";
        foreach (var o in live)
        {
            if (o is Component component) component.PrepareForPool();
        }
        // The walk's sets and lists are kept from one capture to the next (taken while in use, should one ever nest).
        var capture = s_spareCapture ?? new Capture();
        s_spareCapture = null;
        capture.Begin(builtStateOf);
        for (int i = 0; i < live.Count && why is null; i++)
        {
            if (reference[i].GetType() != live[i].GetType()) why = "two builds of it made hierarchies of different shapes";
            else why = capture.Walk(live[i], reference[i], 0);
        }
        var entry = why is null ? new PooledInstance(template, root, live.ToArray(), woken.ToArray(), capture) : null;
        capture.Begin(null);
        s_spareCapture = capture;
        return entry;
    }

    [ThreadStatic] private static Capture? s_spareCapture;

    /// <summary>The reference for a later capture of the same template: this one's objects as built.</summary>
    public IReadOnlyList<object> BuiltObjects => _built;

    public object BuiltStateOf(object owned) => _builtOf.TryGetValue(owned, out var built) ? built : owned;

    private sealed class Capture
    {
        public readonly List<object> Owned = new();
        public readonly List<IContentRestore> Contents = new();
        private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
        private Func<object, object> _builtStateOf = static o => o;

        public void Begin(Func<object, object>? builtStateOf)
        {
            Owned.Clear();
            Contents.Clear();
            _seen.Clear();
            _builtStateOf = builtStateOf ?? (static o => o);
        }

        public string? Walk(object value, object reference, int depth)
        {
            foreach (var field in FieldCopier.ReferenceFields(value.GetType()))
            {
                var why = Classify(field.GetValue(value), field.GetValue(reference), value, field, depth);
                if (why is not null) return why;
            }
            return null;
        }

        private string? Classify(object? value, object? reference, object holder, FieldInfo field, int depth)
        {
            // Objects of the hierarchy are restored on their own; strings are immutable; meshes are the renderer's assets.
            if (value is null or EngineObject or string or Type or Mesh || ReferenceEquals(value, reference)) return null;
            if (!_seen.Add(value)) return null;
            if (value is Delegate d)
            {
                // A lambda's captured variables are the build's, as any other object it made.
                return d.Target is null or EngineObject ? null : Classify(d.Target, (reference as Delegate)?.Target, holder, field, depth);
            }
            if (value is Array array)
            {
                Contents.Add(new ArrayRestore(array));
                return null;
            }
            var type = value.GetType();
            if (RestorerOf(type) is { } restorer)
            {
                Contents.Add(restorer(value));
                return null;
            }
            if (value is System.Collections.IEnumerable)
                return $"{holder.GetType().Name}.{field.Name} holds a {type.Name} of its own, which the pool cannot put back as built";
            if (type.IsValueType) return null;
            Owned.Add(value);
            if (depth >= MaxOwnedDepth || reference is null || reference.GetType() != type) return null;
            return Walk(value, _builtStateOf(reference), depth + 1);
        }
    }

    /// <summary>Built ahead and recorded: its components make now what their first life would make.</summary>
    public void PrepareAhead()
    {
        foreach (var o in _live)
        {
            if (o is Component c) c.PrepareAhead();
        }
    }

    /// <summary>Kept no longer: its components give back what they held for a next life.</summary>
    public void Drop()
    {
        foreach (var o in _live)
        {
            if (o is Component c) c.DropReusableBuffers();
        }
    }

    public void MarkDead()
    {
        foreach (var o in _live) o.IsDestroyed = true;
    }

    /// <summary>Whether every object of the hierarchy died with its root and none was moved out of it.</summary>
    public bool DiedWhole()
    {
        for (int i = 0; i < _live.Length; i++)
        {
            if (!_live[i].IsDestroyed) return false;
        }
        return true;
    }

    /// <summary>Puts every object back in its built state; each gets a new instance id, as a new object would.</summary>
    public void Restore()
    {
        for (int i = 0; i < _live.Length; i++)
        {
            var o = _live[i];
            int version = o is Transform t ? t.Version : 0;
            _buffers[i] = o is Component c ? c.TakeReusableBuffers() : null;
            _copiers[i](_built[i], o);
            o.Renew();
            if (o is Transform restored) restored.RestoredFromPool(version);
        }
        for (int i = 0; i < _owned.Length; i++) _ownedCopiers[i](_ownedBuilt[i], _owned[i]);
        for (int i = 0; i < _contents.Length; i++) _contents[i].Restore();
        for (int i = 0; i < _live.Length; i++)
        {
            if (_buffers[i] is { } buffers) ((Component)_live[i]).GiveReusableBuffers(buffers);
            _buffers[i] = null;
        }
    }

    private interface IContentRestore
    {
        void Restore();
    }

    // A maker per collection type, made once: making the restorer by reflection at each capture left more garbage
    // behind than the restorer itself.
    private static readonly ConcurrentDictionary<Type, Func<object, IContentRestore>?> s_restorers = new();

    private static Func<object, IContentRestore>? RestorerOf(Type type) => s_restorers.GetOrAdd(type, static t =>
    {
        if (!t.IsGenericType) return null;
        var definition = t.GetGenericTypeDefinition();
        string? maker = definition == typeof(List<>) ? nameof(ListRestorer)
            : definition == typeof(Dictionary<,>) ? nameof(DictionaryRestorer)
            : definition == typeof(HashSet<>) ? nameof(HashSetRestorer)
            : definition == typeof(Queue<>) ? nameof(QueueRestorer)
            : null;
        if (maker is null) return null;
        var method = typeof(PooledInstance).GetMethod(maker, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetGenericArguments());
        return method.CreateDelegate<Func<object, IContentRestore>>();
    });

    private static IContentRestore ListRestorer<T>(object list) => new ListRestore<T>((List<T>)list);
    private static IContentRestore DictionaryRestorer<TKey, TValue>(object dictionary) where TKey : notnull =>
        new DictionaryRestore<TKey, TValue>((Dictionary<TKey, TValue>)dictionary);
    private static IContentRestore HashSetRestorer<T>(object set) => new HashSetRestore<T>((HashSet<T>)set);
    private static IContentRestore QueueRestorer<T>(object queue) => new QueueRestore<T>((Queue<T>)queue);

    private sealed class ArrayRestore(Array array) : IContentRestore
    {
        private readonly Array _built = (Array)array.Clone();

        public void Restore() => Array.Copy(_built, array, _built.Length);
    }

    // Put back in the order they were found, which is the order a fresh build added them in.
    private sealed class DictionaryRestore<TKey, TValue>(Dictionary<TKey, TValue> dictionary) : IContentRestore where TKey : notnull
    {
        private readonly KeyValuePair<TKey, TValue>[] _built = dictionary.ToArray();

        public void Restore()
        {
            dictionary.Clear();
            foreach (var (key, value) in _built) dictionary.Add(key, value);
        }
    }

    private sealed class HashSetRestore<T>(HashSet<T> set) : IContentRestore
    {
        private readonly T[] _built = set.ToArray();

        public void Restore()
        {
            set.Clear();
            foreach (var item in _built) set.Add(item);
        }
    }

    private sealed class QueueRestore<T>(Queue<T> queue) : IContentRestore
    {
        private readonly T[] _built = queue.ToArray();

        public void Restore()
        {
            queue.Clear();
            foreach (var item in _built) queue.Enqueue(item);
        }
    }

    private sealed class ListRestore<T>(List<T> list) : IContentRestore
    {
        private readonly T[] _built = list.ToArray();

        public void Restore()
        {
            list.Clear();
            list.AddRange(_built);
        }
    }
}

/// <summary>Copies every instance field of one object into another of the same type, through code made once per type.</summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object>> s_copiers = new();

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_referenceFields = new();

    public static Action<object, object> For(Type type) => s_copiers.GetOrAdd(type, Make);

    private static readonly MethodInfo s_memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static object Clone(object value) => s_memberwiseClone.Invoke(value, null)!;

    /// <summary>The fields of <paramref name="type"/> that may hold an object other than a string.</summary>
    public static FieldInfo[] ReferenceFields(Type type) => s_referenceFields.GetOrAdd(type,
        static t => Fields(t).Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string)).ToArray());

    public static IEnumerable<FieldInfo> Fields(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)) yield return f;
        }
    }

    private static Action<object, object> Make(Type type)
    {
        var method = new DynamicMethod("CopyFields_" + type.Name, null, [typeof(object), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var field in Fields(type))
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Stfld, field);
        }
        il.Emit(OpCodes.Ret);
        return (Action<object, object>)method.CreateDelegate(typeof(Action<object, object>));
    }
}
