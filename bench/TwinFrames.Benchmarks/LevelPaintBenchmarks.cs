using BenchmarkDotNet.Attributes;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Painting;

namespace TwinFrames.Benchmarks;

/// <summary>
/// Painting both pictures of a level at 1280 x 960 each, as the game does at set-up, for every level of the
/// shipped catalogue (the report gives the median and the slowest). Target: under 100 ms for the pair.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class LevelPaintBenchmarks
{
    private LevelEntry _level = null!;

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = "";

    public static IEnumerable<string> Levels() =>
        CatalogueFile.Load(LevelsDirectory()).Catalogue?.Levels.Select(l => l.FileName) ?? [];

    /// <summary>The game's Content/levels: beside the benchmark when copied there, else in the source tree above it.</summary>
    internal static string LevelsDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Content", "levels");
        if (File.Exists(Path.Combine(beside, CatalogueFile.FileName)))
            return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var source = Path.Combine(d.FullName, "src", "TwinFrames.Game", "Content", "levels");
            if (File.Exists(Path.Combine(source, CatalogueFile.FileName)))
                return source;
        }
        throw new DirectoryNotFoundException("the game's Content/levels was not found");
    }

    [GlobalSetup]
    public void Setup()
    {
        var loaded = CatalogueFile.Load(LevelsDirectory());
        _level = loaded.Catalogue?.Levels.Single(l => l.FileName == Level)
            ?? throw new InvalidOperationException(string.Join("\n", loaded.Problems));
    }

    [Benchmark]
    public PicturePair PaintPair() => _level.Paint(1280, 960);
}
