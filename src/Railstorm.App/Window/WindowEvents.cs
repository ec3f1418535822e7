using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Railstorm.Engine;

namespace Railstorm.App.Window;

/// <summary>
/// Every key and mouse button press and release the window reports, in order, however short. Raylib keeps only the
/// state of each button between two frames, so a click whose press and release both arrive in one frame's event poll
/// (a touchpad tap, a fast mouse) vanishes. The events are taken where they arrive: the GLFW callbacks of Raylib's
/// window, each chained to the callback Raylib installed, so Raylib's own state is kept.
/// </summary>
/// <remarks>
/// Raylib links GLFW statically and does not export it, so its functions cannot be bound by name through P/Invoke.
/// They are found in the library file's full symbol table instead: the file the process actually loaded (dladdr on a
/// Raylib export), checked by that export's own address. Where that fails (another platform, a stripped build) the
/// events are not seen and input falls back to Raylib's per-frame state and its key queue.
/// </remarks>
internal static unsafe class WindowEvents
{
    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;
    private const int GlfwRepeat = 2;

    private static readonly List<Event> s_events = new();
    private static float s_wheel;
    private static bool s_installed;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_previousMouseButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> s_previousKey;
    private static delegate* unmanaged[Cdecl]<IntPtr, uint, void> s_previousChar;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> s_previousScroll;

    /// <summary>What one callback reported: a key (raw Raylib/GLFW key code), a mouse button, or a typed character.</summary>
    internal readonly record struct Event(EventKind Kind, int Code, bool Down, Vector2 Position);

    internal enum EventKind
    {
        Key,
        MouseButton,
        Text,
    }

    /// <summary>True once the callbacks are in place for the open window.</summary>
    public static bool IsInstalled => s_installed;

    /// <summary>Hooks the window's callbacks; false (with the reason) when they cannot be reached. Needs the window open.</summary>
    public static bool TryInstall(out string why)
    {
        why = "";
        if (s_installed) return true;
        if (!OperatingSystem.IsLinux())
        {
            why = "the window library's event callbacks are only looked up on Linux";
            return false;
        }
        if (!TryFindGlfw(out var glfw, out why)) return false;

        var getCurrentContext = (delegate* unmanaged[Cdecl]<IntPtr>)glfw["glfwGetCurrentContext"];
        IntPtr window = getCurrentContext();
        if (window == IntPtr.Zero)
        {
            why = "the window has no current GL context";
            return false;
        }
        var setMouseButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)glfw["glfwSetMouseButtonCallback"];
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)glfw["glfwSetKeyCallback"];
        var setChar = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)glfw["glfwSetCharCallback"];
        var setScroll = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)glfw["glfwSetScrollCallback"];

        s_previousMouseButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setMouseButton(
            window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
        s_previousKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(
            window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        s_previousChar = (delegate* unmanaged[Cdecl]<IntPtr, uint, void>)setChar(
            window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, uint, void>)&OnChar);
        s_previousScroll = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setScroll(
            window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnScroll);
        s_installed = true;
        return true;
    }

    /// <summary>Hands over the events since the last call, oldest first, and the wheel notches turned meanwhile.</summary>
    public static void Drain(List<Event> into, out float wheel)
    {
        into.AddRange(s_events);
        s_events.Clear();
        wheel = s_wheel;
        s_wheel = 0f;
    }

    /// <summary>Forgets the hooks when the window closes (GLFW drops them with the window).</summary>
    public static void Uninstall()
    {
        s_installed = false;
        s_events.Clear();
        s_wheel = 0f;
        s_previousMouseButton = null;
        s_previousKey = null;
        s_previousChar = null;
        s_previousScroll = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (s_previousMouseButton != null) s_previousMouseButton(window, button, action, mods);
        if (action is GlfwPress or GlfwRelease)
            s_events.Add(new Event(EventKind.MouseButton, button, action == GlfwPress, Raylib.GetMousePosition()));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (s_previousKey != null) s_previousKey(window, key, scancode, action, mods);
        if (action is GlfwPress or GlfwRelease) s_events.Add(new Event(EventKind.Key, key, action == GlfwPress, default));
        // Editing keys type into text fields, held ones repeating, in order with the characters.
        if (action is GlfwPress or GlfwRepeat && key == (int)KeyboardKey.Backspace) s_events.Add(new Event(EventKind.Text, '\b', true, default));
        if (action == GlfwPress && key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter)
            s_events.Add(new Event(EventKind.Text, '\n', true, default));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(IntPtr window, uint codePoint)
    {
        if (s_previousChar != null) s_previousChar(window, codePoint);
        if (codePoint <= 0x10FFFF && !(codePoint < 0x20 || codePoint is >= 0x7F and < 0xA0) && codePoint is < 0xD800 or > 0xDFFF)
            s_events.Add(new Event(EventKind.Text, (int)codePoint, true, default));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(IntPtr window, double x, double y)
    {
        if (s_previousScroll != null) s_previousScroll(window, x, y);
        if (double.IsFinite(y)) s_wheel += (float)y;
    }

    private static readonly string[] s_glfwFunctions =
    [
        "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetScrollCallback",
    ];

    private const string Anchor = "InitWindow";

    private static bool TryFindGlfw(out Dictionary<string, IntPtr> functions, out string why)
    {
        functions = new Dictionary<string, IntPtr>(StringComparer.Ordinal);
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
        {
            why = "the Raylib library cannot be found";
            return false;
        }
        if (!TryGetLoadedFile(anchor, out var path, out var loadBase))
        {
            why = "the file of the loaded Raylib library cannot be found";
            return false;
        }
        var table = ElfSymbolTable.TryRead(path, [.. s_glfwFunctions, Anchor]);
        if (table is null || !table.TryGetFunction(Anchor, out ulong anchorValue))
        {
            why = $"'{path}' has no symbol table to find the window library's functions in";
            return false;
        }
        // The export must sit where the file's table says, from the base the loader reports; then so does every
        // other function (a different file on disk than the one mapped fails here, before anything is called).
        long bias = (long)anchor - (long)anchorValue;
        if (bias != (long)loadBase)
        {
            why = $"'{path}' does not match the Raylib library in memory";
            return false;
        }
        foreach (var name in s_glfwFunctions)
        {
            if (!table.TryGetFunction(name, out ulong value))
            {
                why = $"'{path}' does not hold {name}";
                return false;
            }
            functions[name] = (IntPtr)((long)value + bias);
        }
        why = "";
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    private static extern int DlAddrLibc(IntPtr address, out DlInfo info);

    [DllImport("libdl.so.2", EntryPoint = "dladdr")]
    private static extern int DlAddrLibdl(IntPtr address, out DlInfo info);

    private static bool TryGetLoadedFile(IntPtr address, out string path, out IntPtr loadBase)
    {
        path = "";
        loadBase = IntPtr.Zero;
        DlInfo info;
        int ok;
        try
        {
            ok = DlAddrLibc(address, out info);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            try
            {
                ok = DlAddrLibdl(address, out info);
            }
            catch (Exception e2) when (e2 is EntryPointNotFoundException or DllNotFoundException)
            {
                return false;
            }
        }
        if (ok == 0 || info.FileName == IntPtr.Zero) return false;
        path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
        loadBase = info.FileBase;
        return path.Length > 0 && File.Exists(path);
    }
}
