using System.Numerics;

namespace Railstorm.Engine;

/// <summary>
/// Base of everything the engine creates and can destroy: game objects, components and data assets.
/// A destroyed object stays a valid reference but counts as "no instance": test with <see cref="ObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; set; } = "";

    /// <summary>Unique for the life of the process.</summary>
    public int InstanceId { get; private set; }

    /// <summary>A pooled object built again takes a new id, so nothing keyed by the old one mistakes it for its past life.</summary>
    internal void Renew() => InstanceId = Interlocked.Increment(ref s_nextId);

    internal EngineObject CloneForPool() => (EngineObject)MemberwiseClone();

    /// <summary>True once the object has really been destroyed (at the end of the frame of its destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj.IsAlive()) return;
        switch (obj)
        {
            case GameObject go:
                go.Runtime.ScheduleDestroy(go, delay);
                break;
            case Component c:
                c.GameObject.Runtime.ScheduleDestroy(c, delay);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    /// <summary>Creates the hierarchy of <paramref name="template"/> in the active scene and wakes it up once it is fully built.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Runtime.Current.Instantiate(template, position, rotation, parent, worldPositionStays: true);
    }

    public static GameObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Runtime.Current.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent, worldPositionStays: false);
    }

    public static T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var go = Instantiate((Template)template, position, rotation, parent);
        return template.RootComponent(go);
    }

    public static T Instantiate<T>(Template<T> template, Transform? parent = null) where T : Component
    {
        var go = Instantiate((Template)template, parent);
        return template.RootComponent(go);
    }

    /// <summary>
    /// Builds instances of a pooled <paramref name="template"/> ahead, until <paramref name="count"/> have been built
    /// in all: called while a level loads, the fight's first instances cost no building. Does nothing for a template
    /// that is not pooled.
    /// </summary>
    public static void Reserve(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        Runtime.Current.Reserve(template, count);
    }

    /// <summary>Keeps a root object (and its hierarchy) alive across scene loads; a child object is left where it is, with a warning.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (!go.IsAlive()) return;
        // Only a whole hierarchy can move across loads; a child stays with its scene.
        if (go.Transform.Parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects; '{go.Name}' stays with its scene.");
            return;
        }
        go.Runtime.Scenes.MarkPersistent(go);
    }
}
