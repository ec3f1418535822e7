using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Railstorm.App.Platform;

/// <summary>
/// Linux's sound library prints a dozen lines to stderr when there is no sound card; we report that ourselves in
/// one warning, so its own error printer is replaced by one that says nothing.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool s_applied;

    public static void Apply()
    {
        if (s_applied || !OperatingSystem.IsLinux()) return;
        s_applied = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // The real handler is variadic; the extra arguments are simply never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
