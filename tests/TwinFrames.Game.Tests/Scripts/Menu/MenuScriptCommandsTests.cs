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
}
