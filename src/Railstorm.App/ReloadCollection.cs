using Railstorm.Engine;

namespace Railstorm.App;

/// <summary>
/// In the window, a scene built again in place of itself (the game's next run) first has the collector take the old
/// one whole: by then all of it is garbage, most of it old enough that only a full collection frees it, and building
/// the new scene beside it made the resident set climb reload after reload. Headless runs go without: their speed is
/// what counts there, and their memory stays far under its goal.
/// </summary>
internal static class ReloadCollection
{
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        string? built = null;
        runtime.Scenes.SceneBuilding += scene =>
        {
            if (scene.Name == built) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        };
        runtime.Scenes.SceneLoaded += scene => built = scene.Name;
    }
}
