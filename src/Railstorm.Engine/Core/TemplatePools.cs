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
    private readonly HashSet<Template> _refused = new(ReferenceEqualityComparer.Instance);

    public TemplatePools(Runtime runtime) => _runtime = runtime;

    /// <summary>Instances reused so far.</summary>
    public int Reuses { get; private set; }

    private readonly Dictionary<Template, (int Built, int Reused, int Parked)> _counts = new(ReferenceEqualityComparer.Instance);

    /// <summary>For profiling: per pooled template, instances built, reused and parked so far.</summary>
    public IEnumerable<(string Template, int Built, int Reused, int Parked)> Counts =>
        _counts.Select(p => (p.Key.Name, p.Value.Built, p.Value.Reused, p.Value.Parked));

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
        Count(template, 1, 0, 0);
        var entry = PooledInstance.TryCapture(template, root, woken, objectsBuilt, out string? why);
        if (entry is null)
        {
            _refused.Add(template);
            Log.Warning($"Template '{template.Name}' is not pooled: {why}");
        }
        return entry;
    }

    /// <summary>Instances of <paramref name="template"/> built so far, alive or parked.</summary>
    public int BuiltCount(Template template) => _counts.GetValueOrDefault(template).Built;

    /// <summary>Parks an instance that was built and never woke: nobody saw it, so it needs no quarantine.</summary>
    public void ParkUnseen(PooledInstance entry)
    {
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
        if (!_parked.TryGetValue(entry.Template, out var queue)) _parked[entry.Template] = queue = new Queue<PooledInstance>();
        if (entry.DiedWhole())
        {
            Enqueue(queue, entry);
            return;
        }
        if (!_waiting.TryGetValue(entry.Template, out var waiting)) _waiting[entry.Template] = waiting = new List<PooledInstance>();
        if (waiting.Count >= MaxParkedPerTemplate) waiting.RemoveAt(0);
        waiting.Add(entry);
    }

    private void Enqueue(Queue<PooledInstance> queue, PooledInstance entry)
    {
        if (queue.Count >= MaxParkedPerTemplate) return;
        Count(entry.Template, 0, 0, 1);
        entry.ParkedFrame = _runtime.Time.FrameCount;
        entry.ParkedStep = _runtime.FixedStepCount;
        queue.Enqueue(entry);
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

/// <summary>One pooled hierarchy: its objects, their state as built, and the order in which they woke.</summary>
internal sealed class PooledInstance
{
    private readonly EngineObject[] _live;
    private readonly EngineObject[] _built;
    private readonly Action<object, object>[] _copiers;
    private readonly IContentRestore[] _contents;
    private readonly Component[] _wakeOrder;
    private readonly object?[] _buffers;

    private PooledInstance(Template template, GameObject root, EngineObject[] live, Component[] wakeOrder, IContentRestore[] contents)
    {
        Template = template;
        Root = root;
        _live = live;
        _wakeOrder = wakeOrder;
        _contents = contents;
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

    public ReadOnlySpan<EngineObject> Objects => _live;

    /// <summary>The components in the order the template's build added them, which is the order they wake in.</summary>
    public ReadOnlySpan<Component> WakeOrder => _wakeOrder;

    public static PooledInstance? TryCapture(Template template, GameObject root, List<Component> woken, int objectsBuilt, out string? why)
    {
        var live = new List<EngineObject>();
        Collect(root.Transform, live);
        int gameObjects = 0;
        foreach (var o in live) if (o is GameObject) gameObjects++;
        why = null;
        if (gameObjects != objectsBuilt) why = "its build makes objects outside the hierarchy it returns";
        foreach (var c in woken)
        {
            if (!live.Contains(c)) why = $"its build adds a {c.GetType().Name} outside the hierarchy it returns";
        }
        var contents = new List<IContentRestore>();
        foreach (var o in live)
        {
            if (why is not null) break;
            why = CollectContents(o, contents);
        }
        if (why is not null) return null;
        return new PooledInstance(template, root, live.ToArray(), woken.ToArray(), contents.ToArray());
    }

    private static void Collect(Transform t, List<EngineObject> into)
    {
        var go = t.GameObject;
        into.Add(go);
        foreach (var c in go.Components) into.Add(c);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    // Lists, arrays, dictionaries, sets and queues the objects hold are the objects' own state: their contents are kept and
    // put back too. Any other collection could not be put back without knowing it, so the template is not pooled.
    private static string? CollectContents(EngineObject o, List<IContentRestore> into)
    {
        foreach (var field in FieldCopier.ReferenceFields(o.GetType()))
        {
            var value = field.GetValue(o);
            switch (value)
            {
                case null:
                    continue;
                case Array array:
                    into.Add(new ArrayRestore(array));
                    continue;
                case Delegate or EngineObject:
                    continue;
            }
            var type = value.GetType();
            var restorer = !type.IsGenericType ? null
                : type.GetGenericTypeDefinition() == typeof(List<>) ? typeof(ListRestore<>)
                : type.GetGenericTypeDefinition() == typeof(Dictionary<,>) ? typeof(DictionaryRestore<,>)
                : type.GetGenericTypeDefinition() == typeof(HashSet<>) ? typeof(HashSetRestore<>)
                : type.GetGenericTypeDefinition() == typeof(Queue<>) ? typeof(QueueRestore<>)
                : null;
            if (restorer is not null)
            {
                into.Add((IContentRestore)Activator.CreateInstance(restorer.MakeGenericType(type.GetGenericArguments()), value)!);
                continue;
            }
            if (value is System.Collections.IEnumerable)
                return $"{o.GetType().Name}.{field.Name} holds a {type.Name}, which the pool cannot put back as built";
        }
        return null;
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
