namespace Railstorm.Engine;

/// <summary>A part of a game object. Plain components have no lifecycle; <see cref="Behaviour"/> adds it.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");
    public Transform Transform => GameObject.Transform;

    internal bool Awoken { get; set; }
    internal bool DestroyPending { get; set; }

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        Name = owner.Name;
    }

    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component!);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// A reference the builder of this object must have set (pass its <c>nameof</c>): returned when it is there, else
    /// the component stops with the name of the field, so forgotten wiring fails where it starts, not silently later.
    /// </summary>
    protected T Require<T>(T? value, string field) where T : EngineObject =>
        value.IsAlive() ? value : throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' needs {field}, which is not set.");

    /// <summary>Called once when the component wakes up (on creation, or on first activation of an inactive object).</summary>
    protected virtual void Awake() { }

    internal void InvokeAwake() => Awake();

    /// <summary>Called once when the component or its object is destroyed, if it had woken up.</summary>
    protected virtual void OnDestroy() { }

    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Buffers grown in a past life that a pooled component keeps when it is put back in its built state.</summary>
    internal virtual object? TakeReusableBuffers() => null;

    internal virtual void GiveReusableBuffers(object buffers) { }

    /// <summary>An instance built ahead, recorded as built: what its first life would make (and keep), made now.</summary>
    internal virtual void PrepareAhead() { }

    /// <summary>The pool let go of this component's instance for good: what it kept for a next life is given back.</summary>
    internal virtual void DropReusableBuffers() { }

    // Part of an instance a pool will keep when it dies.
    private protected bool InPooledInstance => Transform.Root.GameObject.PoolEntry is not null;

    /// <summary>A pooled build is about to be recorded as built: buffers every life will grow are grown now, while the level loads.</summary>
    internal virtual void PrepareForPool() { }
}
