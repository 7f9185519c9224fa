using System.Globalization;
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
    public const string Usage = "usage: twinframes --showcase [--script FILE] [--tone] [--image FILE]... | twinframes --showcase --measure [--frames N] [--memory-seconds N]";

    public static int Run(string[] args)
    {
        string? scriptPath = null;
        var tone = false;
        var measure = false;
        var frames = 1200;
        var memorySeconds = 60;
        var images = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--tone":
                    tone = true;
                    continue;
                case "--measure":
                    measure = true;
                    continue;
                case "--image" when i + 1 < args.Length:
                    images.Add(args[++i]);
                    continue;
                case "--script" when i + 1 < args.Length:
                    scriptPath = args[++i];
                    continue;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0:
                    i++;
                    continue;
                case "--memory-seconds" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out memorySeconds):
                    i++;
                    continue;
                default:
                    Console.Error.WriteLine($"twinframes: unexpected argument {args[i]}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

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
        return WindowHost.Run(world, script);
    }
}
