using System.CommandLine;
using TwinFrames.Engine;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Raylib;
using TwinFrames.Showcase;

namespace TwinFrames.Commands;

/// <summary>
/// twinframes --showcase: a scene that shows everything the window draws, for checking the window by
/// eye and for the window tests. With --measure it prints the window's frame time against a bare
/// raylib loop, and the process's memory after a minute.
/// </summary>
internal static class ShowcaseCommand
{
    /// <summary>The showcase is the window itself, so a run with no window is no alternative.</summary>
    public static readonly WindowSettings ShowcaseWindow = WindowSettings.Default with
    {
        NoWindowAdvice = "The showcase needs a window: give it a virtual display with xvfb-run: xvfb-run -a twinframes --showcase",
    };

    public static Command Create()
    {
        var script = CommandOptions.Path("--script", "FILE", "A script of input to run in the showcase's window");
        var tone = new Option<bool>("--tone") { Description = "Play a test tone, for the sound tests" };
        var images = new Option<List<string>>("--image")
        {
            HelpName = "FILE",
            Description = "Show this picture file as well (may be given several times)",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
        };
        var measure = new Option<bool>("--measure") { Description = "Print the frame time against a bare raylib loop, and the memory after a while" };
        var frames = CommandOptions.WholeNumber("--frames", "N", 1, 1_000_000, "Frames measured in each round of --measure", 1200);
        var memorySeconds = CommandOptions.WholeNumber("--memory-seconds", "N", 0, 86_400, "Seconds run before the memory is read with --measure (0 skips it)", 60);
        var command = new Command("--showcase", "Open a scene that shows everything the window draws, for checking the window by eye and for the window tests.");
        command.AddAll(script, tone, images, measure, frames, memorySeconds);
        CommandOptions.Needs(command, frames, measure);
        CommandOptions.Needs(command, memorySeconds, measure);
        command.SetAction(result => Run(
            result.GetValue(script), result.GetValue(tone), result.GetValue(images) ?? [],
            result.GetValue(measure), result.GetValue(frames)!.Value, result.GetValue(memorySeconds)!.Value));
        return command;
    }

    private static int Run(string? scriptPath, bool tone, List<string> images, bool measure, int frames, int memorySeconds)
    {
        if (measure) return ShowcaseMeasurement.Run(frames, memorySeconds, Console.Out);

        var application = new Application(Path.Combine(Path.GetTempPath(), "twinframes-showcase"), Path.Combine(AppContext.BaseDirectory, "Content"));
        var world = new World(WindowHost.CreateOptions(application));
        ShowcaseScene.Register(world, tone, images);
        FrameScript? script = null;
        if (scriptPath is not null)
        {
            try
            {
                script = FrameScript.Parse(File.ReadAllText(scriptPath), ScriptCommands.For(world), Path.GetFileName(scriptPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"twinframes: cannot read the script {scriptPath}: {e.Message}");
                return 2;
            }
            catch (ScriptParseException e)
            {
                foreach (var error in e.Errors) Console.Error.WriteLine($"{scriptPath}: {error}");
                return 2;
            }
        }
        world.MakeCurrent();
        world.Scenes.LoadSceneNow(0);
        return WindowHost.Run(world, script, ShowcaseWindow with { Icons = PlayCommand.WindowIcons() });
    }
}
