using TwinFrames.Game.Extras;
using TwinFrames.Services.Analytics;

namespace TwinFrames.Game.Tests.Extras;

public class FirebaseManagerTests
{
    private static readonly TimeSpan Patience = Testing.TestHost.BackgroundPatience;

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
        Assert.Equal(enmEstadoFirebase.NoInicializado, FirebaseManager.Instance.Estado);
        FirebaseManager.Instance.InitFirebase();
        host.RunUntilBackground(() => FirebaseManager.Instance.Estado != enmEstadoFirebase.NoInicializado, Patience);
        Assert.Equal(enmEstadoFirebase.NoDisponible, FirebaseManager.Instance.Estado);
        Assert.False(FirebaseManager.Instance.RemoteConfigLoaded);
        host.World.Shutdown();
    }
}

public class RemoteConfigTests
{
    private static readonly TimeSpan Patience = Testing.TestHost.BackgroundPatience;

    // The server publishes 7; an earlier run activated 12; the built-in default is 10.
    [Theory]
    [InlineData("success", true, 7, null, null)]
    [InlineData("throttled", false, 12, "Information", "Fetch throttled until ")]
    [InlineData("error", false, 12, "Error", "Fetch failed for unknown reason")]
    [InlineData("invalid", false, 12, null, null)]
    [InlineData("pending", false, 12, "Warning", "Latest Fetch call still pending.")]
    [InlineData("cancelled", false, 12, "Warning", "Firebase: Fetch canceled.")]
    [InlineData("failed", false, 12, "Error", "Firebase: Fetch encountered an error.")]
    public void Each_fetch_outcome_leaves_the_values_that_a_player_would_get(string fetch, bool loaded, int partidasRate, string? level, string? message)
    {
        using var host = new Testing.TestHost();
        File.WriteAllText(Path.Combine(host.DataDirectory, "services.json"), "{\"remoteConfig\": {\"fetch\": \"" + fetch + "\", \"values\": {\"partidas_rate\": 7, \"show_consent\": false}}}");
        File.WriteAllText(Path.Combine(host.DataDirectory, "remote-config.json"), """{"partidas_rate": "12", "show_consent": "true"}""");
        GameSetup.Configure(host.World, new GameOptions());
        var firebase = FirebaseManager.Instance;
        firebase.InitFirebase();

        if (loaded) host.RunUntilBackground(() => firebase.RemoteConfigLoaded, Patience);
        else if (message is not null) host.RunUntilBackground(() => host.Log.Entries.Any(e => e.Message.StartsWith(message, StringComparison.Ordinal)), Patience);
        else host.RunUntilBackground(() => GameServices.For(host.World).RemoteConfig.Info.LastFetchStatus != Services.RemoteConfig.LastFetchStatus.Pending, Patience);
        host.RunFrames(3);

        Assert.Equal(enmEstadoFirebase.Disponible, firebase.Estado);
        Assert.Equal(loaded, firebase.RemoteConfigLoaded);
        Assert.Equal(partidasRate, firebase.GetRemoteInt(RemoteKeys.PartidasRate));
        Assert.Equal(!loaded, firebase.GetRemoteBool(RemoteKeys.ShowConsent));
        // The player data read its threshold before the services were up; an activated set replaces it.
        Assert.Equal(loaded ? 7 : 10, TwinFrames.Game.Data.GlobalDataManager.Instance.ConfPartidasRate);
        if (level is not null) Assert.Contains(host.Log.Entries, e => e.Level.ToString() == level && e.Message.StartsWith(message!, StringComparison.Ordinal));
        host.World.Shutdown();
    }

    [Fact]
    public void A_first_start_that_cannot_fetch_reads_the_defaults_and_a_later_success_is_kept_for_the_next_run()
    {
        using var host = new Testing.TestHost();
        var services = Path.Combine(host.DataDirectory, "services.json");
        File.WriteAllText(services, """{"remoteConfig": {"fetch": "error"}}""");
        GameSetup.Configure(host.World, new GameOptions());
        FirebaseManager.Instance.InitFirebase();
        host.RunUntilBackground(() => host.Log.Entries.Any(e => e.Message == "Fetch failed for unknown reason"), Patience);
        Assert.Equal(10, FirebaseManager.Instance.GetRemoteInt(RemoteKeys.PartidasRate));
        Assert.True(FirebaseManager.Instance.GetRemoteBool(RemoteKeys.ShowConsent));
        host.World.Shutdown();

        // Activation reporting "nothing new" still counts as loaded.
        File.WriteAllText(services, """{"remoteConfig": {"values": {"partidas_rate": 3}, "activateReports": false}}""");
        using var next = new Testing.TestHost();
        foreach (var file in Directory.GetFiles(host.DataDirectory)) File.Copy(file, Path.Combine(next.DataDirectory, Path.GetFileName(file)));
        GameSetup.Configure(next.World, new GameOptions());
        FirebaseManager.Instance.InitFirebase();
        next.RunUntilBackground(() => FirebaseManager.Instance.RemoteConfigLoaded, Patience);
        Assert.Equal(3, FirebaseManager.Instance.GetRemoteInt(RemoteKeys.PartidasRate));
        Assert.Contains("\"partidas_rate\": \"3\"", File.ReadAllText(Path.Combine(next.DataDirectory, "remote-config.json")));
        next.World.Shutdown();
    }
}
