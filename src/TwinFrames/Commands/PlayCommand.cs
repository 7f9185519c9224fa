using System.CommandLine;
using TwinFrames.Engine;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Raylib;
using TwinFrames.Game;
using TwinFrames.Game.Art;

namespace TwinFrames.Commands;

/// <summary>twinframes [play] [--headless] [--script FILE] [--data-dir DIR] [--levels DIR] [--frames N | --seconds S]: runs the game.</summary>
internal static class PlayCommand
{
    public const string LogFileName = "twinframes.log";

    /// <summary>Upper bound of --frames: about 19 days of play at 60 frames a second.</summary>
    public const int MaxFrames = 100_000_000;

    public const double MaxSeconds = 1_000_000;

    /// <summary>Gives a command the options of a game run and makes it run the game.</summary>
    public static void AddTo(Command command)
    {
        var headless = new Option<bool>("--headless") { Description = "Run with no window, at a fixed step of 1/60 s, as fast as it goes" };
        var script = CommandOptions.Path("--script", "FILE", "A script of input and checks to run (see the README); the run ends at its end");
        var dataDirectory = CommandOptions.DataDirectory();
        var levels = CommandOptions.Path("--levels", "DIR", "Play the catalogue in this folder [default: the game's own levels]");
        var frames = CommandOptions.WholeNumber("--frames", "N", 1, MaxFrames, "Stop after N frames");
        var seconds = CommandOptions.PositiveNumber("--seconds", "S", MaxSeconds, "Stop after S seconds of game time, 60 frames each");
        command.AddAll(headless, script, dataDirectory, levels, frames, seconds);
        CommandOptions.OneOf(command, frames, seconds);
        command.SetAction(result => Run(new PlayOptions
        {
            Headless = result.GetValue(headless),
            ScriptPath = result.GetValue(script),
            DataDirectory = result.GetValue(dataDirectory),
            LevelsDirectory = result.GetValue(levels),
            FrameLimit = result.GetValue(frames) ?? (result.GetValue(seconds) is { } s ? (int)Math.Ceiling(s / HeadlessHost.FrameSeconds - 1e-9) : null),
        }));
    }

    public static int Run(PlayOptions options)
    {
        // Nothing else would ever say how such a run ends, so it comes before anything else.
        if (options.Headless && options.ScriptPath is null)
        {
            Console.WriteLine(options.FrameLimit is { } limit
                ? $"Running headless with no script for {limit} frames; Ctrl+C stops it sooner."
                : "Running headless with no script: press Ctrl+C to stop it (--frames N or --seconds S stop it by itself).");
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
        // A player's start: the world is made and set up, and its boot scene built, behind the window while it opens.
        if (!options.Headless && options.LevelsDirectory is null && scriptText is null)
        {
            var settingUp = Task.Run(() =>
            {
                var made = new World(WindowHost.CreateOptions(application));
                GameSetup.AddScriptCommands(made);
                return SetUp(made, options, dataDirectory) ? made : null;
            });
            return WindowHost.Run(settingUp, Limited(null, options), WindowSettings.Default with { PaintIcons = WindowIcons });
        }

        var world = new World(options.Headless ? new WorldOptions(application) : WindowHost.CreateOptions(application));

        // Parsed against the world's commands, with the game's own added.
        GameSetup.AddScriptCommands(world);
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
        var run = Limited(script, options);
        if (options.Headless)
        {
            if (!SetUp(world, options, dataDirectory)) return 2;
            return HeadlessHost.Run(world, run);
        }

        var settings = WindowSettings.Default with { PaintIcons = WindowIcons };
        // A catalogue of the player's choosing is refused before any window opens.
        if (options.LevelsDirectory is not null)
        {
            if (!SetUp(world, options, dataDirectory)) return 2;
            return WindowHost.Run(world, run, settings);
        }
        // A scripted start: as a player's, but with the world made first, since the script is read against its commands.
        return WindowHost.Run(Task.Run(() => SetUp(world, options, dataDirectory) ? world : null), run, settings);
    }

    private static IFrameScript? Limited(FrameScript? script, PlayOptions options) =>
        options.FrameLimit is { } frames ? new FrameLimit(script, frames) : script;

    /// <summary>Sets the game up in the world and loads its first scene; false (after logging why) when it cannot start.</summary>
    private static bool SetUp(World world, PlayOptions options, string dataDirectory)
    {
        if (!GameSetup.Configure(world, new GameOptions { LevelsDirectory = options.LevelsDirectory, LevelsInBackground = true })) return false;
        world.MakeCurrent();
        if (world.Scenes.IsRegistered(GameSetup.FirstScene)) world.Scenes.LoadSceneNow(GameSetup.FirstScene);
        else if (world.Scenes.IsRegistered(0)) world.Scenes.LoadSceneNow(0);
        Log.Info($"TwinFrames starting{(options.Headless ? " headless" : "")}; data in {dataDirectory}");
        return true;
    }

    /// <summary>The game's icon at the sizes a window asks for, painted afresh (some 30 ms: done once the first frame is on screen).</summary>
    internal static IReadOnlyList<WindowIcon> WindowIcons() =>
        [.. GameIcon.WindowSizes.Select(size => new WindowIcon(size, size, GameIcon.Rgba(size)))];

    internal sealed record PlayOptions
    {
        public bool Headless { get; init; }

        public string? ScriptPath { get; init; }

        public string? DataDirectory { get; init; }

        public string? LevelsDirectory { get; init; }

        /// <summary>Frames after which the run stops by itself, null to run until the script ends or the game quits.</summary>
        public int? FrameLimit { get; init; }
    }
}
