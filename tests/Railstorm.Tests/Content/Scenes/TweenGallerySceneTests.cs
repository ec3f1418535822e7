/*
 * Registers and loads the tween gallery scene, then runs it for five seconds. One known dot must
 * have moved, at least 13 tweens must still be active, and no exception may have gone unhandled.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Content.Scenes;

public sealed class TweenGallerySceneTests
{
    [Fact]
    public void The_gallery_runs_its_tweens_for_a_while_without_errors()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(TweenGalleryScene.Name, TweenGalleryScene.Build);
        SceneManager.LoadScene(TweenGalleryScene.Name);
        host.Step();
        var dot = GameObject.Find("Dot OutBack")!.GetComponent<RectTransform>()!;
        float start = dot.AnchoredPosition.X;
        host.StepSeconds(5f);
        Assert.NotEqual(start, dot.AnchoredPosition.X);
        Assert.True(host.Runtime.GetSystem<TweenSystem>().ActiveCount >= 13);
        Assert.Equal(0, host.Runtime.UnhandledExceptionCount);
    }
}
