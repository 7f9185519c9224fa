using System.Numerics;
using TwinFrames.Engine.Rendering;
using TwinFrames.Showcase;
using TwinFrames.Testing;
using static TwinFrames.Showcase.ShowcaseLayout;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>The showcase in a real window under Xvfb: what it draws, checked by places and colours, and real X input.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseWindowTests
{
    private const float Tolerance = 0.07f;

    // The button's centre in window pixels while the window has its first size, 1280x720.
    private const int ButtonX = 640;
    private const int ButtonY = 720 - 46;

    [SkippableFact]
    public void Both_pictures_show_through_their_own_cameras_with_the_outline_the_hint_overlay_and_the_hud()
    {
        WindowRun.RequireTools();
        using var run = WindowRun.Showcase("wait 1\nshot frame.png\nquit\n");
        Assert.Equal(0, run.WaitForExit());
        var shot = PngImage.Load(run.PathOf("frame.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        var dim = 1 - OverlayAlpha;
        var wall = ToWorld(new Vector2(215, 520));
        var window = ToWorld(new Vector2(240, 430));
        var farSky = new Vector2(60, 40);
        var outline = HouseCentre + new Vector2(-1.15f, 0.3f);

        // The first camera shows the whole red-house picture under the dark overlay.
        AssertColour(Darker(HouseRed, dim), shot, First(wall), "a wall of the house through the first camera, under the overlay");
        AssertColour(Darker(Sky(farSky.Y), dim), shot, First(ToWorld(farSky)), "the sky far from the sun, under the overlay");
        AssertColour(Darker(OutlineColor, dim), shot, First(outline), "the outline through the first camera, under the overlay");
        // The overlay's hole lets the sun through untouched.
        AssertColour(Sun, shot, First(SunCentre), "the sun, in the overlay's hole");

        // The second camera is twice as close, on the blue house, with no overlay.
        AssertColour(HouseBlue, shot, Second(wall), "a wall of the house through the second camera");
        AssertColour(SkyHorizon, shot, Second(window), "a window of the house through the second camera");
        AssertColour(OutlineColor, shot, Second(outline), "the outline through the second camera");
        Assert.True(Vector2.Distance(Second(wall), Second(window)) > 1.9f * Vector2.Distance(First(wall), First(window)), "the second camera is zoomed in twice as far");

        // The interface, over everything.
        AssertColour(ScreenBackground, shot, new Vector2(640, 300), "the screen between the panels");
        AssertColour(Bar, shot, new Vector2(1000, 700), "the HUD bar");
        AssertColour(ButtonFace, shot, new Vector2(ButtonRect.X + 8, ButtonRect.Center.Y), "the button's face");
        AssertColour(SwatchIdle, shot, Swatch.Center, "the swatch before any click");
        AssertColour(ButtonFace, shot, new Vector2(Ring.XMax - 8, Ring.YMax - 8), "the filled part of the radial ring");
        AssertColour(Bar, shot, new Vector2(Ring.X + 8, Ring.YMax - 8), "the unfilled part of the radial ring");
        Assert.True(shot.CountDiffering(Title, Bar, 0.25f) > 1500, "the title's letters are drawn");
        Assert.True(CountNear(shot, Title, Sun) > 100, "the title's coloured words are drawn in their colour");
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_real_mouse_click_on_the_button_counts_once_and_turns_the_swatch(bool heldForFrames)
    {
        WindowRun.RequireTools();
        using var run = WindowRun.Showcase("wait 1\nshot before.png\nwait 4\nshot after.png\nquit\n");
        run.WaitForFile("before.png");

        run.MouseTo(ButtonX, ButtonY);
        if (heldForFrames)
        {
            run.XDoTool("mousedown", "1");
            Thread.Sleep(120);
            run.XDoTool("mouseup", "1");
        }
        else
        {
            // Press and release back to back: both land between two frames, as a touchpad tap does.
            run.XDoTool("click", "1");
        }
        run.WaitForOutput($"{ShowcaseBehaviour.ClickLine} (1)");

        Assert.Equal(0, run.WaitForExit());
        Assert.DoesNotContain($"{ShowcaseBehaviour.ClickLine} (2)", run.Output);
        AssertColour(SwatchIdle, PngImage.Load(run.PathOf("before.png")), Swatch.Center, "the swatch before the click");
        AssertColour(SwatchClicked, PngImage.Load(run.PathOf("after.png")), Swatch.Center, "the swatch after the click");
    }

    [SkippableFact]
    public void In_a_resized_window_the_screen_is_letterboxed_and_a_press_in_the_bars_hits_nothing()
    {
        WindowRun.RequireTools();
        using var run = WindowRun.Showcase("wait 1\nshot before.png\nwait 5\nshot after.png\nquit\n");
        run.WaitForFile("before.png");

        // 1000x720 fits the screen at 0.78125 with bars of 78.75 pixels above and below.
        run.XDoTool("windowsize", run.WindowId(), "1000", "720");
        run.WaitForWindowSize(1000, 720);
        const float scale = 1000 / 1280f;
        const float bar = (720 - 720 * scale) / 2;
        var buttonX = (int)(ButtonRect.Center.X * scale);
        var buttonY = (int)(bar + (720 - ButtonRect.Center.Y) * scale);

        run.MouseTo(buttonX, 715);
        run.XDoTool("click", "1");
        // A few frames apart, so that the two clicks cannot be read as one.
        Thread.Sleep(300);
        run.MouseTo(buttonX, buttonY);
        run.XDoTool("click", "1");
        run.WaitForOutput($"{ShowcaseBehaviour.ClickLine} (1)");

        Assert.Equal(0, run.WaitForExit());
        Assert.DoesNotContain($"{ShowcaseBehaviour.ClickLine} (2)", run.Output);
        var after = PngImage.Load(run.PathOf("after.png"));
        Assert.Equal((1280, 720), (after.Width, after.Height));
        AssertColour(SwatchClicked, after, Swatch.Center, "the swatch after the click, in the resized window's screenshot");
        AssertColour(ButtonFace, after, new Vector2(ButtonRect.X + 10, ButtonRect.Center.Y), "the button, in the resized window's screenshot");
    }

    [SkippableFact]
    public void The_close_button_quits_the_game()
    {
        WindowRun.RequireTools();
        using var run = WindowRun.Showcase("wait 1\nshot ready.png\nwait 20\nshot late.png\nquit\n");
        run.WaitForFile("ready.png");

        run.Close();

        Assert.Equal(0, run.WaitForExit());
        Assert.Contains("Quit requested", run.Output);
        Assert.False(File.Exists(run.PathOf("late.png")), "the game quit at once, before the script's end");
    }

    [SkippableFact]
    public void An_image_file_is_drawn_from_disk_and_one_that_is_missing_or_broken_is_reported_and_shown_as_a_placeholder()
    {
        WindowRun.RequireTools();
        var blue = Color.Hex("#3366CC");
        using var run = WindowRun.Showcase("wait 1\nshot frame.png\nquit\n", ["--image", "good.png", "--image", "broken.png", "--image", "missing.png"], prepare: folder =>
        {
            PngImage.Write(Path.Combine(folder, "good.png"), 16, 16, (_, _) => blue);
            File.WriteAllText(Path.Combine(folder, "broken.png"), "not a picture");
        });

        Assert.Equal(0, run.WaitForExit());
        var shot = PngImage.Load(run.PathOf("frame.png"));
        AssertColour(blue, shot, Thumbnail(0).Center, "the image read from its file");
        foreach (var (file, index) in new[] { ("broken.png", 1), ("missing.png", 2) })
        {
            Assert.Contains($"Cannot load image file {run.PathOf(file)}", run.Output);
            var magenta = CountNear(shot, Thumbnail(index), Color.Hex("#FF00FF"));
            var dark = CountNear(shot, Thumbnail(index), Color.Hex("#280028"));
            Assert.True(magenta > 300 && dark > 300, $"{file} shows as a checkerboard ({magenta} magenta and {dark} dark pixels)");
        }
    }

    [SkippableTheory]
    [InlineData("--headless", "xvfb-run -a twinframes ...", "--showcase")]
    [InlineData("--showcase", "xvfb-run -a twinframes --showcase", "--headless")]
    public void Without_a_display_the_game_says_how_to_run_and_exits_with_code_3(string first, string advice, string notAdvised)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is the X display's");
        // The game itself is started with no arguments; the showcase with its option.
        var data = Path.Combine(Path.GetTempPath(), "twinframes-tests", "no-display-" + Guid.NewGuid().ToString("N"));
        var (code, stdout, stderr) = ChildProcess.RunDotnet("TwinFrames.dll", WindowRun.Patience, first == "--showcase" ? [first] : [],
            environment: new Dictionary<string, string?> { ["TWINFRAMES_DATA_DIR"] = data, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);

        Assert.Equal(3, code);
        Assert.Contains(first == "--showcase" ? "xvfb-run" : "--headless", stderr);
        Assert.Contains(advice, stderr);
        Assert.DoesNotContain(notAdvised, stderr);
        Assert.DoesNotContain("Segmentation", stderr + stdout);
    }

    private static Vector2 First(Vector2 world) => ToScreen(Panel1, Vector2.Zero, FullView, world);

    private static Vector2 Second(Vector2 world) => ToScreen(Panel2, Camera2Position, Camera2Size, world);

    private static Color Sky(float pictureY) => Color.Lerp(SkyTop, SkyHorizon, pictureY / 470f);

    private static Color Darker(Color c, float keep) => new(c.R * keep, c.G * keep, c.B * keep);

    private static void AssertColour(Color expected, PngImage shot, Vector2 at, string what)
    {
        var actual = shot.AverageAtVirtual(at.X, at.Y, radius: 1);
        Assert.True(PngImage.Distance(expected, actual) <= Tolerance,
            $"{what} at ({at.X:0}, {at.Y:0}): expected {expected}, the screenshot has {actual}");
    }

    private static int CountNear(PngImage shot, RectF rect, Color colour)
    {
        var count = 0;
        for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                if (PngImage.Distance(shot.AtVirtual(x, y), colour) < 0.1f) count++;
            }
        }
        return count;
    }
}
