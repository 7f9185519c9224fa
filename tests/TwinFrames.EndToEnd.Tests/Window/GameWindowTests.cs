using System.Globalization;
using System.Numerics;
using TwinFrames.Game.Data;
using TwinFrames.Game.Scenes;
using TwinFrames.Engine.Rendering;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Services.Consent;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>Levels played in the real window under Xvfb, with real X clicks, drags and wheel notches.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests
{
    private static readonly LevelCatalogue Catalogue =
        CatalogueFile.Load(Path.Combine(AppContext.BaseDirectory, "Content", "levels")).Catalogue
        ?? throw new InvalidOperationException("The shipped catalogue does not load.");

    [SkippableFact]
    public void The_window_carries_the_game_s_icon_at_several_sizes()
    {
        WindowRun.RequireTools("xprop");
        using var run = WindowRun.Game("""
            wait-for scene MainMenu
            shot menu.png
            wait 30
            quit
            """, ultimoNivel: 1);
        run.WaitForFile("menu.png");

        var icon = run.OnDisplay("xprop", "-id", run.WindowId(), "_NET_WM_ICON");

        foreach (var size in TwinFrames.Game.Art.GameIcon.WindowSizes)
            Assert.Contains($"Icon ({size} x {size})", icon);
        run.Close();
        Assert.Equal(0, run.WaitForExit());
    }

    [SkippableFact]
    public void A_level_is_won_with_real_clicks_on_both_pictures()
    {
        WindowRun.RequireTools();
        var markers = Catalogue.Levels[1].Markers;
        // The game waits for the test's clicks to land, however slowly a loaded machine runs them.
        using var run = WindowRun.Game($"""
            wait-for scene MainMenu
            frames 20
            shot menu.png
            wait-for scene Game
            frames 20
            shot level.png
            wait-for found {markers.Count}
            wait-for open WinLevelMenu
            expect level 2
            quit
            """, ultimoNivel: 1);
        run.WaitForFile("menu.png");
        Click(run, MainMenuScene.StartButtonCentre);
        run.WaitForFile("level.png");

        for (var i = 0; i < markers.Count; i++)
        {
            Click(run, OnPicture(Centre(markers[i]), i % 2 == 0 ? GameScene.Picture1Centre : GameScene.Picture2Centre));
            // Some frames between finds, as a player leaves them.
            Thread.Sleep(350);
        }

        Assert.True(run.WaitForExit() == 0, run.Output);
    }

    [SkippableFact]
    public void A_new_player_goes_through_the_tutorial_with_the_mouse_and_the_wheel()
    {
        WindowRun.RequireTools();
        // Each screenshot marks a step of the tutorial the game has reached; the test acts once it is written.
        using var run = WindowRun.Game("""
            wait-for open ConsentForm
            frames 10
            shot consent.png
            wait-for scene Game
            wait-for open HintBlock
            frames 20
            shot level.png
            wait-for open TutorialZoom
            shot zoom.png
            wait-for open TutorialPan
            shot pan.png
            wait-for open HintBlock
            # The view eases back to the whole picture before the next difference is clicked.
            frames 60
            shot second.png
            wait-for found 2
            # The last hint comes a second after the second find.
            wait 1.2
            shot third.png
            wait-for state Terminado
            expect level 1
            quit
            """, services: null);
        run.WaitForFile("consent.png");
        Click(run, ConsentFormOverlay.AcceptCentre);
        run.WaitForFile("level.png");

        var markers = Catalogue.Levels[0].Markers;
        Click(run, OnPicture(Centre(markers[0]), GameScene.Picture1Centre));
        run.WaitForFile("zoom.png");

        // The zoom exercise: two wheel notches over the first picture.
        MouseTo(run, Window(GameScene.Picture1Centre));
        run.XDoTool("click", "4");
        Thread.Sleep(300);
        run.XDoTool("click", "4");
        run.WaitForFile("pan.png");

        // The pan exercise: a drag on the second picture. The view then returns to the full picture.
        var from = Window(GameScene.Picture2Centre);
        MouseTo(run, from);
        run.XDoTool("mousedown", "1");
        for (var step = 1; step <= 6; step++)
        {
            Thread.Sleep(50);
            MouseTo(run, (from.X + step * 10, from.Y + step * 4));
        }
        run.XDoTool("mouseup", "1");
        run.WaitForFile("second.png");

        Click(run, OnPicture(Centre(markers[1]), GameScene.Picture2Centre));
        run.WaitForFile("third.png");
        Click(run, OnPicture(Centre(markers[2]), GameScene.Picture1Centre));

        Assert.True(run.WaitForExit() == 0, run.Output);
    }

    [SkippableFact]
    public void Escape_is_the_back_key_it_opens_the_quit_panel_in_the_main_menu_and_the_window_stays_open()
    {
        WindowRun.RequireTools();
        using var run = WindowRun.Game("""
            wait-for scene MainMenu
            frames 20
            expect closed MenuQuit
            shot menu.png
            wait-for open MenuQuit
            shot end.png
            quit
            """, ultimoNivel: 1);
        run.WaitForFile("menu.png");

        run.XDoTool("key", "Escape");

        Assert.True(run.WaitForExit() == 0, run.Output);
        Assert.True(File.Exists(run.PathOf("end.png")), $"the window stayed open until the script's end. Output:\n{run.Output}");
    }

    [SkippableFact]
    public void A_find_the_mistakes_a_hint_and_the_chest_look_as_they_should_in_the_window()
    {
        WindowRun.RequireTools();
        using var run = WindowRun.Game("""
            wait-for scene MainMenu
            frames 20
            shot menu.png
            wait-for scene Game
            frames 30
            shot level.png
            wait-for found 1
            frames 6
            shot found.png
            wait-for errors 2
            frames 30
            shot mistakes.png
            wait-for open HintBlock
            wait 0.6
            shot hint.png
            wait-for open AbreCofreMenu
            wait 2.2
            shot chest.png
            expect coins 30
            quit
            """, ultimoNivel: 4, coins: 25);
        var level = Catalogue.Levels[4];
        var markers = level.Markers;
        run.WaitForFile("menu.png");
        Click(run, MainMenuScene.StartButtonCentre);
        run.WaitForFile("level.png");

        Click(run, OnPicture(Centre(markers[0]), GameScene.Picture1Centre));
        var found = Keep(run, "found.png");
        var outline = ToColor(level.MarkerLook.Color);
        foreach (var picture in new[] { GameScene.Picture1Centre, GameScene.Picture2Centre })
            Assert.True(CountNear(found, Around(markers[0], picture), outline) > 40, "the found outline shows on both pictures");

        foreach (var miss in Misses(markers).Take(2))
        {
            Click(run, OnPicture(miss, GameScene.Picture2Centre));
            Thread.Sleep(250);
        }
        var mistakes = Keep(run, "mistakes.png");
        var red = Color.Hex("#e8604a");
        for (var slot = 0; slot < 5; slot++)
        {
            var centre = GameScene.MistakeSlotCentre(slot);
            var reds = CountNear(mistakes, new RectF(centre.X - 16, centre.Y - 16, 32, 32), red, 0.25f);
            Assert.True(slot < 2 ? reds > 40 : reds < 5, $"mistake slot {slot + 1} shows {reds} red pixels");
        }

        Click(run, GameScene.HintButtonCentre);
        var hint = Keep(run, "hint.png");
        var before = PngImage.Load(run.PathOf("level.png"));
        // The spotlight darkens the picture away from the difference and rings it in the warm hint colour.
        var far = OnPicture(FarFrom(markers[1]), GameScene.Picture1Centre);
        Assert.True(Brightness(hint.AverageAtVirtual(far.X, far.Y, 4)) < Brightness(before.AverageAtVirtual(far.X, far.Y, 4)) - 0.1f, "the hint shades the rest of the picture");
        Assert.True(CountNear(hint, Around(markers[1], GameScene.Picture1Centre, 1.6f), Color.Hex("#ffc23d")) > 40, "the hint's outline is warm");

        for (var i = 1; i < markers.Count; i++)
        {
            Click(run, OnPicture(Centre(markers[i]), i % 2 == 0 ? GameScene.Picture1Centre : GameScene.Picture2Centre));
            Thread.Sleep(1200);
        }
        var chest = Keep(run, "chest.png");
        // The chest panel: its title in dark letters on the panel, the bonus button orange with white words.
        Assert.True(chest.CountDiffering(new RectF(420, 548, 440, 44), Color.Hex("#fff8ec"), 0.5f) > 300, "the chest panel has its title");
        Assert.True(CountNear(chest, new RectF(440, 140, 400, 60), Color.Hex("#f0a040"), 0.2f) > 3000, "the bonus button is there");
        Assert.True(CountNear(chest, new RectF(440, 140, 400, 60), Color.White, 0.1f) > 200, "the bonus button has words");

        Assert.True(run.WaitForExit() == 0, run.Output);
    }

    // The screenshot, kept beside the tests for people to look at (the run's own folder goes with it).
    internal static PngImage Keep(WindowRun run, string file)
    {
        var path = run.WaitForFile(file);
        var kept = Path.Combine(AppContext.BaseDirectory, "window-screenshots");
        Directory.CreateDirectory(kept);
        File.Copy(path, Path.Combine(kept, file), overwrite: true);
        return PngImage.Load(path);
    }

    private static Color ToColor(TwinFrames.Levels.Scenes.SceneColor c) => Color.FromBytes(c.R, c.G, c.B, 255);

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3;

    private static int CountNear(PngImage image, RectF rect, Color colour, float tolerance = 0.12f)
    {
        var count = 0;
        for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                if (PngImage.Distance(image.AtVirtual(x, y), colour) <= tolerance) count++;
            }
        }
        return count;
    }

    // A screen square around a marker on one picture, a little larger than the marker.
    private static RectF Around(LevelMarker marker, Vector2 pictureCentre, float grow = 1.2f)
    {
        var outline = marker.Outline(32).Select(p => OnPicture(p, pictureCentre)).ToArray();
        var min = outline.Aggregate(Vector2.Min);
        var max = outline.Aggregate(Vector2.Max);
        var centre = (min + max) / 2;
        var half = (max - min) / 2 * grow + new Vector2(6);
        return RectF.FromMinMax(centre - half, centre + half);
    }

    // Points of the picture that lie in no marker, well inside the picture.
    private static IEnumerable<Vector2> Misses(IReadOnlyList<LevelMarker> markers)
    {
        for (var y = -4.5f; y <= 4.5f; y += 1.5f)
        {
            for (var x = -6.5f; x <= 6.5f; x += 1.5f)
            {
                var p = new Vector2(x, y);
                if (markers.All(m => !m.Contains(p) && Vector2.Distance(Centre(m), p) > 2.5f)) yield return p;
            }
        }
    }

    private static Vector2 FarFrom(LevelMarker marker) => Misses([marker]).OrderByDescending(p => Vector2.Distance(p, Centre(marker))).First();

    private static Vector2 Centre(LevelMarker marker) => marker.Collider is BoxCollider box ? Vector2.Transform(box.Offset, marker.ToPicture) : marker.Position;

    // Picture-local units to virtual-screen pixels (origin bottom-left), through a camera at the full view.
    private static Vector2 OnPicture(Vector2 local, Vector2 pictureCentre) =>
        pictureCentre + local * (GameScene.PictureSize.Y / LevelList.PictureUnitsHigh);

    private static (int X, int Y) Window(Vector2 virtualPoint) => ((int)MathF.Round(virtualPoint.X), (int)MathF.Round(720 - virtualPoint.Y));

    private static void MouseTo(WindowRun run, (int X, int Y) point) => run.MouseTo(point.X, point.Y);

    // A press held over a few frames, as a player's click is.
    internal static void Click(WindowRun run, Vector2 virtualPoint)
    {
        MouseTo(run, Window(virtualPoint));
        run.XDoTool("mousedown", "1");
        Thread.Sleep(60);
        run.XDoTool("mouseup", "1");
    }
}
