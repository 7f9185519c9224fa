using TwinFrames.Engine.Objects;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Extras;
using TwinFrames.Services.Review;

namespace TwinFrames.Game.Tests.Menu;

public class MenuScriptCommandsTests
{
    [Fact]
    public void Checks_that_hold_let_the_script_run_on()
    {
        using var main = new MainMenuTestHost(completed: 4, coins: 35);
        var run = main.Run("""
            expect coins 35
            expect level 4
            expect closed MenuQuit
            expect closed EndGame
            expect open LineaCofres
            key back
            expect open MenuQuit
            """);
        Assert.True(run.ExitCode == 0, run.FailureMessage);
    }

    [Theory]
    [InlineData("expect coins 36", "expected 36 coins, but: scene MainMenu, state -, found -, errors -, coins 35, level 4")]
    [InlineData("expect level 5", "expected level 5 completed, but: scene MainMenu, state -, found -, errors -, coins 35, level 4")]
    [InlineData("expect open MenuQuit", "expected the panel 'MenuQuit' open, but: scene MainMenu")]
    [InlineData("expect closed BotonInicioNivel", "expected the panel 'BotonInicioNivel' closed, but: scene MainMenu")]
    [InlineData("expect open Nowhere", "there is no object named 'Nowhere' (scene MainMenu")]
    public void A_check_that_fails_stops_the_run_and_shows_the_game(string line, string message)
    {
        using var main = new MainMenuTestHost(completed: 4, coins: 35);
        var run = main.Run(line + "\nquit");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.FailureMessage);
        Assert.False(main.Host.World.Application.QuitRequested);
    }

    [Fact]
    public void An_object_inside_a_hidden_panel_is_closed()
    {
        using var main = new MainMenuTestHost(completed: 4);
        // The quit panel's button is shown by its own flag but hidden with the panel.
        var button = main.Menu.MenuQuit!.GetComponentsInChildren<Engine.UI.Button>(includeInactive: true).Single(b => b.Name == "CloseQuitMenu");
        Assert.True(button.GameObject.ActiveSelf);
        var run = main.Run("expect closed CloseQuitMenu\nexpect open CloseQuitMenu");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("line 2", run.FailureMessage);
    }

    [Fact]
    public void Waiting_for_a_state_lets_the_level_start_before_the_script_goes_on()
    {
        using var main = new MainMenuTestHost(completed: 4);
        var run = main.Run("press BotonInicioNivel\nwait-for state Activo\nexpect scene Game\nexpect found 0");
        Assert.True(run.ExitCode == 0, run.FailureMessage);
        Assert.Equal(5, main.Host.World.FindObjectOfType<TwinFrames.Game.Game.GameManager>()!.nivel);
    }

    // Each wait holds the script until a change made 30 frames on, as a player's click or key would make it.
    [Theory]
    [InlineData("wait-for closed MenuQuit")]
    [InlineData("wait-for focus CloseQuitMenu")]
    [InlineData("wait-for toggle BotonMusica off")]
    [InlineData("wait-for usable ReviewSubmit")]
    public void A_wait_lets_frames_pass_until_what_it_waits_for_holds(string wait)
    {
        using var main = new MainMenuTestHost(completed: 4);
        var world = main.Host.World;
        Assert.Equal(0, main.Run("key back\nexpect open MenuQuit").ExitCode);
        // The settings panel has never been shown, so its switches are not set yet: the music one is put on first.
        Named<ToggleButton>(world, "BotonMusica").Valor = true;
        var review = wait.EndsWith("ReviewSubmit", StringComparison.Ordinal) ? main.Host.Build(() => ReviewDialogOverlay.Open(world, _ => { })) : null;
        Action change = wait.Split(' ')[1] switch
        {
            "closed" => () => main.Menu.MenuQuit!.SetActive(false),
            "focus" => () => Assert.True(world.Events.Focus.Focus(Named<Button>(world, "CloseQuitMenu"))),
            "toggle" => () => Named<ToggleButton>(world, "BotonMusica").Valor = false,
            _ => () => review!.Choose(3),
        };
        var later = main.Host.Build(() => new GameObject("Later").AddComponent<AfterFrames>());
        later.Frames = 30;
        later.Then = change;

        var run = main.Run(wait);

        Assert.True(run.ExitCode == 0, run.FailureMessage);
        Assert.InRange(later.Seen, 30, 32);
    }

    private static T Named<T>(Engine.World world, string name) where T : class =>
        world.Scenes.AllObjects().Where(o => o.Name == name).Select(o => o.GetComponent<T>()).Single(c => c is not null)!;

    private sealed class AfterFrames : Component
    {
        public int Frames;
        public Action? Then;
        public int Seen;

        protected override void Update()
        {
            if (++Seen == Frames) Then?.Invoke();
        }
    }
}
