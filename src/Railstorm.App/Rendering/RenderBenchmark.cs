using Railstorm.Engine;

namespace Railstorm.App.Rendering;

/// <summary>Times the renderer on a heavy scene against an empty frame (--bench-render).</summary>
internal static class RenderBenchmark
{
    public static int Run(Runtime runtime, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(stdout);
        stderr.WriteLine("railstorm: --bench-render is not available yet.");
        return ExitCodes.Failed;
    }
}
