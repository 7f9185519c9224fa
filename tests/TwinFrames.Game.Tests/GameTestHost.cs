using System.Text.Json;
using TwinFrames.Game;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Services;
using TwinFrames.Services.Analytics;
using TwinFrames.Services.CrashLog;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests;

/// <summary>A test host with the game set up on it: the local services write into the test's data folder.</summary>
public sealed class GameTestHost : IDisposable
{
    /// <param name="services">Settings for the local services instead of the data folder's services.json.</param>
    /// <param name="networkTime">A clock of the test's own for the rewarded-video network, so that its loads answer only when the test moves it on.</param>
    public GameTestHost(bool analytics = true, [System.Runtime.CompilerServices.CallerMemberName] string testName = "test", ServicesSettings? services = null,
        TimeProvider? networkTime = null)
    {
        Host = new TestHost(testName: testName);
        if (services is not null || networkTime is not null)
            GameServices.Install(Host.World, GameServices.Local(Host.DataDirectory, services ?? ServicesSettings.Load(Host.DataDirectory), networkTime));
        GameSetup.Configure(Host.World, new GameOptions());
        FirebaseManager.Instance.Estado = analytics ? enmEstadoFirebase.Disponible : enmEstadoFirebase.NoDisponible;
    }

    public TestHost Host { get; }

    public string DataDirectory => Host.DataDirectory;

    public string SettingsPath => DataDirectory + SaveFiles.SettingsFile;

    public string GameDataPath => DataDirectory + SaveFiles.GameDataFile;

    /// <summary>The names of the analytics events logged so far, in order.</summary>
    public List<string> Events() => Lines(LocalAnalyticsService.FileName).Select(e => e.GetProperty("event").GetString()!).ToList();

    public List<JsonElement> EventRecords() => Lines(LocalAnalyticsService.FileName);

    public List<string> CrashLogLines() => Lines(LocalCrashLogService.FileName).Select(e => e.GetProperty("message").GetString()!).ToList();

    /// <summary>Waits for the manager's background saves, then decodes the progress file.</summary>
    public DatosAGuardar SavedProgress()
    {
        GlobalDataManager.Instance.WhenSavesDone().GetAwaiter().GetResult();
        return SaveFiles.CargarDatosLocal(GameDataPath);
    }

    public DatosConfig SavedSettings()
    {
        GlobalDataManager.Instance.WhenSavesDone().GetAwaiter().GetResult();
        return SaveFiles.CargarDatosConfig(SettingsPath);
    }

    private List<JsonElement> Lines(string fileName) => ReadJsonLines(Path.Combine(DataDirectory, fileName));

    /// <summary>The records of a JSON-lines file the local services write (none when it is missing), read while they may still be writing.</summary>
    public static List<JsonElement> ReadJsonLines(string path)
    {
        if (!File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<JsonElement>();
        while (reader.ReadLine() is { } line)
        {
            if (line.Length > 0) lines.Add(JsonDocument.Parse(line).RootElement.Clone());
        }
        return lines;
    }

    public void Dispose()
    {
        if (GlobalDataManager.Exists) GlobalDataManager.Instance.WhenSavesDone().GetAwaiter().GetResult();
        Host.World.Shutdown();
        Host.Dispose();
    }
}
