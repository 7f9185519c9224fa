namespace TwinFrames.EndToEnd.Tests;

/// <summary>Quitting the game never loses what was just won.</summary>
public sealed class QuitTests : IDisposable
{
    private readonly TwinframesProcess _twinframes = new("quit");

    public void Dispose() => _twinframes.Dispose();

    [Fact]
    public void Winning_a_level_and_quitting_at_once_keeps_the_win_every_time()
    {
        var gameData = Path.Combine(_twinframes.DataDirectory, "gamedata.bin");
        _twinframes.WithoutConsentForm();
        var json = _twinframes.Write("progress.json", """{"$record": "DatosAGuardar", "ultimoNivel": 1, "CantJugadasTot": 1}""");
        var script = _twinframes.Write("win-and-quit.txt", """
            wait-for scene MainMenu
            press BotonInicioNivel
            frames 3
            tap-diff 1
            tap-diff 2
            tap-diff 3
            tap-diff 4
            tap-diff 5
            expect state Terminado
            quit
            """);

        // The save started by the win races the end of the process, so one run proves little.
        for (var run = 0; run < 8; run++)
        {
            var (code, _, stderr) = _twinframes.Run(TimeSpan.FromMinutes(1), "save", "write", json, gameData);
            Assert.True(code == 0, stderr);

            (code, var stdout, stderr) = _twinframes.Run(TimeSpan.FromMinutes(1), "--headless", "--script", script, "--data-dir", _twinframes.DataDirectory);
            Assert.True(code == 0, $"run {run}: exit code {code}\n{stderr}\n{stdout}");

            (code, stdout, stderr) = _twinframes.Run(TimeSpan.FromMinutes(1), "save", "dump", gameData);
            Assert.True(code == 0, stderr);
            Assert.Contains("\"ultimoNivel\": 2", stdout, StringComparison.Ordinal);
            Assert.False(File.Exists(gameData + ".tmp"), $"run {run}: a temporary file was left beside the save");
        }
    }
}
