using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TwinFrames.Engine.Raylib.Platform;
using static Raylib_cs.Raylib;

namespace TwinFrames.Engine.Raylib.Input;

/// <summary>
/// Sees every mouse button and wheel event as GLFW delivers it, instead of raylib's once-a-frame
/// snapshot, which loses a press and release that both happen between two frames (a touchpad tap).
/// raylib links GLFW in without exporting it, so the GLFW functions are found through the library's
/// own symbol table; raylib's callbacks are kept and called after ours, so raylib's state stays right.
/// </summary>
internal static unsafe class GlfwHooks
{
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previousButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> _previousScroll;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> _setButton;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> _setScroll;
    private static nint _window;
    private static List<PointerRecord>? _sink;

    /// <summary>Routes the open window's button and wheel events into <paramref name="sink"/>; on failure says why.</summary>
    public static bool TryInstall(List<PointerRecord> sink, out string failure)
    {
        failure = "";
        if (_sink is not null) return true;
        if (!OperatingSystem.IsLinux())
        {
            failure = "GLFW's callbacks are only reached on Linux";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
                || !NativeLibrary.TryGetExport(raylib, "GetWindowHandle", out var anchor))
            {
                failure = "the raylib library could not be found in this process";
                return false;
            }
            if (!TryLocate(anchor, out var path, out var loadAddress))
            {
                failure = "dladdr could not place the raylib library";
                return false;
            }
            var symbols = ElfSymbols.Find(path, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetScrollCallback");
            if (!symbols.TryGetValue("GetWindowHandle", out var anchorOffset) || (nint)(loadAddress + (nint)anchorOffset) != anchor)
            {
                failure = $"the symbol table of {path} does not match the loaded library";
                return false;
            }
            if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out var setButton) || !symbols.TryGetValue("glfwSetScrollCallback", out var setScroll))
            {
                failure = $"{path} has no GLFW symbols";
                return false;
            }

            _setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadAddress + (nint)setButton);
            _setScroll = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadAddress + (nint)setScroll);
            _window = (nint)GetWindowHandle();
            if (_window == 0)
            {
                failure = "the window has no GLFW handle";
                return false;
            }
            _sink = sink;
            _previousButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_setButton(_window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
            _previousScroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)_setScroll(_window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException or EntryPointNotFoundException or DllNotFoundException)
        {
            failure = e.Message;
            return false;
        }
    }

    /// <summary>Gives raylib its own callbacks back; called before the window closes.</summary>
    public static void Uninstall()
    {
        if (_sink is null) return;
        _setButton(_window, (nint)_previousButton);
        _setScroll(_window, (nint)_previousScroll);
        _sink = null;
        _window = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            _sink?.Add(new PointerRecord(action == Press ? PointerRecordKind.ButtonDown : PointerRecordKind.ButtonUp, GetMousePosition(), button));
        }
        catch (Exception)
        {
            // Nothing may be thrown back into native code; a lost click is the lesser harm.
        }
        if (_previousButton is not null) _previousButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        try
        {
            if (y != 0) _sink?.Add(new PointerRecord(PointerRecordKind.Wheel, GetMousePosition(), Notches: (float)y));
        }
        catch (Exception)
        {
            // Nothing may be thrown back into native code.
        }
        if (_previousScroll is not null) _previousScroll(window, x, y);
    }

    private static bool TryLocate(nint address, out string path, out nint loadAddress)
    {
        path = "";
        loadAddress = 0;
        nint dladdr = 0;
        if (!(NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "dladdr", out dladdr))
            && !(NativeLibrary.TryLoad("libdl.so.2", out var libdl) && NativeLibrary.TryGetExport(libdl, "dladdr", out dladdr)))
            return false;
        DlInfo info;
        if (((delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdr)(address, &info) == 0 || info.FileName == 0) return false;
        path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
        loadAddress = info.BaseAddress;
        return path.Length > 0 && File.Exists(path);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint BaseAddress;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
