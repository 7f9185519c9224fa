namespace TwinFrames.EndToEnd.Tests;

/// <summary>The settings panel played headless through the real executable: what it changes outlives a restart.</summary>
public sealed class SettingsScriptTests : IDisposable
{
    private readonly TwinframesProcess _twinframes = new("play");

    public void Dispose() => _twinframes.Dispose();

    private void SetProgress(int ultimoNivel, int coins = 0)
    {
        _twinframes.WithoutConsentForm();
        var json = _twinframes.Write("progress.json", $$"""{"$record": "DatosAGuardar", "ultimoNivel": {{ultimoNivel}}, "CantJugadasTot": {{ultimoNivel}}, "coins": {{coins}}}""");
        var (code, _, stderr) = _twinframes.Run(TimeSpan.FromMinutes(1), "save", "write", json, Path.Combine(_twinframes.DataDirectory, "gamedata.bin"));
        Assert.True(code == 0, stderr);
    }

    [Fact]
    public void The_language_the_music_and_the_options_chosen_come_back_after_a_restart()
    {
        SetProgress(ultimoNivel: 2);
        _twinframes.PlayHeadless("""
            wait-for scene MainMenu
            expect language en
            press OpenSettings
            press BotonMusica
            expect volume Music -80
            press MovimientoReducido
            press ShowIdioma
            press Idioma.pl
            expect language pl
            expect text TituloAjustes Ustawienia
            press CloseSettings
            expect closed MenuSettings
            """);

        _twinframes.PlayHeadless("""
            wait-for scene MainMenu
            expect language pl
            frames 2
            expect volume Music -80
            expect volume Fx 0
            press OpenSettings
            expect toggle BotonMusica off
            expect toggle BotonSonido on
            expect toggle MovimientoReducido on
            expect toggle PantallaCompleta off
            """);
    }

    [Fact]
    public void The_settings_and_the_picker_work_with_the_keyboard_alone()
    {
        SetProgress(ultimoNivel: 2);
        // Reading order on the menu: the settings button (top right) comes before the start button.
        _twinframes.PlayHeadless("""
            wait-for scene MainMenu
            key tab
            frames 1
            expect focus OpenSettings
            key enter
            frames 1
            expect open MenuSettings
            key tab
            frames 1
            expect focus CloseSettings
            key down
            frames 1
            expect focus BotonMusica
            key space
            frames 1
            expect toggle BotonMusica off
            key down
            frames 1
            key down
            frames 1
            expect focus ShowIdioma
            key enter
            frames 1
            expect open UIIdioma
            key tab
            frames 1
            key right
            frames 1
            key down
            frames 1
            key enter
            frames 1
            expect closed UIIdioma
            key escape
            frames 1
            expect open MenuSettings
            key tab
            frames 1
            expect focus CloseSettings
            key enter
            frames 1
            expect closed MenuSettings
            """);
    }

    [Fact]
    public void A_level_s_menus_are_played_with_the_keyboard_alone()
    {
        SetProgress(ultimoNivel: 2);
        _twinframes.PlayHeadless("""
            wait-for scene MainMenu
            key tab
            frames 1
            key tab
            frames 1
            expect focus BotonInicioNivel
            key enter
            wait-for scene Game
            frames 30
            key tab
            frames 1
            expect focus ExitButton
            key enter
            frames 2
            expect open MenuAbandonar
            key tab
            frames 1
            expect focus SalirCancelar
            key right
            frames 1
            expect focus SalirAceptar
            key left
            frames 1
            key space
            frames 2
            expect closed MenuAbandonar
            tap-diff 1
            tap-diff 2
            tap-diff 3
            tap-diff 4
            tap-diff 5
            wait-for open WinLevelMenu
            frames 60
            key tab
            frames 1
            key tab
            frames 1
            expect focus BotonSiguiente
            key enter
            wait-for scene Game
            expect level 3
            """);
    }

    [Fact]
    public void A_video_s_own_buttons_take_the_keyboard_while_it_plays()
    {
        SetProgress(ultimoNivel: 2, coins: 0);
        _twinframes.PlayHeadless("""
            wait-for scene MainMenu
            press BotonInicioNivel
            wait-for scene Game
            frames 30
            press HintButton
            wait-for open AdBackdrop
            key tab
            frames 1
            expect focus AdSkip
            key enter
            frames 5
            expect ad closed
            expect closed HintBlock
            """);
    }
}
