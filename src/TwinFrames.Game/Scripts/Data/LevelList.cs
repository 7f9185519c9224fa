using TwinFrames.Engine;
using TwinFrames.Engine.Platform;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Checking;

namespace TwinFrames.Game.Data;

/// <summary>The level catalogue: element i of <see cref="levelList"/> is level i + 1.</summary>
public sealed class LevelList
{
    /// <summary>Pictures are 16 x 12 world units (4:3), centred on their object.</summary>
    public const float PictureUnitsWide = 16f;

    public const float PictureUnitsHigh = 12f;

    /// <summary>The exit code of a game whose shipped catalogue turns out broken while the boot screen is up, as for a broken --levels catalogue.</summary>
    public const int BrokenCatalogueExitCode = 2;

    private static readonly WorldLocal<LevelList?> Loaded = new();
    private static readonly WorldLocal<Task<LevelList?>?> Loading = new();

    private LevelList(LevelCatalogue catalogue)
    {
        NivelActual = catalogue.NivelActual;
        levelList = [.. catalogue.Levels.Select(entry => new LevelItem(entry, this))];
        Directory = catalogue.Directory;
    }

    public int NivelActual;

    public LevelItem[] levelList;

    public string Directory { get; }

    /// <summary>Pixel width the pictures are painted at: twice their on-screen width, for zooming in.</summary>
    public int PictureWidth { get; set; } = 1280;

    /// <summary>The shipped catalogue: Content/levels next to the game.</summary>
    public static string ShippedDirectory(World world) => Path.Combine(world.Application.ContentPath, "levels");

    /// <summary>
    /// Loads a catalogue and checks the rules play relies on (those <c>levels check</c> reports, with the same
    /// lines); on failure null, and every problem as a line.
    /// </summary>
    public static LevelList? Load(string directory, out IReadOnlyList<string> problems)
    {
        var result = CatalogueFile.Load(directory);
        if (result.Catalogue is not { } catalogue)
        {
            problems = [.. result.Problems.Select(p => p.ToString())];
            return null;
        }
        problems = [.. CatalogueRules.Check(catalogue).Select(p => p.ToString())];
        return problems.Count == 0 ? new LevelList(catalogue) : null;
    }

    /// <summary>The catalogue this world plays (set by the game's setup).</summary>
    public static LevelList Current
    {
        get
        {
            if (Loaded.Value is { } list) return list;
            // Read in the background since the start; whoever needs it first waits for the rest.
            if (Loading.Value is { } loading && loading.GetAwaiter().GetResult() is { } loaded)
            {
                Loaded.Value = loaded;
                return loaded;
            }
            throw new InvalidOperationException("No level catalogue is loaded.");
        }
        set => Loaded.Value = value;
    }

    /// <summary>True when there is a catalogue, or one being read that has not failed.</summary>
    public static bool IsLoaded => Loaded.Value is not null || Loading.Value is { } loading && !(loading.IsCompleted && loading.GetAwaiter().GetResult() is null);

    /// <summary>
    /// Starts reading and checking a catalogue on a background task (once <paramref name="after"/> has ended, when
    /// given), so that the first frame need not wait for every level file. A broken catalogue is logged, and the
    /// game then quits.
    /// </summary>
    public static Task<LevelList?> LoadInBackground(World world, string directory, Task? after = null)
    {
        var loading = Task.Run(async () =>
        {
            if (after is not null) await after.ConfigureAwait(false);
            var list = Load(directory, out var problems);
            if (list is null) LogProblems(directory, problems);
            return list;
        });
        Loading.Set(world, loading);
        _ = loading.ContinueWith(
            done =>
            {
                if (done.GetAwaiter().GetResult() is null) world.Dispatcher.Post(() => world.Application.Quit(BrokenCatalogueExitCode));
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
        return loading;
    }

    public static void Use(World world, LevelList list) => Loaded.Set(world, list);

    internal static void LogProblems(string directory, IReadOnlyList<string> problems)
    {
        Log.Error($"The level catalogue in {directory} cannot be played:");
        foreach (var problem in problems) Log.Error("  " + problem);
    }
}
