namespace TwinFrames.EndToEnd.Tests;

/// <summary>Whole games played headless by scripts, through the real executable and its files.</summary>
public sealed class GamePlayScriptTests : IDisposable
{
    private readonly TwinframesProcess _twinframes = new("play");

    public void Dispose() => _twinframes.Dispose();

    /// <summary>Starts from a saved game, written with the save tool.</summary>
    private void SetProgress(int ultimoNivel, int coins)
    {
        Directory.CreateDirectory(_twinframes.DataDirectory);
        var json = _twinframes.Write("progress.json", $$"""{"$record": "DatosAGuardar", "ultimoNivel": {{ultimoNivel}}, "CantJugadasTot": {{ultimoNivel}}, "coins": {{coins}}}""");
        var (code, _, stderr) = _twinframes.Run(TimeSpan.FromMinutes(1), "save", "write", json, Path.Combine(_twinframes.DataDirectory, "gamedata.bin"));
        Assert.True(code == 0, stderr);
    }

    [Fact]
    public void A_new_player_plays_the_tutorial_level_and_moves_on_and_the_progress_survives_a_restart()
    {
        _twinframes.PlayHeadless("""
            wait-for open ConsentForm
            expect consent pending
            press ConsentAccept
            wait-for scene Game
            expect level 0
            frames 3
            expect state Tutorial
            miss
            tap-diff 2
            expect found 0
            expect errors 0
            tap-diff 1
            expect found 1
            wait 1.2
            wheel-on 1 2
            wait 0.2
            drag-on 2 60 20
            wait 0.2
            tap-diff 2 2
            wait 1.2
            tap-diff 3
            expect state Terminado
            expect level 1
            wait 4.5
            expect open WinLevelMenu
            press BotonSiguiente
            frames 3
            expect scene Game
            expect state Activo
            """);

        _twinframes.PlayHeadless("""
            wait-for scene MainMenu
            expect level 1
            """);
    }

    [Fact]
    public void Five_misses_fail_the_level_and_home_leads_back_to_the_menu()
    {
        SetProgress(ultimoNivel: 1, coins: 0);
        _twinframes.PlayHeadless("""
            wait-for open ConsentForm
            press ConsentDecline
            wait-for scene MainMenu
            expect level 1
            press BotonInicioNivel
            frames 3
            expect state Activo
            tap-diff 1 2
            miss
            miss 2
            miss
            miss 2
            miss
            expect state Pausado
            expect open MenuFail
            expect errors 5
            press FailInicio
            frames 2
            expect scene MainMenu
            expect level 1
            """);
    }
}
