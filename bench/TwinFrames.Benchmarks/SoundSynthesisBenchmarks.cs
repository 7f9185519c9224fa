using BenchmarkDotNet.Attributes;
using TwinFrames.Engine.Audio;
using TwinFrames.Game.Extras.Audio;

namespace TwinFrames.Benchmarks;

/// <summary>
/// Synthesizing the game's sounds at start: all of them together (the cost a player waits for once per
/// run), and the music loop and the five effects apart.
/// </summary>
[MemoryDiagnoser]
public class SoundSynthesisBenchmarks
{
    [Benchmark(Baseline = true)]
    public GameSounds AllSounds() => GameSounds.Generate();

    [Benchmark]
    public AudioClip Music() => BackgroundMusic.Make();

    [Benchmark]
    public int Effects() =>
        GameSounds.MakeClick().Samples.Length + GameSounds.MakeFound().Samples.Length + GameSounds.MakeError().Samples.Length
        + GameSounds.MakeWin().Samples.Length + GameSounds.MakeHint().Samples.Length;
}
