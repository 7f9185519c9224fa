using System.Numerics;
using BenchmarkDotNet.Attributes;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Tweening;
using TwinFrames.Testing;

namespace TwinFrames.Benchmarks;

/// <summary>
/// One headless frame: a scene of 1,000 idle components with 100 running tweens (its CPU time, and
/// no allocation once warm), and an empty scene (whose time per frame gives the headless frame rate).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private TestHost _busy = null!;
    private TestHost _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _busy = new TestHost(testName: "bench-busy");
        _busy.Build(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                var gameObject = new GameObject($"idle {i}");
                gameObject.AddComponent<Idle>();
                if (i % 10 == 0) _busy.World.Tweens.ScaleTo(gameObject, new Vector3(1.4f, 1.4f, 1), 0.5f).Loop(LoopType.PingPong).Ease(Ease.Linear);
            }
            return 0;
        });
        _empty = new TestHost(testName: "bench-empty");
        // Warm both: first frames start components and grow the frame's lists.
        _busy.RunFrames(120);
        _empty.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _busy.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Description = "1,000 idle components + 100 tweens")]
    public void BusyFrame() => _busy.Step();

    [Benchmark(Description = "empty scene")]
    public void EmptyFrame() => _empty.Step();

    private sealed class Idle : Component
    {
    }
}
