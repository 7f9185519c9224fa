using System.Diagnostics;
using System.Runtime.ExceptionServices;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Raylib.Input;
using TwinFrames.Engine.Raylib.Platform;
using TwinFrames.Engine.Raylib.Text;
using static Raylib_cs.Raylib;

namespace TwinFrames.Engine.Raylib;

/// <summary>Runs a world in a desktop window until the player closes it, the game quits, or the script ends.</summary>
public static class WindowHost
{
    /// <summary>The exit code when no window can be opened (no display).</summary>
    public const int NoWindowExitCode = 3;

    /// <summary>The exit code when a world set up alongside the window cannot start (its set-up says why).</summary>
    public const int CannotStartExitCode = 2;

    /// <summary>
    /// World options with the window's renderer and sound, for a world that <see cref="Run(World, IFrameScript?)"/> will run.
    /// </summary>
    public static WorldOptions CreateOptions(Application application) =>
        new(application) { Renderer = new RaylibRenderer(), Audio = new RaylibAudioBackend() };

    /// <summary>Returns the process exit code.</summary>
    public static int Run(World world, IFrameScript? script = null) => Run(world, script, WindowSettings.Default);

    /// <summary>
    /// Opens the window and runs frames on this thread with real frame times: each frame the window's
    /// input is gathered, the script (if any) feeds its own into the same queue, and the world steps
    /// and draws. A world built without <see cref="CreateOptions"/> is still drawn, but silently.
    /// Returns the exit code: the script's, 0 when the player or the game quits, 1 after an unhandled
    /// error (logged), 3 without a display. The world is shut down before the window closes.
    /// </summary>
    public static int Run(World world, IFrameScript? script, WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Run(Task.FromResult<World?>(world), script, settings);
    }

    /// <summary>
    /// As <see cref="Run(World, IFrameScript?, WindowSettings)"/>, for a world that is still being made and set up on
    /// another thread (<paramref name="settingUp"/>): the window opens and the fonts are found meanwhile, and the
    /// first frame waits for it. A task that ends with no world (the game cannot start, and has logged why) closes
    /// the window and returns <see cref="CannotStartExitCode"/>; one that throws returns 1, after its error is logged.
    /// </summary>
    public static int Run(Task<World?> settingUp, IFrameScript? script, WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settingUp);
        var fonts = FindFonts();
        return _windowThread is { IsCurrent: false } windowThread
            ? windowThread.Run(() => RunHere(settingUp, fonts, script, settings))
            : RunHere(settingUp, fonts, script, settings);
    }

    /// <summary>
    /// Runs <paramref name="command"/>, the work of a whole command line, on a thread of its own, while this thread
    /// opens the window the command is likely to ask for (<paramref name="likely"/>), hidden, and looks for the
    /// fonts: reading the command line and setting the game up then take nothing from the time to the first frame.
    /// A window run the command asks for runs here, on this thread, in that window, now shown; a command that asks
    /// for none ends with it closed, never seen. Returns the command's exit code.
    /// </summary>
    public static int RunWhileTheWindowOpens(Func<int> command, WindowSettings likely)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(likely);
        var windowThread = new WindowThread();
        _windowThread = windowThread;
        _ = FindFonts(keep: true);
        var code = 0;
        ExceptionDispatchInfo? failure = null;
        // The size of the first thread's stack: the command may well run the game itself (headless, or a tool).
        var thread = new Thread(
            () =>
            {
                try
                {
                    code = command();
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
                finally
                {
                    windowThread.CommandEnded();
                }
            },
            CommandStackBytes) { Name = "Command" };
        thread.Start();
        try
        {
            GameWindow.OpenAhead(likely);
            windowThread.Serve();
        }
        finally
        {
            GameWindow.CloseAhead();
        }
        thread.Join();
        _windowThread = null;
        failure?.Throw();
        return code;
    }

    private const int CommandStackBytes = 8 * 1024 * 1024;

    private static WindowThread? _windowThread;

    private static Task<FontFaces>? _fontsAhead;

    // fc-match is slow to answer, and what it answers is only needed for the first frame: the search starts
    // before the window opens (or before the command line is read), and one started ahead is used once.
    private static Task<FontFaces> FindFonts(bool keep = false)
    {
        if (keep) return _fontsAhead ??= Task.Run(FontLocator.Locate);
        return Interlocked.Exchange(ref _fontsAhead, null) ?? Task.Run(FontLocator.Locate);
    }

    private static int RunHere(Task<World?> settingUp, Task<FontFaces> fonts, IFrameScript? script, WindowSettings settings)
    {
        using var window = GameWindow.Open(settings, out var problem);
        if (Finished(settingUp, out var setUpCode) is not { } world) return setUpCode;
        if (window is null)
        {
            Console.Error.WriteLine(problem);
            return NoWindowExitCode;
        }

        var renderer = world.Options.Renderer as RaylibRenderer;
        var worldDraws = renderer is not null;
        renderer ??= new RaylibRenderer();
        var audio = world.Options.Audio as RaylibAudioBackend;
        if (audio is null) Log.Warning("This world was built without the window's sound (WindowHost.CreateOptions): nothing will be heard");
        var input = new WindowInput();
        var previousSource = world.InputSource;
        var awake = new ScreenAwake();
        var exitCode = 0;
        try
        {
            world.MakeCurrent();
            renderer.Attach(fonts.GetAwaiter().GetResult(), settings.TargetFps);
            world.InputSource = input;
            // The sound device, the mouse hooks, the window's icon and the hint's shader are slow to set up, and the
            // first frame needs none of them: the icon is painted once it is on screen, and given to the window when done.
            Task<IReadOnlyList<WindowIcon>>? icons = null;
            exitCode = Loop(world, script, renderer, worldDraws, input, awake, afterFirstFrame: () =>
            {
                if (settings.PaintIcons is { } paint) icons = Task.Run(paint);
                renderer.PrepareAfterFirstFrame();
                audio?.Open();
                input.Start();
            }, eachFrame: () =>
            {
                if (icons is not { IsCompleted: true } painted) return;
                icons = null;
                if (painted.IsCompletedSuccessfully) GameWindow.SetIcons(painted.GetAwaiter().GetResult());
                else Log.Warning($"The window's icon could not be painted: {painted.Exception?.GetBaseException().Message}");
            });
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an unhandled error: {e}");
            exitCode = HeadlessHost.ErrorExitCode;
        }

        try
        {
            world.Shutdown();
        }
        catch (Exception e)
        {
            Log.Error($"Shutting down failed: {e}");
            if (exitCode == 0) exitCode = HeadlessHost.ErrorExitCode;
        }
        finally
        {
            awake.Release();
            input.Stop();
            world.InputSource = previousSource;
            audio?.Close();
            renderer.Detach();
        }
        return exitCode;
    }

    /// <summary>The world of a set-up running alongside the window once it has ended, or null with the exit code to end on.</summary>
    private static World? Finished(Task<World?> settingUp, out int exitCode)
    {
        exitCode = 0;
        try
        {
            if (settingUp.GetAwaiter().GetResult() is { } world) return world;
            exitCode = CannotStartExitCode;
            return null;
        }
        catch (Exception e)
        {
            Log.Error($"The game could not be set up: {e}");
            exitCode = HeadlessHost.ErrorExitCode;
            return null;
        }
    }

    private static int Loop(World world, IFrameScript? script, RaylibRenderer renderer, bool worldDraws, WindowInput input, ScreenAwake awake, Action afterFirstFrame, Action eachFrame)
    {
        var first = true;
        var screenshots = new WindowScreenshots(renderer, world);
        var clock = Stopwatch.StartNew();
        var last = -1.0 / 60;
        while (true)
        {
            input.Gather();
            if (input.FullScreenRequested)
            {
                input.FullScreenRequested = false;
                world.Application.FullScreen = !world.Application.FullScreen;
            }
            GameWindow.FollowFullScreen(world.Application.FullScreen);
            if (WindowShouldClose()) world.Application.Quit();
            if (world.Application.QuitRequested) break;
            if (script is not null && !script.BeforeFrame(world, input, screenshots)) break;

            var now = clock.Elapsed.TotalSeconds;
            world.Step(now - last);
            last = now;
            if (!worldDraws) renderer.Render(world.Frame);
            if (first)
            {
                first = false;
                afterFirstFrame();
            }
            awake.Update(world.Application.KeepScreenAwake, now);
            eachFrame();
        }
        var scripted = script?.ExitCode ?? 0;
        return scripted != 0 ? scripted : world.Application.ExitCode;
    }
}
