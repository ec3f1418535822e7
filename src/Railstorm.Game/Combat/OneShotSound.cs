using Railstorm.Engine;

namespace Railstorm.Game;

/// <summary>
/// The object of a one-shot sound: once its clip has played it is switched off and kept for the next one-shot of its
/// scene, instead of being destroyed (a fight plays several a second).
/// </summary>
public class OneShotSound : Behaviour
{
    private static readonly Stack<OneShotSound> s_Free = new();

    public AudioSource? Source { get; private set; }
    public float LifeTime = 1f;
    private float _spawnTime;
    private Runtime? _runtime;

    /// <summary>A switched-off one-shot of the running scene, or null when there is none to reuse.</summary>
    internal static OneShotSound? TakeFree()
    {
        lock (s_Free)
        {
            while (s_Free.TryPop(out var sound))
            {
                // Another scene's (or another runtime's) objects are gone or not ours to use.
                if (sound.IsAlive() && sound._runtime == Runtime.Current && sound.Source.IsAlive()) return sound;
            }
        }
        return null;
    }

    internal static OneShotSound Create(string name)
    {
        var go = new GameObject(name);
        var sound = go.AddComponent<OneShotSound>();
        sound._runtime = Runtime.Current;
        sound.Source = go.AddComponent<AudioSource>();
        sound.Source.PlayOnAwake = false;
        return sound;
    }

    internal void Begin(float lifeTime)
    {
        LifeTime = lifeTime;
        _spawnTime = Time.Now;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (Time.Now <= _spawnTime + LifeTime) return;
        GameObject.SetActive(false);
        lock (s_Free) s_Free.Push(this);
    }
}
