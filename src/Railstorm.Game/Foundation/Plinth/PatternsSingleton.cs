/*
 * Keeps one live component per closed type T in a static field. Instance returns it, searching the
 * scenes and then creating an object if none is alive, while Awake registers a component that was
 * placed in a scene. Awake and OnDestroy are sealed, so derived classes do their setup and cleanup
 * in OnCreatedSingleton and OnDestroySingleton.
 */
using Railstorm.Engine;

namespace Plinth.Patterns;

/// <summary>A component found in the loaded scenes, or created on first access, under a lock.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();

    public static T? Instance
    {
        get
        {
            if (!Application.IsPlaying)
            {
                Log.Error("Application is not playing");
                return null;
            }
            lock (_lock)
            {
                if (!_instance.IsAlive())
                {
                    var found = SceneManager.FindObjectsOfType<T>();
                    _instance = found.Count > 0 ? found[0] : null;
                    if (found.Count < 2 && !_instance.IsAlive())
                    {
                        var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
                        _instance = go.AddComponent<T>();
                    }
                }
                return _instance;
            }
        }
    }

    protected sealed override void Awake()
    {
        // A second component destroys its whole GameObject and returns before OnCreatedSingleton,
        // so setup runs only for the registered one.
        if (_instance.IsAlive() && _instance.InstanceId != InstanceId)
        {
            Log.Info("An instance of EventDispatcher already exist : <" + _instance.Name + ">, So destroy this instance : <" + Name + ">!!");
            Destroy(GameObject);
            return;
        }
        _instance = (T)this;
        OnCreatedSingleton();
    }

    protected sealed override void OnDestroy()
    {
        // A destroyed duplicate must not clear the registration or run the cleanup of the live
        // instance.
        if (_instance != this) return;
        _instance = null;
        OnDestroySingleton();
    }

    protected virtual void OnCreatedSingleton() { }
    protected virtual void OnDestroySingleton() { }
}
