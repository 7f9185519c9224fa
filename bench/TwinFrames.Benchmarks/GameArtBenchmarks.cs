using BenchmarkDotNet.Attributes;
using TwinFrames.Engine.Rendering;
using TwinFrames.Game.Art;

namespace TwinFrames.Benchmarks;

/// <summary>
/// Painting the interface art from nothing, as a new world does on its first screens: every sprite of a
/// fixed size (target: well under 100 ms in all), one of each alone, and the sized cards and buttons of a
/// typical menu.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class GameArtBenchmarks
{
    [Benchmark(Baseline = true)]
    public int AllFixedSprites()
    {
        var pixels = 0;
        foreach (var (_, sprite) in new GameArt().FixedSprites()) pixels += sprite.Texture.Width;
        return pixels;
    }

    [Benchmark]
    public Sprite Icon() => new GameArt().Coin;

    [Benchmark]
    public Sprite ChestOpen() => new GameArt().ChestOpen;

    [Benchmark]
    public Sprite Logo() => new GameArt().Logo;

    [Benchmark]
    public Sprite MenuCard() => new GameArt().PanelOfSize(640, 420);

    [Benchmark]
    public Sprite ScreenCard() => new GameArt().PanelOfSize(1280, 720);

    [Benchmark]
    public Sprite WideButton() => new GameArt().Button(320, 80, ButtonColor.Green);
}
