using System.Numerics;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.UI;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Hosting;

public class FrameScriptTests
{
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Heard { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Heard.Add($"down {eventData.Position.X},{eventData.Position.Y} frame {World.Time.FrameCount}");

        public void OnPointerUp(PointerEventData eventData) => Heard.Add($"up {eventData.Position.X},{eventData.Position.Y} frame {World.Time.FrameCount}");

        public void OnPointerClick(PointerEventData eventData) => Heard.Add("click");
    }

    private sealed class FakeScreenshots : IScreenshots
    {
        public List<string> Saved { get; } = [];

        public void Save(string path) => Saved.Add(path);
    }

    [Fact]
    public void Every_malformed_line_is_reported_with_its_number_before_anything_runs()
    {
        const string text = """
            # set-up
            tap 10
            jump 1 2
            wait soon   # a comment after a command
            frames -1
            key banana
            shot out.jpg

            expect scene
            expect weather sunny
            quit now
            wheel 0 100 100
            tap 10.5 20
            wheel 2147483647 100 100
            wait 1e9
            frames 2147483647
            tap 1e30 5
            """;

        var error = Assert.Throws<ScriptParseException>(() => FrameScript.Parse(text));

        Assert.Equal(
        [
            "line 2: 'tap X Y' takes 2 arguments, got 1",
            "line 3: unknown command 'jump'",
            "line 4: wait: SECONDS must be a number, got 'soon'",
            "line 5: frames: N must be from 0 to 216000, got '-1'",
            "line 6: key: unknown key 'banana' (known: escape, plus, minus, f11, enter, space, tab, up, down, left, right, shift, back)",
            "line 7: shot: FILE must name a .png file, got 'out.jpg'",
            "line 9: 'expect scene NAME' takes 1 argument, got 0",
            "line 10: unknown command 'expect'",
            "line 11: 'quit' takes 0 arguments, got 1",
            "line 12: wheel: NOTCHES must not be 0",
            "line 14: wheel: NOTCHES must be from -100 to 100, got '2147483647'",
            "line 15: wait: SECONDS must be from 0 to 3600, got '1e9'",
            "line 16: frames: N must be from 0 to 216000, got '2147483647'",
            "line 17: tap: X must be from -100000 to 100000, got '1e30'",
        ], error.Errors);
    }

    [Fact]
    public void Game_commands_join_the_registry_with_optional_arguments()
    {
        var commands = ScriptCommands.CreateDefault();
        var taps = new List<string>();
        commands.AddCheck("tap-diff", "K [PICTURE]", args =>
        {
            var k = args.Int(0);
            var picture = args.Has(1) ? args.Int(1) : 1;
            if (picture is not (1 or 2)) throw args.Error($"PICTURE must be 1 or 2, got {picture}");
            return _ => taps.Add($"{k}@{picture}");
        });
        commands.AddCheck("expect ad open", "", _ => _ => taps.Add("ad"));

        Assert.Equal(3, FrameScript.Parse("tap-diff 1\ntap-diff 2 2\nexpect ad open", commands).CommandCount);
        var error = Assert.Throws<ScriptParseException>(() => FrameScript.Parse("tap-diff\ntap-diff 1 3\ntap-diff 1 2 3\ntap-diff x", commands));
        Assert.Equal(
        [
            "line 1: 'tap-diff K [PICTURE]' takes 1 to 2 arguments, got 0",
            "line 2: tap-diff: PICTURE must be 1 or 2, got 3",
            "line 3: 'tap-diff K [PICTURE]' takes 1 to 2 arguments, got 3",
            "line 4: tap-diff: K must be a whole number, got 'x'",
        ], error.Errors);
        Assert.Throws<InvalidOperationException>(() => commands.AddCheck("tap-diff", "K", _ => _ => { }));

        using var host = new TestHost();
        Assert.Equal(0, host.RunScript("tap-diff 4 2\nexpect ad open", commands).ExitCode);
        Assert.Equal(["4@2", "ad"], taps);
    }

    [Fact]
    public void Pointer_commands_use_screenshot_coordinates_and_take_a_frame_each()
    {
        using var host = new TestHost();
        var canvas = host.Build(() => GameObject.CreateUI("Canvas"));
        canvas.AddComponent<Canvas>();
        var picture = host.Build(() => GameObject.CreateUI("Picture", canvas.Transform));
        picture.RectTransform!.Stretch();
        var recorder = picture.AddComponent<Recorder>();

        var script = host.RunScript("""
            tap 100 100
            down 200 700
            move 210 700
            up 220 700
            frames 3
            """);

        Assert.Equal(0, script.ExitCode);
        Assert.Equal(["down 100,620 frame 1", "up 100,620 frame 2", "click", "down 200,20 frame 3", "up 220,20 frame 5", "click"], recorder.Heard);
        Assert.Equal(8, host.World.Time.FrameCount);
        Assert.Equal(new Vector2(220, 20), host.World.Input.PointerPosition);
    }

    [Fact]
    public void Wait_counts_real_time_even_while_the_game_is_paused()
    {
        using var host = new TestHost();
        host.World.Time.TimeScale = 0;
        host.RunScript("wait 0.5\nwait 0");
        Assert.Equal(30, host.World.Time.FrameCount);
    }

    [Fact]
    public void Press_clicks_a_shown_button_and_fails_the_run_for_a_hidden_or_unknown_one()
    {
        using var host = new TestHost();
        var canvas = host.Build(() => GameObject.CreateUI("Canvas"));
        canvas.AddComponent<Canvas>();
        var clicks = new List<string>();
        foreach (var (name, x) in new[] { ("BotonSiguiente", -200f), ("BotonInicio", 200f) })
        {
            var element = host.Build(() => GameObject.CreateUI(name, canvas.Transform));
            element.RectTransform!.AnchoredPosition = new(x, -100);
            element.AddComponent<Image>();
            element.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(name));
        }
        canvas.Transform.Find("BotonInicio")!.GameObject.SetActive(false);

        Assert.Equal(0, host.RunScript("press BotonSiguiente").ExitCode);
        Assert.Equal(["BotonSiguiente"], clicks);

        var hidden = host.RunScript("press BotonInicio\npress BotonSiguiente");
        Assert.Equal(1, hidden.ExitCode);
        Assert.Equal("script line 1 (press BotonInicio): press BotonInicio: the button is hidden", hidden.FailureMessage);
        Assert.True(host.Log.Contains(LogLevel.Error, hidden.FailureMessage!));
        Assert.Single(clicks);

        var unknown = host.RunScript("frames 2\npress Nada");
        Assert.Equal(1, unknown.ExitCode);
        Assert.EndsWith("there is no button named 'Nada'", unknown.FailureMessage);
    }

    [Fact]
    public void A_false_expectation_stops_the_run_with_exit_code_1()
    {
        using var host = new TestHost();
        host.World.Scenes.Register(0, "Splash", _ => { });
        host.World.Scenes.LoadSceneNow(0);

        Assert.Equal(0, host.RunScript("expect scene Splash").ExitCode);
        var failed = host.RunScript("expect scene MainMenu\nframes 100");
        Assert.Equal(1, failed.ExitCode);
        Assert.Equal("script line 1 (expect scene MainMenu): expected the scene 'MainMenu', but the scene is 'Splash'", failed.FailureMessage);
        Assert.Equal(0, host.World.Time.FrameCount);
    }

    [Fact]
    public void Shots_go_to_the_window_and_are_skipped_headless_and_quit_ends_the_script()
    {
        using var host = new TestHost();
        var script = FrameScript.Parse("shot first.png\nquit\nframes 5");
        var screenshots = new FakeScreenshots();
        var frames = 0;
        while (script.BeforeFrame(host.World, host.Input, screenshots))
        {
            host.Step();
            frames++;
        }
        Assert.Equal([Path.GetFullPath("first.png")], screenshots.Saved);
        Assert.True(host.World.Application.QuitRequested);
        Assert.Equal(0, frames);
        Assert.Equal(0, script.ExitCode);

        host.RunScript("shot second.png");
        Assert.True(host.Log.Contains(LogLevel.Information, "shot second.png: skipped, there is no window"));
    }
}
