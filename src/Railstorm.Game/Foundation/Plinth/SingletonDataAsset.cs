using Railstorm.Engine;

namespace Plinth.SO;

/// <summary>A data asset with one instance, loaded on first access from the packaged resource named after the class.</summary>
public abstract class SingletonDataAsset<T> : DataAsset where T : SingletonDataAsset<T>, new()
{
    private static T? cachedInstance;

    public static string FileName => typeof(T).Name;
    public static string ResourcePath => FileName;

    public static T Instance
    {
        get
        {
            if (!cachedInstance.IsAlive())
            {
                cachedInstance = Resources.Load<T>(ResourcePath);
            }
            if (!cachedInstance.IsAlive())
            {
                cachedInstance = CreateInstance<T>();
                cachedInstance.OnCreate();
            }
            return cachedInstance;
        }
    }

    protected virtual void OnCreate() { }

    /// <summary>Forgets the loaded asset, so the next access loads it again (a new runtime, a test).</summary>
    public static void ResetInstance() => cachedInstance = null;
}
