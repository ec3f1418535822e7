/*
 * Loads the widget gallery scene on a headless host, lets it run for a second and checks the state
 * of its widgets. It then builds the UI draw list and follows the Chinese title through it, to see
 * that the packaged font is the one used and has each glyph.
 */
using Railstorm.Content;
using Railstorm.Engine;
using Railstorm.Engine.Ui;

namespace Railstorm.Tests.Content.Ui;

[Collection(GameStaticsCollection.Name)]
public sealed class UiGallerySceneTests
{
    [Fact]
    public void Gallery_builds_every_widget_and_draws_its_chinese_text_with_the_packaged_font()
    {
        using var host = new HeadlessHost();
        ContentPack.Install(host.Runtime);
        host.Runtime.Scenes.LoadNow(UiGalleryScene.Name);
        host.StepSeconds(1f);

        var pager = SceneManager.FindObjectOfType<PagerView>()!;
        Assert.Equal(3, pager.PageCount);
        Assert.Equal(1, pager.CurrentPage);
        Assert.Contains(SceneManager.FindObjectsOfType<Image>(), i => i.Type == ImageType.Filled && i.FillAmount == 0.3f);
        Assert.Equal(12, SceneManager.FindObjectOfType<GridLayoutGroup>()!.Transform.ChildCount);
        Assert.True(SceneManager.FindObjectOfType<InputField>()!.IsFocused);
        Assert.Equal(1, SceneManager.FindObjectOfType<OffscreenIndicator>()!.VisibleArrows);
        Assert.NotNull(SceneManager.FindObjectOfType<ProgressBarWidget>());
        Assert.Contains(SceneManager.FindObjectsOfType<CanvasGroup>(), g => g.Alpha == 0.5f);

        // The draw list is asked for directly, so the text can be examined without a window.
        var list = host.Runtime.GetSystem<UiSystem>().BuildDrawList();
        var texts = list.Commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text!).ToList();
        var title = texts.Single(t => t.Value.StartsWith("界面组件", StringComparison.Ordinal));
        Assert.Equal(ContentPack.FontName, title.ResolvedFont.Name);
        // Glyphs are checked by code point, which also lets the message show the character itself.
        Assert.All(title.Glyphs, g => Assert.True(title.ResolvedFont.HasGlyph(g.CodePoint), $"no glyph for {char.ConvertFromUtf32(g.CodePoint)}"));
        // Exceptions inside the scene are counted by the runtime, so the widget checks alone might
        // not reveal one.
        Assert.Equal(0, host.Runtime.UnhandledExceptionCount);
    }
}
