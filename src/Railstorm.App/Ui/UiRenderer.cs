using Railstorm.Engine;

namespace Railstorm.App.Ui;

/// <summary>Draws the screen-space UI of a runtime on top of the 3D frame.</summary>
internal static class UiRenderer
{
    public static void Draw(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
    }
}
