using TwinFrames.Game.Scenes;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>The boot screen's update offer answered with real clicks in the window, over two starts.</summary>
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
}
