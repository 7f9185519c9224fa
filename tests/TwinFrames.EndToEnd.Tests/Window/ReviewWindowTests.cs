using System.Text;
using System.Text.Json;
using TwinFrames.Engine.Rendering;
using TwinFrames.Game.Scenes;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Services.Review;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>The store's rating dialog, opened by the level-complete menu's next button and answered with real clicks.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReviewWindowTests
{
    private static readonly LevelCatalogue Catalogue =
        CatalogueFile.Load(Path.Combine(AppContext.BaseDirectory, "Content", "levels")).Catalogue
        ?? throw new InvalidOperationException("The shipped catalogue does not load.");

    // Ten levels done before this run: the first win of the run asks for nothing, the second prepares the flow.
    [SkippableTheory]
    [InlineData(4)]
    [InlineData(null)]
    public void After_the_tenth_level_the_second_win_of_a_run_opens_the_rating_dialog_and_the_menu_goes_on_once_it_closes(int? stars)
    {
        WindowRun.RequireTools();
        var script = new StringBuilder("""
            wait-for scene MainMenu
            press BotonInicioNivel
            wait-for scene Game

            """);
        WinLevel(script, Catalogue.Levels[10].Markers.Count);
        script.Append("""
            expect review none
            press BotonSiguiente
            # The next level is loaded afresh.
            wait 2
            expect found 0

            """);
        WinLevel(script, Catalogue.Levels[11].Markers.Count);
        // The test clicks while the game waits for what the click does, however slowly the machine runs.
        script.Append($"""
            expect review ready
            shot win.png
            wait-for open ReviewDialog
            frames 10
            shot review.png
            {(stars is null ? "wait 2" : "wait-for usable ReviewSubmit")}
            shot answer.png
            # The test answers now; the next level follows once the store has answered.
            wait-for closed ReviewDialog
            wait-for state Activo
            expect found 0
            expect scene Game
            expect level 12
            expect review none
            quit
            """);
        using var run = WindowRun.Game(script.ToString(), ultimoNivel: 10);

        run.WaitForFile("win.png");
        GameWindowTests.Click(run, GameScene.NextButtonCentre);
        var dialog = GameWindowTests.Keep(run, "review.png");
        if (stars is { } chosen) GameWindowTests.Click(run, ReviewDialogOverlay.StarCentre(chosen));
        var answer = GameWindowTests.Keep(run, "answer.png");
        var gold = Color.Hex("#f5b400");
        for (var star = 1; star <= 5; star++)
        {
            var centre = ReviewDialogOverlay.StarCentre(star);
            Assert.True(PngImage.Distance(dialog.AtVirtual(centre.X, centre.Y), gold) > 0.3f, $"star {star} is unlit when the dialog opens");
            Assert.Equal(star <= (stars ?? 0), PngImage.Distance(answer.AtVirtual(centre.X, centre.Y), gold) < 0.15f);
        }
        GameWindowTests.Click(run, stars is null ? ReviewDialogOverlay.LaterCentre : ReviewDialogOverlay.SubmitCentre);

        Assert.True(run.WaitForExit() == 0, run.Output);
        var line = JsonDocument.Parse(File.ReadLines(run.PathOf(Path.Combine("data", "reviews.jsonl"))).Single()).RootElement;
        Assert.Equal(stars is null ? "later" : "submitted", line.GetProperty("answer").GetString());
        if (stars is not null) Assert.Equal(stars, line.GetProperty("stars").GetInt32());
        Assert.Contains("\"LastRateCount\"", File.ReadAllText(run.PathOf(Path.Combine("data", "prefs.json"))));
    }

    // Every difference of the level in turn, then the level-complete menu once its buttons are up.
    private static void WinLevel(StringBuilder script, int differences)
    {
        script.AppendLine("wait 0.5");
        for (var k = 1; k <= differences; k++) script.AppendLine($"tap-diff {k}").AppendLine("wait 0.3");
        script.AppendLine("wait-for open WinLevelMenu").AppendLine("wait 2");
    }
}
