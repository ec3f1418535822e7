using Railstorm.Engine;

namespace Railstorm.App.Ui;

/// <summary>Draws the screen-space UI of a runtime on top of the 3D frame. Needs the window open.</summary>
internal static class UiRenderer
{
    private static UiPainter? s_painter;

    public static void Draw(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        s_painter ??= new UiPainter();
        s_painter.Draw(runtime);
    }
}
