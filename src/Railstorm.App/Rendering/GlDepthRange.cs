using System.Runtime.InteropServices;
using Raylib_cs;

namespace Railstorm.App.Rendering;

/// <summary>
/// glDepthRange, which Raylib does not wrap: the part of the depth buffer the next draws write. Taken from the
/// system's GL library, whose entry points act on the current context; where it cannot be found,
/// <see cref="Available"/> is false and the caller keeps to the full range.
/// </summary>
internal static unsafe class GlDepthRange
{
    private static readonly delegate* unmanaged<double, double, void> s_depthRange = Load();

    public static bool Available => s_depthRange != null;

    /// <summary>Maps the depth of the next draws to [near, far] of the buffer (flushing Raylib's batch first).</summary>
    public static void Set(double near, double far)
    {
        if (s_depthRange == null) return;
        Rlgl.DrawRenderBatchActive();
        s_depthRange(near, far);
    }

    private static delegate* unmanaged<double, double, void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glDepthRange", out var entry))
                return (delegate* unmanaged<double, double, void>)entry;
        }
        return null;
    }
}
