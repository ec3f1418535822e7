namespace Railstorm.Engine;

/// <summary>A named node of a scene: a transform, a tag, a layer, an active flag and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private int _layer;

    // How many components here take trigger messages: physics tracks no overlap between two objects that have none.
    internal int TriggerHearers;

    // How many trigger volumes here the physics keeps in its trees by layer.
    internal int TriggerVolumes;

    private static bool HearsTriggers(Component c) => c is ITriggerEnter or ITriggerStay or ITriggerExit;

    /// <summary>Creates an empty object at the root of the active scene of the current runtime.</summary>
    public GameObject(string name = "GameObject") : this(Runtime.Current, name) { }

    internal GameObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        runtime.GameObjectsCreated++;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Transform.Awoken = true;
        ActiveInHierarchy = true;
        Scene = runtime.Scenes.ActiveScene;
        Scene.AddRoot(this);
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var type in components) AddComponent(type);
    }

    internal Runtime Runtime { get; }
    internal Scene Scene { get; set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Set on the root of an instance of a pooled template.</summary>
    internal PooledInstance? PoolEntry;

    public Transform Transform { get; }
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            // Physics keeps trigger volumes by layer.
            if (TriggerVolumes > 0) Runtime.FindSystem<PhysicsWorld>()?.OnLayerChanged(this);
        }
    }

    /// <summary>Scenery that does not move: its renderers are merged into the renderer's static batches.</summary>
    public bool IsStatic { get; set; }

    /// <summary>
    /// What SetActive last asked for, whatever the parents say.
    /// </summary>
    public bool ActiveSelf { get; private set; } = true;
    /// <summary>
    /// True only when this object and all its ancestors are active. It is cached, and
    /// UpdateActiveInHierarchy must run whenever ActiveSelf or the parent's state changes.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // A second Transform is refused because the constructor has already made the one that the
        // Transform property returns.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(component);
        return component;
    }

    private void AddComponentInstance(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        if (HearsTriggers(component)) TriggerHearers++;
        Runtime.OnComponentAdded(component);
    }

    internal void RemoveComponentInstance(Component component)
    {
        if (_components.Remove(component) && HearsTriggers(component)) TriggerHearers--;
    }

    /// <summary>
    /// Returns the first match in the order of adding, with the transform first. T is only
    /// constrained to a class type, so an interface works too.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T match && !list[i].IsDestroyed) return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Fills <paramref name="results"/> with this object's components of type <typeparamref name="T"/>; does not clear it first.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed) results.Add(match);
        }
    }

    /// <summary>
    /// Searches depth first, this object before its children. Unless includeInactive is set, an
    /// inactive object ends the search of its whole branch, since nothing below it can be active
    /// either.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends in the same depth-first order as GetComponentInChildren and leaves earlier entries
    /// of results in place.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Starts with this object itself and climbs to the root; active flags play no part.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed) return;
        ActiveSelf = value;
        var parent = Transform.Parent;
        // Under an inactive parent only ActiveSelf changes here; the object wakes once that parent
        // becomes active and passes its state down.
        UpdateActiveInHierarchy(parent is null || parent.GameObject.ActiveInHierarchy);
    }

    internal void UpdateActiveInHierarchy(bool parentActive)
    {
        bool now = parentActive && ActiveSelf;
        // An unchanged state ends the walk, because the children's effective state depends on this
        // one alone and so cannot have changed either.
        if (now == ActiveInHierarchy) return;
        // Stored before the Runtime is told, since Wake and the callbacks it runs read this flag.
        // Parents are notified before their children.
        ActiveInHierarchy = now;
        if (now) Runtime.OnActivated(this);
        else Runtime.OnDeactivated(this);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.UpdateActiveInHierarchy(now);
    }

    /// <summary>The first object with this name among the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.Find(name);
}
