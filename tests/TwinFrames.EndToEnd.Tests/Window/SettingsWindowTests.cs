using System.Numerics;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>The settings panel in the real window under Xvfb: real X clicks on its switches, then the keyboard alone.</summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests
{
    // Where the panel's controls stand, in virtual-screen pixels (origin bottom-left).
    private static readonly Vector2 Gear = new(1216, 664);
    private static readonly Vector2 MusicSwitch = new(830, 530);
    private static readonly Vector2 CloseButton = new(902, 624);

    [SkippableFact]
    public void The_mouse_switches_the_music_off_and_the_keyboard_shows_its_focus_and_closes_the_panel()
    {
        WindowRun.RequireTools();
        using var run = WindowRun.Game("""
            wait-for scene MainMenu
            frames 20
            shot menu.png
            wait-for open MenuSettings
            frames 20
            shot open.png
            # Each step waits for what the test's click or key does, however slowly a loaded machine delivers it.
            wait-for toggle BotonMusica off
            expect volume Music -80
            shot switched.png
            wait-for focus CloseSettings
            frames 10
            shot focus.png
            wait-for closed MenuSettings
            quit
            """, ultimoNivel: 2);
        run.WaitForFile("menu.png");
        Click(run, Gear);
        run.WaitForFile("open.png");
        Click(run, MusicSwitch);
        run.WaitForFile("switched.png");
        run.XDoTool("key", "Tab");
        var focus = PngImage.Load(run.WaitForFile("focus.png"));
        run.XDoTool("key", "Return");

        Assert.True(run.WaitForExit() == 0, run.Output);
        var switched = PngImage.Load(run.PathOf("switched.png"));
        // The switch shows its grey face now, and the ring stands yellow just outside the close button.
        var face = switched.AverageAtVirtual(MusicSwitch.X - 50, MusicSwitch.Y);
        Assert.True(MathF.Abs(face.R - face.G) < 0.08f && MathF.Abs(face.G - face.B) < 0.12f, $"the music switch is not grey: {face}");
        var ring = focus.AtVirtual(CloseButton.X, CloseButton.Y + 28 + 3.5f);
        Assert.True(ring.R > 0.9f && ring.G > 0.7f && ring.B < 0.4f, $"no yellow focus ring over the close button: {ring}");
    }

    [SkippableFact]
    public void The_full_screen_switch_fills_the_screen_and_gives_the_window_back()
    {
        WindowRun.RequireTools();
        using var run = WindowRun.Game("""
            wait-for scene MainMenu
            frames 10
            shot menu.png
            wait 3
            press OpenSettings
            press PantallaCompleta
            shot full.png
            wait 4
            press PantallaCompleta
            shot window.png
            wait 4
            quit
            """, ultimoNivel: 2);
        run.WaitForFile("menu.png");
        run.XDoTool("windowsize", run.WindowId(), "800", "450");
        run.WaitForWindowSize(800, 450);
        run.WaitForFile("full.png");
        run.WaitForWindowSize(1280, 720);
        run.WaitForFile("window.png");
        run.WaitForWindowSize(800, 450);
        Assert.True(run.WaitForExit() == 0, run.Output);
    }

    private static void Click(WindowRun run, Vector2 virtualPoint)
    {
        run.MouseTo((int)MathF.Round(virtualPoint.X), (int)MathF.Round(720 - virtualPoint.Y));
        run.XDoTool("mousedown", "1");
        Thread.Sleep(60);
        run.XDoTool("mouseup", "1");
    }
}
