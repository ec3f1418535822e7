using Raylib_cs;
using Railstorm.Engine;

namespace Railstorm.App.Rendering;

/// <summary>Draws the 3D world of a runtime into the window.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Raylib_cs.Color s_sky = new(142, 196, 230, 255);

    public void Render(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Raylib.ClearBackground(s_sky);
    }

    public void Dispose()
    {
    }
}
