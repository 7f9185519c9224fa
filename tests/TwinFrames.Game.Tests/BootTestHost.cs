using System.Text.Json;
using TwinFrames.Engine;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Menu;
using TwinFrames.Services.Analytics;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests;

/// <summary>
/// One start of the game from its boot screen on a data folder that the test keeps across starts, with the
/// local services as that folder's services.json sets them. It records the boot bar's value in every frame.
/// </summary>
public sealed class BootTestHost : IDisposable
{
    public BootTestHost(string dataDirectory, string deviceLanguage = "en", [System.Runtime.CompilerServices.CallerMemberName] string testName = "test")
    {
        DataDirectory = dataDirectory;
        // Boots that are not about the consent form go without it.
        if (!File.Exists(Path.Combine(dataDirectory, "services.json"))) WriteServices(dataDirectory, """{"consent": {"status": "NotRequired", "privacyOptions": "NotRequired"}}""");
        var application = new Application(dataDirectory, Path.Combine(AppContext.BaseDirectory, "Content"), deviceLanguage);
        Host = new TestHost(new WorldOptions(application), testName);
        GameSetup.Configure(Host.World, new GameOptions());
        Host.World.Scenes.LoadSceneNow(SceneNames.SplashIndex);
    }

    public TestHost Host { get; }

    public World World => Host.World;

    public string DataDirectory { get; }

    /// <summary>The bar's value after each frame of the boot screen, a value repeated in later frames kept once.</summary>
    public List<float> Progress { get; } = [];

    public static void WriteServices(string dataDirectory, string json) => File.WriteAllText(Path.Combine(dataDirectory, "services.json"), json);

    /// <summary>Runs frames until <paramref name="scene"/> is active (the services answer on their own threads).</summary>
    public void RunUntilScene(string scene) =>
        RunUntil(() => World.Scenes.ActiveScene.Name == scene, $"the scene {scene}");

    // At the game's own pace: the boot gives the services a limit in game time, and they answer in real time.
    public void RunUntil(Func<bool> condition, string what) =>
        Host.RunUntilBackground(() =>
        {
            Record();
            return condition();
        }, TestHost.BackgroundPatience, what, realTimePace: true);

    public void Step()
    {
        Host.Step();
        Record();
    }

    private Barra? _barra;

    // The bar is kept once seen, so that the value of the boot's last frame is read after its scene has gone.
    private void Record()
    {
        _barra ??= World.FindObjectOfType<SplashScreen>()?.progress;
        if (_barra is null) return;
        if (Progress.Count == 0 || Progress[^1] != _barra.Valor) Progress.Add(_barra.Valor);
    }

    public List<JsonElement> AnalyticsRecords() => new Records(DataDirectory).All;

    /// <summary>The analytics events of a data folder, read after its runs have ended.</summary>
    public sealed class Records(string dataDirectory)
    {
        public List<JsonElement> All { get; } = Read(dataDirectory);
    }

    private static List<JsonElement> Read(string dataDirectory) =>
        GameTestHost.ReadJsonLines(Path.Combine(dataDirectory, LocalAnalyticsService.FileName));

    public IEnumerable<LogEntry> Log => Host.Log.Entries;

    public void Dispose()
    {
        if (GlobalDataManager.Exists) GlobalDataManager.Instance.WhenSavesDone().GetAwaiter().GetResult();
        Host.World.Shutdown();
        Host.Dispose();
    }
}
