/*
 * Gives components their lifecycle callbacks and coroutines, while the runtime does the driving.
 * On construction a behaviour looks up, once per concrete type, which frame callbacks that type
 * overrides and keeps the answer as flags. Changes to Enabled go to the runtime only while the
 * behaviour is awake and its object active. The internal Invoke methods let engine code reach the
 * protected callbacks, and coroutines are started through the runtime but stopped through their
 * owner.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Railstorm.Engine;

/// <summary>
/// A component with a lifecycle: Awake, OnEnable, Start (before the first Update), Update, FixedUpdate,
/// LateUpdate, OnDisable, OnDestroy, and routines that die with it.
/// Only the callbacks a type overrides are scheduled, so empty ones cost nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>
    /// The slots start at -1, the value BehaviourList writes for a behaviour it doesn't hold; 0
    /// would read as already added.
    /// </summary>
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal List<Routine>? Routines;
    internal readonly Callbacks Overrides;

    protected Behaviour()
    {
        Overrides = CallbackTable.For(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // The flag is stored before this check, so a change made before Awake or on an
            // inactive object is remembered without enabling or disabling anything now.
            if (!Awoken || IsDestroyed || !GameObject.ActiveInHierarchy) return;
            if (value) GameObject.Runtime.EnableBehaviour(this);
            else GameObject.Runtime.DisableBehaviour(this);
        }
    }

    /// <summary>Awake has run, the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Awoken && _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }

    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();

    /// <summary>Runs <paramref name="routine"/> to its first yield now, then once a frame as its waits allow.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Enabled isn't checked: a disabled behaviour on an active object can still start
        // coroutines. On refusal the caller gets a finished routine, not null.
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{GameObject.Name}' is inactive.");
            return Routine.Finished(this);
        }
        return GameObject.Runtime.Routines.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (Routines is null) return;
        // Backwards, so a routine that leaves the list as it stops doesn't shift those still to be
        // reached.
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
    }

    [Flags]
    internal enum Callbacks
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }

    private static class CallbackTable
    {
        private static readonly ConcurrentDictionary<Type, Callbacks> s_table = new();

        /// <summary>
        /// Reflection is slow, so its result is cached. Two threads may both compute a new type,
        /// but they get the same flags.
        /// </summary>
        public static Callbacks For(Type type) => s_table.GetOrAdd(type, Compute);

        private static Callbacks Compute(Type type)
        {
            var result = Callbacks.None;
            if (Overrides(type, nameof(Update))) result |= Callbacks.Update;
            if (Overrides(type, nameof(FixedUpdate))) result |= Callbacks.FixedUpdate;
            if (Overrides(type, nameof(LateUpdate))) result |= Callbacks.LateUpdate;
            return result;
        }

        private static bool Overrides(Type type, string name)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            // The base definition rules out a method that merely hides Update with new; the
            // declaring type rules out the empty one here. An override inherited from a class in
            // between still counts.
            return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
        }
    }
}
