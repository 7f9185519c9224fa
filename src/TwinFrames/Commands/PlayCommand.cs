using TwinFrames.Engine;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Raylib;
using TwinFrames.Game;

namespace TwinFrames.Commands;

/// <summary>twinframes [--headless] [--script FILE] [--data-dir DIR] [--levels DIR]: runs the game.</summary>
internal static class PlayCommand
{
    public const string Usage = "usage: twinframes [--headless] [--script FILE] [--data-dir DIR] [--levels DIR]";

    public const string LogFileName = "twinframes.log";

    public static int Run(string[] args)
    {
        if (!TryParse(args, out var options, out var problem))
        {
            Console.Error.WriteLine($"twinframes: {problem}");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        string? scriptText = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                scriptText = File.ReadAllText(scriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"twinframes: cannot read the script {scriptPath}: {e.Message}");
                return 2;
            }
        }

        var dataDirectory = DataDirectory.Resolve(options.DataDirectory);
        using var file = new FileLogSink(Path.Combine(dataDirectory, LogFileName));
        var previous = Log.Install(new TeeLogSink(new ConsoleLogSink(), file));
        try
        {
            return Play(options, scriptText, dataDirectory);
        }
        finally
        {
            Log.Install(previous);
        }
    }

    private static int Play(PlayOptions options, string? scriptText, string dataDirectory)
    {
        var application = new Application(dataDirectory, Path.Combine(AppContext.BaseDirectory, "Content"));
        var world = new World(options.Headless ? new WorldOptions(application) : WindowHost.CreateOptions(application));
        if (!GameSetup.Configure(world, new GameOptions { LevelsDirectory = options.LevelsDirectory })) return 2;

        // Parsed against the world's commands, which now include the game's own.
        FrameScript? script = null;
        if (scriptText is not null)
        {
            try
            {
                script = FrameScript.Parse(scriptText, ScriptCommands.For(world), Path.GetFileName(options.ScriptPath!));
            }
            catch (ScriptParseException e)
            {
                foreach (var error in e.Errors) Console.Error.WriteLine($"{options.ScriptPath}: {error}");
                return 2;
            }
        }

        world.MakeCurrent();
        if (world.Scenes.IsRegistered(GameSetup.FirstScene)) world.Scenes.LoadSceneNow(GameSetup.FirstScene);
        else if (world.Scenes.IsRegistered(0)) world.Scenes.LoadSceneNow(0);
        Log.Info($"TwinFrames starting{(options.Headless ? " headless" : "")}; data in {dataDirectory}");
        return options.Headless ? HeadlessHost.Run(world, script) : WindowHost.Run(world, script);
    }

    internal static bool TryParse(string[] args, out PlayOptions options, out string problem)
    {
        options = new PlayOptions();
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    continue;
                case "--script":
                case "--data-dir":
                case "--levels":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    {
                        problem = $"{arg} needs a value";
                        return false;
                    }
                    var value = args[++i];
                    options = arg switch
                    {
                        "--script" => options with { ScriptPath = value },
                        "--data-dir" => options with { DataDirectory = value },
                        _ => options with { LevelsDirectory = value },
                    };
                    continue;
                default:
                    problem = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument {arg}";
                    return false;
            }
        }
        return true;
    }

    internal sealed record PlayOptions
    {
        public bool Headless { get; init; }

        public string? ScriptPath { get; init; }

        public string? DataDirectory { get; init; }

        public string? LevelsDirectory { get; init; }
    }
}
