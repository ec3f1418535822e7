using System.Runtime.CompilerServices;

namespace Railstorm.Engine;

/// <summary>Scene builders by name, the active scene and the objects kept across loads.</summary>
public sealed class SceneState
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneState(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the roots that survive loads.</summary>
    public Scene PersistentScene { get; }

    public IEnumerable<string> RegisteredNames => _builders.Keys;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public string? PendingLoad => _pending;

    /// <summary>Raised after a scene has been built and woken up.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when the old scene is gone and the new one is about to be built (per-scene state resets here).</summary>
    public event Action<Scene>? SceneBuilding;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    /// <summary>Requests a load; the current scene is torn down and the new one built at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        _pending = name;
    }

    /// <summary>Builds a scene at once (used at start-up, before the first frame).</summary>
    public void LoadNow(string name)
    {
        _pending = name;
        ProcessPendingLoad();
    }

    internal void ProcessPendingLoad()
    {
        if (_pending is null) return;
        string name = _pending;
        _pending = null;
        TearDown(ActiveScene);
        var scene = new Scene(name);
        ActiveScene = scene;
        SceneBuilding?.Invoke(scene);
        using (_runtime.BeginBuild())
        {
            _builders[name](scene);
        }
        SceneLoaded?.Invoke(scene);
    }

    // A method of its own, so that nothing of the old scene is still referenced from the load's frame while the new
    // one is built (a collection then may take all of it).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TearDown(Scene old)
    {
        for (int i = old.RootObjects.Count - 1; i >= 0; i--) _runtime.DestroyNow(old.RootObjects[i]);
        _runtime.FlushDestroyQueue();
        // Builders reach into the scene (its mixer, its canvases): what they built for the old one goes with it.
        _runtime.Pools.Clear();
    }

    internal void MarkPersistent(GameObject root)
    {
        if (root.Scene == PersistentScene) return;
        root.Scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        SetSceneRecursive(root.Transform, PersistentScene);
    }

    internal void MoveToScene(GameObject go, Scene scene) => SetSceneRecursive(go.Transform, scene);

    private static void SetSceneRecursive(Transform t, Scene scene)
    {
        t.GameObject.Scene = scene;
        for (int i = 0; i < t.ChildCount; i++) SetSceneRecursive(t.GetChild(i), scene);
    }

    internal GameObject? Find(string name)
    {
        return FindIn(ActiveScene, name) ?? FindIn(PersistentScene, name);

        static GameObject? FindIn(Scene scene, string name)
        {
            var roots = scene.RootList;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindRecursive(roots[i].Transform, name);
                if (found is not null) return found;
            }
            return null;
        }

        static GameObject? FindRecursive(Transform t, string name)
        {
            if (t.GameObject.ActiveInHierarchy && t.GameObject.Name == name && !t.GameObject.IsDestroyed) return t.GameObject;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var found = FindRecursive(t.GetChild(i), name);
                if (found is not null) return found;
            }
            return null;
        }
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in the order <see cref="FindAll{T}"/> lists them; stops there.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var roots = ActiveScene.RootList;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        roots = PersistentScene.RootList;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Indexed loops: a foreach over the read-only root list would box its enumerator on every call.
        var roots = ActiveScene.RootList;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, includeInactive);
        roots = PersistentScene.RootList;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, includeInactive);
    }
}
