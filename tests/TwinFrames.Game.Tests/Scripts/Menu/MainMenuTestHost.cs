using TwinFrames.Engine.Audio;
using TwinFrames.Engine.Hosting;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Menu;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Menu;

/// <summary>A game test host that opens the main menu for a player with a chosen progress and balance, with the game's sounds.</summary>
public sealed class MainMenuTestHost : IDisposable
{
    /// <param name="beforeStart">Runs on the built menu before its first frame.</param>
    public MainMenuTestHost(int completed, int coins = 0, bool analytics = true, Action<MainMenuManager>? beforeStart = null, [System.Runtime.CompilerServices.CallerMemberName] string testName = "test")
    {
        Game = new GameTestHost(analytics, testName);
        var data = GlobalDataManager.Instance;
        data.initGameData();
        if (completed == AllLevels) completed = LevelList.Current.levelList.Length;
        data.Datos!.ultimoNivel = completed;
        data.Datos.CantJugadasTot = completed;
        data.Datos.coins = coins;
        Sound = Host.Build(SoundManager.CreateForGame);
        Host.World.Scenes.LoadSceneNow(SceneNames.MainMenuIndex);
        beforeStart?.Invoke(Menu);
        Host.Step();
    }

    public GameTestHost Game { get; }

    public TestHost Host => Game.Host;

    public SoundManager Sound { get; }

    public MainMenuManager Menu => Host.World.FindObjectOfType<MainMenuManager>()!;

    public GlobalDataManager Data => GlobalDataManager.Instance;

    /// <summary>Pass as the completed count for a player who has won every level of the catalogue.</summary>
    public const int AllLevels = -1;

    /// <summary>How many button clicks have been played so far.</summary>
    public int Clicks => Host.World.Audio.History.Count(r => r.Kind == AudioRecordKind.OneShot && r.Clip == Sound.sonidoBoton);

    public FrameScript Run(string script) => Host.RunScript(script);

    public void Dispose() => Game.Dispose();
}
