using TwinFrames.Engine.Rendering;
using TwinFrames.Game.Scenes;
using TwinFrames.Services.Consent;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>The boot screen in the window: the update offer and the consent form answered with real clicks, over several starts, and a boot without analytics.</summary>
[Collection(WindowCollection.Name)]
public sealed class BootWindowTests
{
    private static string Services(int versionCode) =>
        """{"consent": {"status": "NotRequired", "privacyOptions": "NotRequired"}, "update": {"available": true, "versionCode": """ + versionCode + """, "flowSeconds": 1}}""";

    [SkippableFact]
    public void A_declined_update_is_remembered_and_a_newer_version_is_offered_at_once_and_installed()
    {
        WindowRun.RequireTools();
        string prefs;
        using (var first = WindowRun.Game("""
            wait-for open MenuUpdate
            frames 10
            shot offer.png
            wait-for scene MainMenu
            quit
            """, ultimoNivel: 1, services: Services(2)))
        {
            first.WaitForFile("offer.png");
            GameWindowTests.Click(first, SplashScene.UpdateLaterCentre);
            Assert.True(first.WaitForExit() == 0, first.Output);
            prefs = File.ReadAllText(first.PathOf(Path.Combine("data", "prefs.json")));
        }
        Assert.Matches("\"LastVersionCode\":\\s*\\{\\s*\"int\":\\s*2", prefs);
        Assert.Contains("\"LastUpadateDate\"", prefs);

        using var second = WindowRun.Game("""
            wait-for open MenuUpdate
            frames 10
            shot offer.png
            wait-for open UpdateFlow
            expect update Actualizando
            wait-for scene MainMenu
            quit
            """, ultimoNivel: 1, services: Services(3), prepareData: data => File.WriteAllText(Path.Combine(data, "prefs.json"), prefs));
        second.WaitForFile("offer.png");
        GameWindowTests.Click(second, SplashScene.UpdateNowCentre);
        Assert.True(second.WaitForExit() == 0, second.Output);
        Assert.Contains("\"installedVersionCode\":3", File.ReadAllText(second.PathOf(Path.Combine("data", "update.json"))));
    }

    [SkippableFact]
    public void A_new_player_starts_in_level_1_until_a_level_is_won_and_is_asked_for_consent_only_once()
    {
        WindowRun.RequireTools();
        Dictionary<string, byte[]> data;
        using (var first = WindowRun.Game("""
            wait-for open ConsentForm
            frames 10
            shot consent.png
            wait-for scene Game
            expect level 0
            quit
            """, services: null))
        {
            first.WaitForFile("consent.png");
            GameWindowTests.Click(first, ConsentFormOverlay.AcceptCentre);
            Assert.True(first.WaitForExit() == 0, first.Output);
            data = DataFiles(first);
        }
        Assert.True(data.ContainsKey("consent.json"), "the answer is kept in the data folder");

        // No form this time (a form would hold the boot and the wait for the level would run out); the tutorial
        // level is played and won.
        using (var second = WindowRun.Game("""
            wait-for scene Game
            expect level 0
            wait-for open HintBlock
            frames 20
            tap-diff 1 1
            wait-for open TutorialZoom
            wheel-on 1 1
            wait 0.3
            wheel-on 1 1
            wait-for open TutorialPan
            drag-on 2 60 24
            wait-for open HintBlock
            frames 60
            tap-diff 2 2
            wait-for found 2
            wait 1.2
            tap-diff 3 1
            wait-for open WinLevelMenu
            expect level 1
            quit
            """, services: null, prepareData: folder => Restore(folder, data)))
        {
            Assert.True(second.WaitForExit() == 0, second.Output);
            data = DataFiles(second);
        }

        using var third = WindowRun.Game("""
            wait-for scene MainMenu
            expect level 1
            quit
            """, services: null, prepareData: folder => Restore(folder, data));
        Assert.True(third.WaitForExit() == 0, third.Output);
    }

    // A start-up that reports the services unavailable, and one that never answers: either way the boot gives
    // the services about ten seconds with the bar at 5, then goes on without them.
    [SkippableTheory]
    [InlineData("""{"available": false}""", true)]
    [InlineData("""{"answers": false}""", false)]
    public void Without_analytics_the_boot_waits_about_ten_seconds_at_5_and_goes_on(string analytics, bool warned)
    {
        WindowRun.RequireTools();
        using var run = WindowRun.Game("""
            wait 8
            expect scene Splash
            expect progress 5
            shot waiting.png
            wait-for scene MainMenu
            quit
            """, ultimoNivel: 1, services: """{"consent": {"status": "NotRequired", "privacyOptions": "NotRequired"}, "analytics": """ + analytics + "}");

        var waiting = GameWindowTests.Keep(run, "waiting.png");
        var gold = 0;
        for (var x = SplashScene.BarCentre.X - SplashScene.BarSize.X / 2; x < SplashScene.BarCentre.X + SplashScene.BarSize.X / 2; x++)
        {
            if (PngImage.Distance(waiting.AtVirtual(x, SplashScene.BarCentre.Y), Color.Hex("#f6d27a")) < 0.15f) gold++;
        }
        var expected = SplashScene.BarSize.X * 0.05f;
        Assert.True(Math.Abs(gold - expected) < 10, $"the bar is filled over {gold} pixels, {expected} at 5");
        Assert.True(run.WaitForExit() == 0, run.Output);
        Assert.Equal(warned, run.Output.Contains("Could not resolve all Firebase dependencies: UnavailableOther", StringComparison.Ordinal));
    }

    private static Dictionary<string, byte[]> DataFiles(WindowRun run)
    {
        var folder = run.PathOf("data");
        return Directory.GetFiles(folder).ToDictionary(path => Path.GetFileName(path), File.ReadAllBytes);
    }

    private static void Restore(string folder, Dictionary<string, byte[]> files)
    {
        foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(folder, name), bytes);
    }
}
