using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// A component with one class-wide instance that registers itself on creation and survives scene loads.
/// A later duplicate destroys its own object; a destroyed instance reads as none.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    protected static T? _instance;
    protected bool _enabled;

    /// <summary>The registered instance; never searches or creates.</summary>
    public static T? Instance => _instance.IsAlive() ? _instance : null;

    protected override void Awake()
    {
        if (!Application.IsPlaying) return;
        if (!_instance.IsAlive())
        {
            _instance = (T)this;
            // Only a root object can outlive its scene; one inside a canvas lives and dies with it.
            if (Transform.Parent is null) DontDestroyOnLoad(GameObject);
            _enabled = true;
            _instance.OnAwake();
        }
        else if (_instance != this)
        {
            Destroy(GameObject);
        }
    }

    protected virtual void OnAwake() { }
}
