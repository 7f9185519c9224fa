using System.Globalization;
using System.Numerics;
using TwinFrames.Game.Data;
using TwinFrames.Game.Scenes;
using TwinFrames.Levels.Catalogue;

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
        using var run = WindowRun.Game("""
            wait-for scene MainMenu
            frames 20
            shot menu.png
            wait-for scene Game
            frames 20
            shot level.png
            wait 14
            expect level 2
            expect open WinLevelMenu
            quit
            """, ultimoNivel: 1);
        run.WaitForFile("menu.png");
        Click(run, MainMenuScene.StartButtonCentre);
        run.WaitForFile("level.png");

        var markers = Catalogue.Levels[1].Markers;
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
            wait 6
            expect level 1
            expect state Terminado
            quit
            """);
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
        // The next hint comes a second after a find; no panel opens or closes that a script could wait for.
        Thread.Sleep(1600);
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

    private static Vector2 Centre(LevelMarker marker) => marker.Collider is BoxCollider box ? Vector2.Transform(box.Offset, marker.ToPicture) : marker.Position;

    // Picture-local units to virtual-screen pixels (origin bottom-left), through a camera at the full view.
    private static Vector2 OnPicture(Vector2 local, Vector2 pictureCentre) =>
        pictureCentre + local * (GameScene.PictureSize.Y / LevelList.PictureUnitsHigh);

    private static (int X, int Y) Window(Vector2 virtualPoint) => ((int)MathF.Round(virtualPoint.X), (int)MathF.Round(720 - virtualPoint.Y));

    private static void MouseTo(WindowRun run, (int X, int Y) point) => run.MouseTo(point.X, point.Y);

    // A press held over a few frames, as a player's click is.
    private static void Click(WindowRun run, Vector2 virtualPoint)
    {
        MouseTo(run, Window(virtualPoint));
        run.XDoTool("mousedown", "1");
        Thread.Sleep(60);
        run.XDoTool("mouseup", "1");
    }
}
