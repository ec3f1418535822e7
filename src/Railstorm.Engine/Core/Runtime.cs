using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// One running game world: time, scenes, objects, systems and services. Game code reaches it through the static facades
/// (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="PlayerPrefs"/>...), which use the runtime current on this thread.
///
/// Frame order (<see cref="Step"/>): input → fixed steps (physics, then FixedUpdate) → Update → routines → tweens → LateUpdate
/// → end of frame (end-of-frame routines, destroy queue, pending scene load). Rendering follows, outside the runtime.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>
    /// Each thread has its own value, so several runtimes can live side by side on different
    /// threads.
    /// </summary>
    [ThreadStatic] private static Runtime? t_current;

    private const int MaxFixedStepsPerFrame = 8;

    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly BehaviourList _updates = new(static b => b.UpdateSlot, static (b, i) => b.UpdateSlot = i);
    private readonly BehaviourList _fixedUpdates = new(static b => b.FixedUpdateSlot, static (b, i) => b.FixedUpdateSlot = i);
    private readonly BehaviourList _lateUpdates = new(static b => b.LateUpdateSlot, static (b, i) => b.LateUpdateSlot = i);
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<Behaviour> _startsRunning = new();
    private readonly List<Component> _pendingWake = new();
    private readonly List<Component> _capturedWake = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, float Due)> _delayedDestroys = new();
    private int _buildDepth;
    private double _lastClock;
    private float _fixedAccumulator;
    private bool _disposed;

    private static readonly Action<Behaviour> s_update = static b => b.InvokeUpdate();
    private static readonly Action<Behaviour> s_fixedUpdate = static b => b.InvokeFixedUpdate();
    private static readonly Action<Behaviour> s_lateUpdate = static b => b.InvokeLateUpdate();

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Clock = options.Clock ?? new ManualClock();
        Prefs = options.Store ?? new MemoryKeyValueStore();
        DataPath = options.DataPath ?? Path.Combine(Path.GetTempPath(), "railstorm-" + Environment.ProcessId);
        Settings = options.Settings ?? new Settings();
        RethrowExceptions = options.RethrowExceptions;
        Random = new RandomSource(options.Seed ?? Environment.TickCount);
        Logger = new Logger();
        Time = new TimeState();
        Routines = new RoutineScheduler(this);
        Templates = new TemplateRegistry();
        Resources = new ResourceRegistry();
        Screen = new ScreenState();
        Application = new ApplicationState();
        Scenes = new SceneState(this);
        Pools = new TemplatePools(this);
        _lastClock = Clock.Now;
        MakeCurrent();
    }

    /// <summary>The runtime of this thread; throws when there is none.</summary>
    public static Runtime Current => t_current ?? throw new InvalidOperationException("No engine runtime is current on this thread.");

    public static Runtime? CurrentOrNull => t_current;

    public IClock Clock { get; }
    public TimeState Time { get; }
    public RoutineScheduler Routines { get; }
    public SceneState Scenes { get; }
    public TemplateRegistry Templates { get; }
    public ResourceRegistry Resources { get; }
    public IKeyValueStore Prefs { get; }
    public Settings Settings { get; }
    public string DataPath { get; }
    public RandomSource Random { get; }
    public Logger Logger { get; }
    public ScreenState Screen { get; }
    public ApplicationState Application { get; }
    public bool RethrowExceptions { get; set; }

    /// <summary>Exceptions caught from game callbacks so far.</summary>
    public int UnhandledExceptionCount { get; private set; }

    public bool IsRunning => !_disposed;

    internal TemplatePools Pools { get; }

    /// <summary>Fixed steps run so far.</summary>
    internal int FixedStepCount { get; private set; }

    internal int GameObjectsCreated;

    public int UpdateCount => _updates.Count;

    /// <summary>Followed transforms (see <see cref="Transform.FollowerCount"/>) changed since physics last looked.</summary>
    internal readonly List<Transform> MovedTransforms = new();

    /// <summary>Transforms that changed parent, kept while a follower (physics) asks for them, to re-check what belongs to what.</summary>
    internal readonly List<Transform> ReparentedTransforms = new();
    internal bool TrackReparenting;

    /// <summary>The clock's reading at the start of the frame (or at creation, before the first): what a replay keeps.</summary>
    internal double FrameClock => _lastClock;

    /// <summary>Game time not yet taken by fixed steps; a replay that starts mid-session restores it.</summary>
    internal float FixedAccumulator
    {
        get => _fixedAccumulator;
        set => _fixedAccumulator = value;
    }

    /// <summary>Set by profiling runs to watch the frame callback by callback.</summary>
    internal IFrameProbe? Probe { get; set; }

    public void MakeCurrent() => t_current = this;

    /// <summary>The system of type <typeparamref name="T"/>, created and attached on first request.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        // Looked up by exact type: a system attached as a subclass is not found under its base
        // type.
        if (_systemsByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds a system made elsewhere (a backend with constructor arguments).</summary>
    public void AddSystem(EngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_systemsByType.ContainsKey(system.GetType())) throw new InvalidOperationException($"A {system.GetType().Name} is already attached.");
        // The runtime is set and the system registered before OnAttached, so that callback can use
        // Runtime and can request other systems that look this one up.
        system.Runtime = this;
        _systemsByType[system.GetType()] = system;
        // Goes before the first system of higher order: with orders 0, 10 and 20, another 10 lands
        // at index 2, behind its equal.
        int index = _systems.FindIndex(s => s.Order > system.Order);
        if (index < 0) _systems.Add(system);
        else _systems.Insert(index, system);
        system.InvokeOnAttached();
    }

    /// <summary>Runs one frame, taking the elapsed time from the clock.</summary>
    public void Step()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Runtime));
        MakeCurrent();
        double now = Clock.Now;
        float realDelta = (float)(now - _lastClock);
        _lastClock = now;

        var time = Time;
        time.FrameCount++;
        time.RealtimeSinceStartup = (float)now;
        time.UnscaledDeltaTime = realDelta;
        time.UnscaledTime += realDelta;
        time.DeltaTime = MathF.Min(realDelta, time.MaximumDeltaTime) * time.TimeScale;
        time.Time += time.DeltaTime;

        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.InvokeOnFrameStart(), "frame start");

        RunPendingStarts();
        RunFixedSteps();
        RunPendingStarts();

        _updates.ForEach(s_update, this, "Update");
        Routines.Tick();
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.InvokeOnAfterRoutines(), "after routines");
        _lateUpdates.ForEach(s_lateUpdate, this, "LateUpdate");
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.InvokeOnLateFrame(), "late frame");

        Routines.TickEndOfFrame();
        Probe?.Enter("destroy queue", this);
        ProcessDelayedDestroys();
        FlushDestroyQueue();
        Probe?.Exit();
        Scenes.ProcessPendingLoad();
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.InvokeOnEndOfFrame(), "end of frame");
    }

    private void RunFixedSteps()
    {
        var time = Time;
        float step = time.FixedDeltaTime;
        _fixedAccumulator += time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= step && steps < MaxFixedStepsPerFrame)
        {
            time.FixedTime += step;
            FixedStepCount++;
            time.InFixedStep = true;
            try
            {
                for (int i = 0; i < _systems.Count; i++)
                {
                    var system = _systems[i];
                    Probe?.Enter("fixed step", system);
                    try
                    {
                        system.InvokeOnFixedStep(step);
                    }
                    catch (Exception e)
                    {
                        ReportException(e, null);
                    }
                    finally
                    {
                        Probe?.Exit();
                    }
                }
                _fixedUpdates.ForEach(s_fixedUpdate, this, "FixedUpdate");
            }
            finally
            {
                time.InFixedStep = false;
            }
            _fixedAccumulator -= step;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > step) _fixedAccumulator = step;
    }

    /// <summary>
    /// Runs one phase callback of one system; unless rethrowing is on, a failure does not keep the
    /// other systems from their turn.
    /// </summary>
    private void Guard(EngineSystem system, Action<EngineSystem> call, string phase)
    {
        Probe?.Enter(phase, system);
        try
        {
            call(system);
        }
        catch (Exception e)
        {
            ReportException(e, null);
        }
        finally
        {
            Probe?.Exit();
        }
    }

    /// <summary>Logs an exception from game code; rethrows it when the runtime is set to.</summary>
    public void ReportException(Exception e, EngineObject? context)
    {
        UnhandledExceptionCount++;
        Log.Exception(e, context is null ? null : $"in {context}");
        // Counted and logged first, so both happen even when this throws. The exception then
        // leaves Step, and the rest of that frame does not run.
        if (RethrowExceptions) throw new EngineCallbackException(e, context);
    }

    // ---- creation and lifecycle ------------------------------------------------------------

    /// <summary>Holds Awake and OnEnable of everything created until the scope ends, so builders can set fields first.</summary>
    public IDisposable BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    private sealed class BuildScope(Runtime runtime) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or an enclosing build would wake
            // its components too early.
            if (_done) return;
            _done = true;
            runtime.EndBuild();
        }
    }

    private void EndBuild()
    {
        _buildDepth--;
        // Only the outermost scope wakes anything, so nested builds finish as one.
        if (_buildDepth > 0) return;
        // Waking may create more objects; they join the list and wake in turn.
        for (int i = 0; i < _pendingWake.Count; i++)
        {
            var c = _pendingWake[i];
            // Components on inactive objects are passed over; OnActivated wakes them later. If an
            // Awake runs a build of its own, the end of that build walks this same list from the
            // start, and the Awoken test keeps a component from waking twice.
            if (!c.IsDestroyed && !c.Awoken && c.GameObject.ActiveInHierarchy) Wake(c);
        }
        _pendingWake.Clear();
    }

    internal GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent, bool worldPositionStays)
    {
        // Only an instance built on its own is pooled: one built inside another's build dies as part of that one.
        bool pooled = template.Pooled && _buildDepth == 0;
        if (pooled && Pools.TakeRestored(template) is { } reused) return Revive(reused, position, rotation, parent, worldPositionStays);
        GameObject root;
        // The build scope without its disposable: an Instantiate allocates nothing of its own.
        _buildDepth++;
        try
        {
            int objectsBefore = GameObjectsCreated;
            root = template.Build();
            if (pooled)
            {
                _capturedWake.Clear();
                _capturedWake.AddRange(_pendingWake);
                root.PoolEntry = Pools.Capture(template, root, _capturedWake, GameObjectsCreated - objectsBefore);
                if (root.PoolEntry is not null) root.PoolEntry.Lives = 1;
                _capturedWake.Clear();
            }
            Place(root, position, rotation, parent, worldPositionStays);
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    /// <summary>
    /// Builds instances of a pooled template until <paramref name="count"/> have been built, and keeps them unwoken
    /// for the first instantiations: building them while a level loads spares the fight its first builds.
    /// </summary>
    internal void Reserve(Template template, int count, int depth = 0)
    {
        if (!template.Pooled) return;
        PooledInstance? last = null;
        while (Pools.BuiltCount(template) < count)
        {
            var root = BuildUnseen(template, out var woken, out int objectsBuilt);
            var entry = Pools.Capture(template, root, woken, objectsBuilt);
            if (entry is null)
            {
                DestroyNow(root);
                return;
            }
            root.PoolEntry = entry;
            Pools.ParkUnseen(entry);
            last = entry;
        }
        // What it spawns (an enemy's shots, flashes, death burst and drops; a shot's impact) as many times over.
        if (last is null || depth >= 2) return;
        foreach (var spawned in TemplatePools.TemplatesNamedBy(last)) Reserve(spawned, count, depth + 1);
    }

    /// <summary>
    /// Runs a template's builder and takes the result out of the scene unwoken, with the components it would have
    /// woken in order; also inside a build (a scene's), where only what this build added leaves the list to wake.
    /// </summary>
    internal GameObject BuildUnseen(Template template, out List<Component> woken, out int objectsBuilt)
    {
        _buildDepth++;
        try
        {
            int objectsBefore = GameObjectsCreated;
            int wakeStart = _pendingWake.Count;
            var root = template.Build();
            objectsBuilt = GameObjectsCreated - objectsBefore;
            woken = new List<Component>(_pendingWake.Count - wakeStart);
            for (int i = wakeStart; i < _pendingWake.Count; i++) woken.Add(_pendingWake[i]);
            _pendingWake.RemoveRange(wakeStart, _pendingWake.Count - wakeStart);
            root.Scene.RemoveRoot(root);
            return root;
        }
        finally
        {
            EndBuild();
        }
    }

    private static void Place(GameObject root, Vector3 position, Quaternion rotation, Transform? parent, bool worldPositionStays)
    {
        if (parent is not null) root.Transform.SetParent(parent, false);
        if (!worldPositionStays) return;
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
    }

    /// <summary>A pooled instance put back in its built state comes into the scene and wakes as a fresh build does.</summary>
    private GameObject Revive(PooledInstance entry, Vector3 position, Quaternion rotation, Transform? parent, bool worldPositionStays)
    {
        var root = entry.Root;
        root.PoolEntry = entry;
        entry.Lives++;
        _buildDepth++;
        try
        {
            Scenes.ActiveScene.AddRoot(root);
            foreach (var c in entry.WakeOrder) _pendingWake.Add(c);
            Place(root, position, rotation, parent, worldPositionStays);
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    /// <summary>
    /// Within a build the component is queued for EndBuild. Otherwise it wakes at once if its
    /// object is active, or stays asleep until OnActivated.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0)
        {
            _pendingWake.Add(c);
            return;
        }
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        c.Awoken = true;
        Probe?.Enter("Awake", c);
        try
        {
            c.InvokeAwake();
        }
        catch (Exception e)
        {
            ReportException(e, c);
        }
        finally
        {
            Probe?.Exit();
        }
        if (c is Behaviour b && b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        var overrides = b.Overrides;
        if ((overrides & Behaviour.Callbacks.Update) != 0) _updates.Add(b);
        if ((overrides & Behaviour.Callbacks.FixedUpdate) != 0) _fixedUpdates.Add(b);
        if ((overrides & Behaviour.Callbacks.LateUpdate) != 0) _lateUpdates.Add(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStarts.Add(b);
        }
        Probe?.Enter("OnEnable", b);
        try
        {
            b.InvokeOnEnable();
        }
        catch (Exception e)
        {
            ReportException(e, b);
        }
        finally
        {
            Probe?.Exit();
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        _updates.Remove(b);
        _fixedUpdates.Remove(b);
        _lateUpdates.Remove(b);
        Probe?.Enter("OnDisable", b);
        try
        {
            b.InvokeOnDisable();
        }
        catch (Exception e)
        {
            ReportException(e, b);
        }
        finally
        {
            Probe?.Exit();
        }
    }

    internal void OnActivated(GameObject go)
    {
        // New components of an open build are woken by EndBuild instead.
        if (_buildDepth > 0) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            // Wake also enables the behaviour, so the branch below is only for components that
            // woke earlier.
            if (!c.Awoken) Wake(c);
            else if (c is Behaviour b && b.Enabled) EnableBehaviour(b);
        }
    }

    internal void OnDeactivated(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.Awoken && !b.IsDestroyed)
            {
                // Deactivating the object ends routines even on disabled behaviours; only enabled
                // ones go on to hear OnDisable.
                b.StopAllCoroutines();
                if (b.Enabled) DisableBehaviour(b);
            }
        }
    }

    /// <summary>Starts what was created since; also run by the UI input bridge, so a click never reaches a scene that has not started.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            _startsRunning.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var b in _startsRunning)
            {
                b.StartQueued = false;
                if (b.Started || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                Probe?.Enter("Start", b);
                try
                {
                    b.InvokeStart();
                }
                catch (Exception e)
                {
                    ReportException(e, b);
                }
                finally
                {
                    Probe?.Exit();
                }
            }
            _startsRunning.Clear();
        }
    }

    // ---- destruction -------------------------------------------------------------------------

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        // Refused at the call: a delayed refusal would surface in the middle of a later frame.
        if (target is Transform) throw new InvalidOperationException("A transform cannot be destroyed; destroy its game object.");
        if (delay > 0f)
        {
            // At game time 10, a delay of 2.5 falls due at 12.5. A zero or negative delay takes
            // the immediate path below.
            _delayedDestroys.Add((target, Time.Time + delay));
            return;
        }
        switch (target)
        {
            // The pending flag makes a repeated destroy call for the same target do nothing.
            case GameObject go when !go.DestroyPending:
                go.DestroyPending = true;
                _destroyQueue.Add(go);
                break;
            case Component c when !c.DestroyPending:
                c.DestroyPending = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    private void ProcessDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        float now = Time.Time;
        // Walked backwards, so that RemoveAt does not shift entries still to be visited. Targets
        // destroyed by other means in the meantime are simply dropped.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (target.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
            }
            else if (now >= due)
            {
                _delayedDestroys.RemoveAt(i);
                ScheduleDestroy(target, 0f);
            }
        }
    }

    internal void FlushDestroyQueue()
    {
        // Destroying can queue more destruction; take the queue in rounds.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    /// <summary>
    /// Works in three passes: OnDisable through the active hierarchy, then OnDestroy from the top
    /// down, then unlinking from the parent or scene. Every OnDisable therefore runs while the
    /// whole hierarchy still counts as alive.
    /// </summary>
    internal void DestroyNow(GameObject go)
    {
        // A child queued along with its parent may already have been destroyed with it.
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) DisableHierarchy(go.Transform);
        DestroyHierarchy(go.Transform);
        var parent = go.Transform.Parent;
        if (parent is null) go.Scene.RemoveRoot(go);
        else parent.ChildList.Remove(go.Transform);
    }

    private void DisableHierarchy(Transform t)
    {
        OnDeactivated(t.GameObject);
        // An inactive child was disabled when it went inactive; it must not hear OnDisable twice.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveInHierarchy) DisableHierarchy(child);
        }
    }

    private void DestroyHierarchy(Transform t)
    {
        var go = t.GameObject;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c.Awoken && c is not Transform)
            {
                Probe?.Enter("OnDestroy", c);
                try
                {
                    c.InvokeOnDestroy();
                }
                catch (Exception e)
                {
                    ReportException(e, c);
                }
                finally
                {
                    Probe?.Exit();
                }
            }
            if (c is Behaviour b) b.StopAllCoroutines();
            c.IsDestroyed = true;
        }
        for (int i = 0; i < t.ChildCount; i++) DestroyHierarchy(t.GetChild(i));
        go.IsDestroyed = true;
        // Also an instance that dies with what it was put under (a muzzle flash with its gun).
        if (go.PoolEntry is { } entry && entry.Root == go) Pools.Park(entry);
        for (int i = 0; i < _systems.Count; i++)
        {
            Probe?.Enter("destroyed", _systems[i]);
            try
            {
                _systems[i].InvokeOnObjectDestroyed(go);
            }
            catch (Exception e)
            {
                ReportException(e, null);
            }
            finally
            {
                Probe?.Exit();
            }
        }
    }

    /// <summary>
    /// Removes a single component from a living object: routines stop, OnDisable runs if it was
    /// active, then OnDestroy. GetComponent can still find it during those callbacks, because it is
    /// marked and removed only afterwards.
    /// </summary>
    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b && b.Awoken)
        {
            b.StopAllCoroutines();
            if (b.Enabled && b.GameObject.ActiveInHierarchy) DisableBehaviour(b);
        }
        if (c.Awoken)
        {
            try
            {
                c.InvokeOnDestroy();
            }
            catch (Exception e)
            {
                ReportException(e, c);
            }
        }
        c.IsDestroyed = true;
        c.GameObject.RemoveComponentInstance(c);
    }

    public void Dispose()
    {
        if (_disposed) return;
        // OnDisable and OnDestroy callbacks run below and must reach this runtime through the
        // static facades.
        MakeCurrent();
        // Everything of this world dies with it, so class-wide references to its objects read as none.
        bool rethrow = RethrowExceptions;
        // Rethrowing is off during the teardown, so one failing callback cannot leave the
        // remaining objects undestroyed.
        RethrowExceptions = false;
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.PersistentScene })
        {
            // Walked backwards because DestroyNow takes each root out of its scene.
            for (int i = scene.RootObjects.Count - 1; i >= 0; i--) DestroyNow(scene.RootObjects[i]);
        }
        RethrowExceptions = rethrow;
        // Systems shut down after the objects are gone, so they still receive OnObjectDestroyed
        // for each of them.
        foreach (var system in _systems)
        {
            try
            {
                system.InvokeOnShutdown();
            }
            catch (Exception e)
            {
                Log.Exception(e, "while shutting down");
            }
        }
        _disposed = true;
        (Prefs as IDisposable)?.Dispose();
        // Another runtime may have become current on this thread, and it must stay so.
        if (t_current == this) t_current = null;
    }
}
