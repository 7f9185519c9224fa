using System.Runtime.InteropServices;
using Raylib_cs;
using TwinFrames.Engine.Raylib.Platform;
using static Raylib_cs.Raylib;

namespace TwinFrames.Engine.Raylib;

/// <summary>The one raylib window of the process, opened and closed on the same thread.</summary>
internal sealed class GameWindow : IDisposable
{
    private static int _open;

    /// <summary>A window opened hidden before anyone asked for it, with the settings it was opened with.</summary>
    private static (GameWindow Window, WindowSettings Settings)? _ahead;

    private GameWindow()
    {
    }

    /// <summary>Opens the window, or returns null (with the reason) when it cannot be had.</summary>
    public static GameWindow? Open(WindowSettings settings, out string problem)
    {
        problem = "";
        if (_ahead is { } ahead)
        {
            _ahead = null;
            if (ahead.Settings.Width == settings.Width && ahead.Settings.Height == settings.Height && ahead.Settings.Title == settings.Title)
            {
                if (!settings.Hidden) ClearWindowState(ConfigFlags.HiddenWindow);
                SetIcons(settings.Icons);
                SetTargetFPS(settings.TargetFps);
                return ahead.Window;
            }
            ahead.Window.Dispose();
        }
        if (!DisplayCheck.CanOpenWindow(settings.NoWindowAdvice, out problem)) return null;
        if (Interlocked.Exchange(ref _open, 1) == 1)
        {
            problem = "twinframes: a window is already open in this process.";
            return null;
        }
        try
        {
            NativeQuiet.RouteRaylibLog();
            var flags = ConfigFlags.ResizableWindow;
            if (settings.Hidden) flags |= ConfigFlags.HiddenWindow;
            SetConfigFlags(flags);
            InitWindow(settings.Width, settings.Height, settings.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // A damaged install: said plainly, instead of a stack trace.
            Volatile.Write(ref _open, 0);
            problem = $"twinframes: the window could not be opened: its graphics library is missing or damaged ({e.GetType().Name}). Reinstall the game, or play with --headless.";
            return null;
        }
        if (!IsWindowReady())
        {
            Volatile.Write(ref _open, 0);
            problem = "twinframes: the window could not be opened (no usable OpenGL 3.3 display). " + settings.NoWindowAdvice;
            return null;
        }
        SetIcons(settings.Icons);
        // Escape is the game's back key, never a way out.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        SetTargetFPS(settings.TargetFps);
        return new GameWindow();
    }

    /// <summary>
    /// Opens the window hidden, before it is asked for, so that an <see cref="Open"/> with the same size and title
    /// takes it as it is and only shows it. Nothing is said when it cannot be opened: that Open says why.
    /// </summary>
    public static void OpenAhead(WindowSettings settings)
    {
        if (_ahead is null && Open(settings with { Hidden = true }, out _) is { } window) _ahead = (window, settings);
    }

    /// <summary>Closes a window opened ahead that nobody asked for; it was never seen.</summary>
    public static void CloseAhead()
    {
        _ahead?.Window.Dispose();
        _ahead = null;
    }

    /// <summary>Switches between the window and full screen when the wanted state differs from the window's.</summary>
    public static void FollowFullScreen(bool wanted)
    {
        if (IsWindowState(ConfigFlags.BorderlessWindowMode) != wanted) ToggleBorderlessWindowed();
    }

    public static unsafe void SetIcons(IReadOnlyList<WindowIcon> icons)
    {
        if (icons.Count == 0) return;
        var handles = icons.Select(i => GCHandle.Alloc(i.Rgba, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[icons.Count];
            for (var i = 0; i < icons.Count; i++)
            {
                if (icons[i].Rgba.Length != icons[i].Width * icons[i].Height * 4) throw new ArgumentException($"icon {i} is not {icons[i].Width}x{icons[i].Height} RGBA pixels");
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels before this returns.
            SetWindowIcons(images, icons.Count);
        }
        finally
        {
            foreach (var handle in handles) handle.Free();
        }
    }

    public void Dispose()
    {
        CloseWindow();
        Volatile.Write(ref _open, 0);
    }
}
