using BenchmarkDotNet.Attributes;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Benchmarks;

/// <summary>
/// Painting a pair at 1280 x 960 for each theme, from its last level in the shipped catalogue (the busiest scenes),
/// against painting a blank pair of the same size as the floor. Targets: under 100 ms for the slowest theme, and the
/// slowest theme within 1.3x of the median theme (the VsMedian column of the ThemePair rows).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 8)]
[Config(typeof(Columns))]
public class ThemePaintBenchmarks
{
    private LevelEntry _level = null!;
    private LevelDefinition _blank = null!;

    [ParamsSource(nameof(Themes))]
    public string Theme { get; set; } = "";

    public static IEnumerable<string> Themes() => ThemeRegistry.All.Select(t => t.Id);

    [GlobalSetup]
    public void Setup()
    {
        var levels = CatalogueFile.Load(LevelPaintBenchmarks.LevelsDirectory()).Catalogue!.Levels;
        _level = levels.Last(l => l.Definition.Theme == Theme);
        var scene = new VectorScene(new SceneColor(200, 200, 200), [new GroupNode([new RectNode(0, 0, 10, 10) { Id = "dot" }]) { Id = "middle" }]);
        _blank = new LevelDefinition(new VectorPictures(scene, [new RemoveEdit("dot")]), [new LevelMarker(System.Numerics.Vector2.Zero, 0, System.Numerics.Vector2.One, new CircleCollider(1))]);
    }

    [Benchmark(Baseline = true)]
    public PicturePair BlankPair() => LevelPainter.Paint(_blank, 1280, 960);

    [Benchmark]
    public PicturePair ThemePair() => _level.Paint(1280, 960);

    private sealed class Columns : BenchmarkDotNet.Configs.ManualConfig
    {
        public Columns() => AddColumn(new VersusMedianColumn());
    }
}
