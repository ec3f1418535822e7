/*
 * Hands the runtime a table of scene names and the methods that build them. Install passes the
 * Build methods as delegates without calling them, so no scene is built here, and the gallery
 * scenes bring their names from their own classes.
 */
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
        // Done at install time, ahead of the scenes that run GamePlayScene.Build: GamePlay itself
        // and the shop gallery.
        GamePlayScene.RegisterTemplates(runtime);
        runtime.Scenes.Register(GamePlay, GamePlayScene.Build);
        runtime.Scenes.Register(RenderTestScene.Name, RenderTestScene.Build);
        runtime.Scenes.Register(AdsGalleryScene.Name, AdsGalleryScene.Build);
        runtime.Scenes.Register(UiGalleryScene.Name, UiGalleryScene.Build);
        runtime.Scenes.Register(TweenGalleryScene.Name, TweenGalleryScene.Build);
        runtime.Scenes.Register(EnemyGalleryScene.Name, EnemyGalleryScene.Build);
        runtime.Scenes.Register(HudGalleryScene.Name, HudGalleryScene.Build);
        runtime.Scenes.Register(ShopGalleryScene.Name, ShopGalleryScene.Build);
        runtime.Scenes.Register(WeaponGalleryScene.Name, WeaponGalleryScene.Build);
        runtime.Scenes.Register(WinGalleryScene.Name, WinGalleryScene.Build);
    }
}
