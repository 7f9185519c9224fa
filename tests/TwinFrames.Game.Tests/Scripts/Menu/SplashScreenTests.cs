using TwinFrames.Engine.Platform;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Menu;
using TwinFrames.Game.Tests.Data;

namespace TwinFrames.Game.Tests.Menu;

public class SplashScreenTests
{
    [Fact]
    public void A_new_player_boots_into_level_1_with_the_bar_rising_step_by_step_and_the_detected_language_stored()
    {
        using var folder = new TempFolder();
        using (var boot = new BootTestHost(folder.Path, deviceLanguage: "de"))
        {
            boot.RunUntilScene(SceneNames.Game);

            Assert.Equal([0f, 5f, 10f, 20f, 30f, 45f, 50f], boot.Progress.Take(7));
            Assert.Equal(100f, boot.Progress[^1]);
            Assert.True(boot.Progress.SequenceEqual(boot.Progress.Order()), string.Join(", ", boot.Progress));
            Assert.Contains(boot.Log, e => e.Message == "LOAD_SCREEN - inicializando Ads");
            Assert.Equal(0, GlobalDataManager.Instance.UltimoNivel);
            Assert.Equal("de", boot.World.Localization.CurrentLanguage?.Code);
        }
        Assert.Equal("de", SaveFiles.CargarDatosConfig(folder.File(SaveFiles.SettingsFile)).idioma);
    }

    [Fact]
    public void The_language_user_property_is_set_from_the_second_start_and_a_player_with_a_won_level_goes_to_the_main_menu()
    {
        using var folder = new TempFolder();
        using (var first = new BootTestHost(folder.Path, deviceLanguage: "xx"))
        {
            first.RunUntilScene(SceneNames.Game);
            first.Step();
            Assert.Contains(first.Log, e => e.Level == LogLevel.Information && e.Message == "The device language is not available in the current application. Loading default.");
            GlobalDataManager.Instance.FinNivel();
        }
        var firstEvents = new BootTestHost.Records(folder.Path);
        Assert.NotEmpty(firstEvents.All);
        Assert.All(firstEvents.All, e => Assert.False(e.GetProperty("userProperties").TryGetProperty("app_language", out _)));

        using var second = new BootTestHost(folder.Path, deviceLanguage: "fr");
        second.RunUntilScene(SceneNames.MainMenu);
        second.Step();
        // The stored default wins over a device language asked for no more.
        Assert.Equal("en", second.World.Localization.CurrentLanguage?.Code);
        var later = second.AnalyticsRecords().Skip(firstEvents.All.Count).ToList();
        Assert.NotEmpty(later);
        Assert.All(later, e => Assert.Equal("en", e.GetProperty("userProperties").GetProperty("app_language").GetString()));
    }

    [Theory]
    [InlineData("""{"analytics": {"answers": false}, "consent": {"status": "NotRequired"}}""")]
    [InlineData("""{"analytics": {"available": false}, "consent": {"status": "NotRequired"}}""")]
    [InlineData("""{"remoteConfig": {"fetch": "error"}, "consent": {"status": "NotRequired"}}""")]
    public void Services_that_never_get_ready_hold_the_bar_at_5_for_34_polls(string services)
    {
        using var folder = new TempFolder();
        BootTestHost.WriteServices(folder.Path, services);
        using var boot = new BootTestHost(folder.Path);
        boot.RunUntil(() => boot.Progress.Contains(5f), "the bar at 5");
        var from = boot.World.Time.Time;
        boot.RunUntil(() => boot.Progress[^1] >= 10f, "the bar at 10");

        Assert.InRange(boot.World.Time.Time - from, 10.2 - 0.05, 10.2 + 0.05);
    }
}
