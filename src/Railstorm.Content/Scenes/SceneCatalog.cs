using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>The scenes the game registers by name.</summary>
public static class SceneCatalog
{
    public const string Loading = "Loading";
    public const string GamePlay = "GamePlay";

    public static void Install(Runtime runtime)
    {
        runtime.Scenes.Register(Loading, _ => { });
        runtime.Scenes.Register(GamePlay, _ => { });
        runtime.Scenes.Register(UiGalleryScene.Name, UiGalleryScene.Build);
    }
}
