/*
 * Static shortcuts to the scene state of whichever runtime is current when the call is made.
 */
namespace Railstorm.Engine;

/// <summary>Scene loading of the current runtime.</summary>
public static class SceneManager
{
    /// <summary>
    /// Only records the name, throwing if it is unregistered; ActiveScene stays the old scene until
    /// the pending load is processed, and a later call before then replaces this one.
    /// </summary>
    public static void LoadScene(string name) => Runtime.Current.Scenes.Load(name);
    public static Scene ActiveScene => Runtime.Current.Scenes.ActiveScene;

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.Scenes.FindFirst<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Runtime.Current.Scenes.FindAll(list, includeInactive);
        return list;
    }
}
