using TwinFrames.Engine.Hosting;
using TwinFrames.Game.Data;
using TwinFrames.Game.Game;
using TwinFrames.Services;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests;

/// <summary>A game test host that opens the game scene on a chosen level of the shipped catalogue.</summary>
public sealed class LevelTestHost : IDisposable
{
    public LevelTestHost(int level, int coins = 0, bool analytics = true, [System.Runtime.CompilerServices.CallerMemberName] string testName = "test", ServicesSettings? services = null,
        TimeProvider? networkTime = null)
    {
        Game = new GameTestHost(analytics, testName, services, networkTime);
        var data = GlobalDataManager.Instance;
        data.initGameData();
        data.Datos!.ultimoNivel = level - 1;
        data.Datos.CantJugadasTot = level - 1;
        data.Datos.coins = coins;
        Host.World.Scenes.LoadSceneNow(SceneNames.GameIndex);
        Host.Step();
    }

    public GameTestHost Game { get; }

    public TestHost Host => Game.Host;

    public GameManager Controller => Host.World.FindObjectOfType<GameManager>()!;

    public GlobalDataManager Data => GlobalDataManager.Instance;

    public FrameScript Run(string script) => Host.RunScript(script);

    public void Dispose() => Game.Dispose();
}
