/*
 * Builds the title and loading bar by code, then wires two behaviours onto one "Boot" object.
 * LoadingManager gets the name of the next scene and the progress bar, which itself holds the fill
 * image and the label made just before it. PrepareGamePlay runs beside it and does the heavy
 * first-time work in parts from its own Update. Build itself loads nothing; it leaves objects that
 * carry on once frames start running.
 */
using System.Numerics;
using Railstorm.Engine;
using Railstorm.Engine.Ui;
using Railstorm.Game;

namespace Railstorm.Content;

/// <summary>The first scene: the title and a loading bar, then "GamePlay".</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("LoadingCanvas");
        var root = canvas.Transform;
        UiFactory.Stretched("Background", root).GameObject.AddComponent<Image>().Color = Palette.Night;
        var title = UiFactory.Text("Title", root, new Vector2(1000, 220), "RAILSTORM", 150f, TextAnchor.MiddleCenter, Palette.Sunrise);
        title.RectTransform.AnchoredPosition = new Vector2(0, 300);
        var subtitle = UiFactory.Text("Subtitle", root, new Vector2(1000, 90), "铁轨风暴", 70f, TextAnchor.MiddleCenter, Color.White);
        subtitle.RectTransform.AnchoredPosition = new Vector2(0, 140);

        var frame = UiFactory.Image("BarFrame", root, new Vector2(760, 56), new Color(0f, 0f, 0f, 0.45f));
        frame.RectTransform.AnchoredPosition = new Vector2(0, -420);
        var fill = UiFactory.Image("BarFill", frame.Transform, new Vector2(740, 36), Palette.Sunrise);
        // A filled image is revealed by FillAmount instead of being resized: at 0.5 it shows 370
        // of its 740 units. Starting at 0 keeps the bar empty until progress arrives.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var label = UiFactory.Text("Label", root, new Vector2(760, 70), "加载中...", 44f);
        label.RectTransform.AnchoredPosition = new Vector2(0, -500);

        var bar = frame.GameObject.AddComponent<ProgressBar>();
        bar.image = fill;
        bar.text = label;

        AdsObject.Create(Runtime.Current);

        var boot = new GameObject("Boot");
        var loading = boot.AddComponent<LoadingManager>();
        loading.sceneLoad = SceneCatalog.GamePlay;
        loading.progressBar = bar;
        boot.AddComponent<PrepareGamePlay>();
        var resolution = boot.AddComponent<AvoidMobileNativeResolution>();
        // A desktop window keeps its size and stays windowed; only a phone would scale down.
        resolution.overideScale = 1f;
        resolution.fullScreen = false;
    }
}
