using TwinFrames.Game.Extras;
using TwinFrames.Services.Analytics;

namespace TwinFrames.Game.Tests.Extras;

public class FirebaseManagerTests
{
    [Fact]
    public void Instance_creates_one_persistent_object()
    {
        using var game = new GameTestHost();
        var manager = FirebaseManager.Instance;
        Assert.Same(manager, FirebaseManager.Instance);
        Assert.Equal("FirebaseManager", manager.GameObject.Name);
        Assert.Same(game.Host.World.Scenes.PersistentScene, manager.GameObject.Scene);
    }

    [Fact]
    public void Nothing_reaches_analytics_while_unavailable_but_the_crash_log_is_always_written()
    {
        using var game = new GameTestHost(analytics: false);
        var firebase = FirebaseManager.Instance;
        firebase.SetUserProp("app_language", "es");
        firebase.LogEvent("show_hint", new AnalyticsParameter("level", 3));
        firebase.CrashLog("GameManager - Fin juego");
        Assert.Empty(game.Events());
        Assert.Equal(["GameManager - Fin juego"], game.CrashLogLines());

        firebase.Estado = enmEstadoFirebase.Disponible;
        firebase.SetUserProp("app_language", "es");
        firebase.LogEvent("show_hint", new AnalyticsParameter("level", 3));
        var record = Assert.Single(game.EventRecords());
        Assert.Equal(3, record.GetProperty("parameters").GetProperty("level").GetInt64());
        Assert.Equal("es", record.GetProperty("userProperties").GetProperty("app_language").GetString());
    }

    [Fact]
    public void The_services_settings_decide_availability()
    {
        using var host = new Testing.TestHost();
        File.WriteAllText(Path.Combine(host.DataDirectory, "services.json"), """{"analytics": {"available": false}}""");
        GameSetup.Configure(host.World, new GameOptions());
        Assert.Equal(enmEstadoFirebase.NoDisponible, FirebaseManager.Instance.Estado);
        host.World.Shutdown();
    }
}
