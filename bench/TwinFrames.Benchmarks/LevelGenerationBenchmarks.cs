using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TwinFrames.Levels.Generation;

namespace TwinFrames.Benchmarks;

/// <summary>
/// Generating the shipped catalogue's 100 levels (what <c>levels generate --seed 2024 --count 100</c> does, without
/// writing files), against generating the first ten as the floor.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 2)]
public class LevelGenerationBenchmarks
{
    [Benchmark(Baseline = true)]
    public int FirstTen() => Generate(10);

    [Benchmark]
    public int Hundred() => Generate(100);

    private static int Generate(int count)
    {
        int markers = 0;
        for (int n = 1; n <= count; n++)
            markers += LevelGenerator.Generate(2024, n, ThemeRegistry.All).Markers.Count;
        return markers;
    }
}
