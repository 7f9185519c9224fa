using System.Runtime.InteropServices;

namespace TwinFrames.Engine.Raylib.Platform;

/// <summary>
/// Whether a window can be opened at all. raylib's window creation crashes the whole process when
/// there is no display, so on Linux the X display is tried first, and its connection is kept to
/// keep the screen awake.
/// </summary>
internal static unsafe class DisplayCheck
{
    public const string NoDisplay = "twinframes: no display to open the window on (DISPLAY is not set or cannot be reached). ";

    private static nint _display;

    /// <summary>The open X display connection, or 0.</summary>
    public static nint XDisplay => _display;

    /// <summary><paramref name="advice"/> ends the problem's text: what to do instead.</summary>
    public static bool CanOpenWindow(string advice, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            problem = NoDisplay + advice;
            return false;
        }
        if (_display != 0) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open))
        {
            problem = "twinframes: the X11 library (libX11.so.6) is missing, so no window can be opened. "
                + "Install the X, GL and sound libraries (libx11-6 libgl1 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2). " + advice;
            return false;
        }
        _display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (_display == 0)
        {
            problem = NoDisplay + advice;
            return false;
        }
        return true;
    }
}
