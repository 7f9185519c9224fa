using BenchmarkDotNet.Attributes;
using TwinFrames.Game;
using TwinFrames.Game.Data;
using TwinFrames.Testing;

namespace TwinFrames.Benchmarks;

/// <summary>
/// The game scene on the headless host: a steady frame with no input (level 2, one difference found),
/// and a level's set-up from the load request to its first drawn frame, painting both pictures included.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    private TestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(testName: "bench-game");
        GameSetup.Configure(_host.World, new GameOptions());
        var data = GlobalDataManager.Instance;
        data.initGameData();
        data.Datos!.ultimoNivel = 1;
        _host.World.Scenes.LoadSceneNow(SceneNames.GameIndex);
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.World.Shutdown();
        _host.Dispose();
    }

    [Benchmark]
    public void SteadyFrame() => _host.Step();

    [Benchmark]
    public void LevelSetUp()
    {
        // Restarting the level: its pictures were released with the old scene, so they are painted again.
        GlobalDataManager.LoadScene(SceneNames.GameIndex, false);
        _host.Step();
        _host.Step();
    }
}
