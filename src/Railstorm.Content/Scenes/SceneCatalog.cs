using Railstorm.Engine;

namespace Railstorm.Content;

/// <summary>The scenes the game registers by name.</summary>
public static class SceneCatalog
{
    public const string Loading = "Loading";
    public const string GamePlay = "GamePlay";

    public static void Install(Runtime runtime)
    {
        runtime.Scenes.Register(Loading, LoadingScene.Build);
        runtime.Scenes.Register(GamePlay, _ => { });
        runtime.Scenes.Register(RenderTestScene.Name, RenderTestScene.Build);
        runtime.Scenes.Register(AdsGalleryScene.Name, AdsGalleryScene.Build);
    }
}
