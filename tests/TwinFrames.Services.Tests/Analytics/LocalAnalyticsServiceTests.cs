using System.Text.Json;
using TwinFrames.Engine.Platform;
using TwinFrames.Services.Analytics;

namespace TwinFrames.Services.Tests.Analytics;

public class LocalAnalyticsServiceTests
{
    [Fact]
    public void Each_event_is_one_line_with_its_parameters_the_user_properties_in_force_and_the_UTC_time()
    {
        using var folder = new TempFolder();
        using (var analytics = new LocalAnalyticsService(folder.Path, FixedTime.Noon))
        {
            analytics.LogEvent("jugadas_1");
            analytics.SetUserProperty("app_language", "es");
            analytics.LogEvent("show_hint", new AnalyticsParameter("level", 3));
            analytics.SetUserProperty("app_language", "pt-BR");
            analytics.SetUserProperty("cohort", "a");
            analytics.LogEvent("screen_view", new AnalyticsParameter("screen_name", "MainMenu"), new AnalyticsParameter("screen_class", "MainMenuManager"));
            analytics.SetUserProperty("cohort", null);
            analytics.LogEvent("GetReward", new AnalyticsParameter("reward", "Hint \"ñ\""), new AnalyticsParameter("big", long.MinValue));
        }

        const string time = "\"time\":\"2025-03-04T10:00:00Z\"";
        Assert.Equal(
        [
            "{" + time + ",\"event\":\"jugadas_1\",\"parameters\":{},\"userProperties\":{}}",
            "{" + time + ",\"event\":\"show_hint\",\"parameters\":{\"level\":3},\"userProperties\":{\"app_language\":\"es\"}}",
            "{" + time + ",\"event\":\"screen_view\",\"parameters\":{\"screen_name\":\"MainMenu\",\"screen_class\":\"MainMenuManager\"},\"userProperties\":{\"app_language\":\"pt-BR\",\"cohort\":\"a\"}}",
            "{" + time + ",\"event\":\"GetReward\",\"parameters\":{\"reward\":\"Hint \\\"ñ\\\"\",\"big\":-9223372036854775808},\"userProperties\":{\"app_language\":\"pt-BR\"}}",
        ], File.ReadAllLines(folder.File(LocalAnalyticsService.FileName)));
    }

    [Fact]
    public void A_new_service_appends_to_the_lines_already_there()
    {
        using var folder = new TempFolder();
        using (var first = new LocalAnalyticsService(folder.Path)) first.LogEvent("one");
        using (var second = new LocalAnalyticsService(folder.Path)) second.LogEvent("two");

        Assert.Equal(["one", "two"], Events(folder));
    }

    [Fact]
    public async Task Events_from_many_threads_never_mix_within_a_line()
    {
        using var folder = new TempFolder();
        using (var analytics = new LocalAnalyticsService(folder.Path))
        {
            await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
            {
                for (var i = 0; i < 200; i++)
                {
                    analytics.SetUserProperty("thread", t.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    analytics.LogEvent("e" + t, new AnalyticsParameter("i", i), new AnalyticsParameter("pad", new string('x', 300)));
                }
            })));
        }

        var events = Events(folder);
        Assert.Equal(1600, events.Length);
        Assert.All(Enumerable.Range(0, 8), t => Assert.Equal(200, events.Count(e => e == "e" + t)));
    }

    [Fact]
    public void A_write_failure_is_one_warning_and_never_an_exception()
    {
        using var folder = new TempFolder();
        // A file where the data folder should be.
        var notAFolder = folder.File("blocked");
        File.WriteAllText(notAFolder, "");
        using var log = LogCapture.Begin();

        using var analytics = new LocalAnalyticsService(notAFolder);
        analytics.LogEvent("a");
        analytics.LogEvent("b", new AnalyticsParameter("n", 1));

        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Cannot write to {Path.Combine(notAFolder, LocalAnalyticsService.FileName)}: ", warning.Message);
    }

    private static string[] Events(TempFolder folder) =>
        [.. File.ReadAllLines(folder.File(LocalAnalyticsService.FileName)).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!)];
}
