using Raylib_cs;
using TwinFrames.Engine.Raylib.Platform;
using static Raylib_cs.Raylib;

namespace TwinFrames.Engine.Raylib;

/// <summary>The one raylib window of the process, opened and closed on the same thread.</summary>
internal sealed class GameWindow : IDisposable
{
    private static int _open;

    private GameWindow()
    {
    }

    /// <summary>Opens the window, or returns null (with the reason) when it cannot be had.</summary>
    public static GameWindow? Open(WindowSettings settings, out string problem)
    {
        problem = "";
        if (!DisplayCheck.CanOpenWindow(settings.NoWindowAdvice, out problem)) return null;
        if (Interlocked.Exchange(ref _open, 1) == 1)
        {
            problem = "twinframes: a window is already open in this process.";
            return null;
        }
        NativeQuiet.RouteRaylibLog();
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(settings.Width, settings.Height, settings.Title);
        if (!IsWindowReady())
        {
            Volatile.Write(ref _open, 0);
            problem = "twinframes: the window could not be opened (no usable OpenGL 3.3 display). " + settings.NoWindowAdvice;
            return null;
        }
        // Escape is the game's back key, never a way out.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        SetTargetFPS(settings.TargetFps);
        return new GameWindow();
    }

    /// <summary>Switches between the window and full screen when the wanted state differs from the window's.</summary>
    public static void FollowFullScreen(bool wanted)
    {
        if (IsWindowState(ConfigFlags.BorderlessWindowMode) != wanted) ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        CloseWindow();
        Volatile.Write(ref _open, 0);
    }
}
