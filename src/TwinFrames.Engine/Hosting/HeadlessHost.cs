using TwinFrames.Engine.Platform;

namespace TwinFrames.Engine.Hosting;

/// <summary>
/// Runs a world with no window: the real frame loop at a fixed step of 1/60 s, as fast as it goes, with input
/// from the script alone. The run ends when the script ends, the game asks to quit, or Ctrl+C is pressed.
/// </summary>
public static class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Exit code of a run stopped by an unhandled error in a frame.</summary>
    public const int ErrorExitCode = 1;

    /// <summary>Exit code of a run stopped with Ctrl+C.</summary>
    public const int InterruptedExitCode = 130;

    /// <summary>Returns the process exit code: the script's (0 at its end, 1 for a failed check), or 0 when the game quit.</summary>
    public static int Run(World world, IFrameScript? script = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = new InputQueue();
        world.InputSource = input;
        var interrupted = 0;
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            Interlocked.Exchange(ref interrupted, 1);
        }

        var exitCode = 0;
        Console.CancelKeyPress += OnCancel;
        try
        {
            while (!world.Application.QuitRequested)
            {
                if (Volatile.Read(ref interrupted) == 1)
                {
                    Log.Info("Interrupted");
                    exitCode = InterruptedExitCode;
                    break;
                }
                if (script is not null && !script.BeforeFrame(world, input, null)) break;
                world.Step(FrameSeconds);
            }
            if (exitCode == 0) exitCode = script?.ExitCode ?? 0;
            if (exitCode == 0) exitCode = world.Application.ExitCode;
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an unhandled error: {e}");
            exitCode = ErrorExitCode;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }

        try
        {
            world.Shutdown();
        }
        catch (Exception e)
        {
            Log.Error($"Shutting down failed: {e}");
            if (exitCode == 0) exitCode = ErrorExitCode;
        }
        return exitCode;
    }
}
