using TwinFrames.Engine.Audio;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Localization;
using TwinFrames.Game.Menu;
using TwinFrames.Game.Scenes;

namespace TwinFrames.Game.Tests.Menu;

public sealed class SettingsMenuTests
{
    private static SettingsMenu Settings(MainMenuTestHost main) => main.Menu.MenuSettings!.GetComponent<SettingsMenu>()!;

    private static void Ok(MainMenuTestHost main, string script)
    {
        var run = main.Run(script);
        Assert.True(run.ExitCode == 0, run.FailureMessage);
    }

    // Where in the audio history the button click of this frame on was played, and the last effects volume before it.
    private static (int Clicks, float FxBefore) LastClick(MainMenuTestHost main)
    {
        var history = main.Host.World.Audio.History.ToList();
        var at = history.FindLastIndex(r => r.Kind == AudioRecordKind.OneShot && r.Clip == main.Sound.sonidoBoton);
        var fx = history.Take(at).LastOrDefault(r => r.Kind == AudioRecordKind.GroupVolume && r.Group == SoundManager.FxGroup);
        return (main.Clicks, fx.Volume);
    }

    [Fact]
    public void A_fresh_install_shows_both_switches_on_and_the_music_switch_silences_saves_and_then_clicks()
    {
        using var main = new MainMenuTestHost(completed: 3);
        Ok(main, "press OpenSettings\nexpect open MenuSettings\nexpect toggle BotonMusica on\nexpect toggle BotonSonido on");
        var settings = Settings(main);
        Assert.True(settings.BotonMusica!.ImagenOn!.ActiveSelf);
        Assert.False(settings.BotonMusica.ImagenOff!.ActiveSelf);
        Assert.True(settings.BotonSonido!.ImagenOn!.ActiveSelf);

        var clicks = main.Clicks;
        Ok(main, "press BotonMusica\nexpect toggle BotonMusica off\nexpect volume Music -80\nexpect volume Fx 0");
        Assert.True(settings.BotonMusica.ImagenOff.ActiveSelf);
        Assert.Equal(clicks + 1, main.Clicks);
        Assert.False(main.Game.SavedSettings().musica);
        Assert.True(main.Game.SavedSettings().sonido);
    }

    [Fact]
    public void Switching_the_effects_off_is_silent_and_on_again_is_heard_and_the_ads_follow()
    {
        using var main = new MainMenuTestHost(completed: 3);
        Ok(main, "press OpenSettings\npress BotonSonido\nexpect toggle BotonSonido off\nexpect volume Fx -80");
        var (offClicks, fxAtClick) = LastClick(main);
        Assert.Equal(0f, fxAtClick);
        Assert.Equal(0f, AdsVolume(main));
        Assert.False(main.Game.SavedSettings().sonido);

        Ok(main, "press BotonSonido\nexpect volume Fx 0");
        var (onClicks, fxAtSecond) = LastClick(main);
        Assert.Equal(offClicks + 1, onClicks);
        Assert.Equal(1f, fxAtSecond);
        Assert.Equal(0.5f, AdsVolume(main));
        Assert.True(main.Game.SavedSettings().sonido);
    }

    [Fact]
    public void The_picker_lists_the_languages_in_order_upper_cased_with_one_marker_on_the_current_one()
    {
        using var main = new MainMenuTestHost(completed: 0);
        Ok(main, "press OpenSettings\npress ShowIdioma\nexpect open UIIdioma");
        var service = main.Host.World.Localization;
        var rows = Rows(main);
        Assert.Equal(service.AvailableLanguages.Select(l => l.Code), rows.Select(r => r.CodigoIdioma));
        Assert.Equal(service.AvailableLanguages.Select(l => l.NativeName.ToUpperInvariant()), rows.Select(r => r.TextoIdioma!.Text));
        Assert.Equal(["en"], rows.Where(r => r.Selected!.Enabled).Select(r => r.CodigoIdioma));
        Assert.Equal(rows.Select(r => UIIdioma.ItemName(r.CodigoIdioma)), rows.Select(r => r.GameObject.Name));
    }

    [Fact]
    public void Choosing_a_language_switches_every_label_moves_the_marker_saves_logs_and_closes_and_again_repeats_it()
    {
        using var main = new MainMenuTestHost(completed: 6);
        Ok(main, "press OpenSettings\nexpect text TituloAjustes Settings\npress ShowIdioma");
        var clicks = main.Clicks;
        Ok(main, "press Idioma.de\nexpect closed UIIdioma\nexpect language de\nexpect open MenuSettings");
        var german = main.Host.World.Localization;
        Assert.Equal(clicks + 1, main.Clicks);
        Assert.Equal(german.GetText("Menu.Settings"), Label(main, "TituloAjustes").Text);
        Assert.Equal(german.GetText("Settings.Music"), Label(main, "TextoBotonMusica").Text);
        Assert.Equal(german.GetText("Game.Level") + " 7", main.Menu.TextoNivel!.Text);
        Assert.Equal(german.GetText("Game.Lvl") + " 10", main.Menu.LineaCofres!.GetComponent<LineaCofres>()!.TextNivelCofre2!.Text);
        Assert.Equal(["de"], Rows(main).Where(r => r.Selected!.Enabled).Select(r => r.CodigoIdioma));
        Assert.Equal("de", main.Game.SavedSettings().idioma);

        Ok(main, "press ShowIdioma\npress Idioma.de\nexpect language de");
        var changes = main.Game.EventRecords().Where(e => e.GetProperty("event").GetString() == "CambioIdioma").ToList();
        Assert.Equal(["de", "de"], changes.Select(e => e.GetProperty("parameters").GetProperty("Idioma").GetString()));
        Assert.Equal(clicks + 3, main.Clicks);
        Assert.All(changes, e => Assert.Equal("de", e.GetProperty("userProperties").GetProperty("app_language").GetString()));
    }

    [Fact]
    public void A_code_without_a_language_file_keeps_the_language_but_is_stored_saved_and_logged()
    {
        using var main = new MainMenuTestHost(completed: 1);
        Ok(main, "press OpenSettings\npress ShowIdioma");
        var picker = main.Menu.MenuSettings!.GetComponent<SettingsMenu>()!.uiIdioma!;
        picker.CambiaIdioma("xx");
        Assert.Equal("en", main.Host.World.Localization.CurrentLanguage!.Code);
        Assert.Contains(main.Host.Log.Entries, e => e.Message.Contains("\"xx\"", StringComparison.Ordinal));
        Assert.All(Rows(main), r => Assert.False(r.Selected!.Enabled));
        Assert.Equal("xx", main.Game.SavedSettings().idioma);
        Assert.Contains("CambioIdioma", main.Game.Events());
        Assert.False(picker.GameObject.ActiveSelf);
    }

    [Fact]
    public void Upper_case_labels_follow_every_language_and_an_unset_key_shows_the_services_text()
    {
        using var main = new MainMenuTestHost(completed: 1);
        var (upper, unset) = main.Host.Build(() =>
        {
            var root = main.Menu.MenuQuit!.Transform.Parent!;
            var a = UiKit.Label(root, "Upper", "laid out", new(100, 100), new(200, 40), 20);
            a.GameObject.AddComponent(new LocalizedText { localizedKey = "Settings.Effects", UpperCase = true });
            var b = UiKit.Label(root, "Unset", "laid out", new(100, 200), new(200, 40), 20);
            b.GameObject.AddComponent<LocalizedRichTextUI>();
            return (a, b);
        });
        Assert.Equal("laid out", upper.Text);
        main.Host.Step();
        var service = main.Host.World.Localization;
        Assert.Equal(service.GetText(LocalizedLabel<UILabel>.DefaultKey), unset.Text);
        foreach (var language in service.AvailableLanguages)
        {
            service.SwitchLanguage(language.Code);
            Assert.Equal(language.ToUpper(service.GetText("Settings.Effects")), upper.Text);
            Assert.NotEqual("", upper.Text);
        }
        // Capitals by the language's own rules: a Turkish i keeps its dot.
        service.SwitchLanguage("tr");
        Assert.Equal("SES EFEKTLERİ", upper.Text);
    }

    [Fact]
    public async Task The_options_take_effect_at_once_and_live_in_the_preferences_not_the_settings_file()
    {
        using var main = new MainMenuTestHost(completed: 1);
        Ok(main, "press OpenSettings");
        Ok(main, $"press {SettingsPanel.FullScreenRow}\npress {SettingsPanel.OutlineRow}\npress {SettingsPanel.ReducedMotionRow}\n"
            + $"expect toggle {SettingsPanel.FullScreenRow} on\nexpect toggle {SettingsPanel.OutlineRow} on\nexpect toggle {SettingsPanel.ReducedMotionRow} on");
        var world = main.Host.World;
        Assert.True(world.Application.FullScreen);
        Assert.True(world.Tweens.ReducedMotion);
        Assert.Equal(Opciones.ContornoAccesible, TwinFrames.Game.Game.OutlineColors.Of(world).Found);
        Assert.Equal(1, world.Prefs.GetInt(Opciones.KeyPantallaCompleta));
        Assert.Equal(1, world.Prefs.GetInt(Opciones.KeyContornoDaltonico));
        Assert.Equal(1, world.Prefs.GetInt(Opciones.KeyMovimientoReducido));
        await main.Data.WhenSavesDone();
        Assert.False(File.Exists(main.Game.SettingsPath));

        Ok(main, $"press {SettingsPanel.OutlineRow}");
        Assert.Null(TwinFrames.Game.Game.OutlineColors.Of(world).Found);

        // The window's own key flips the same option, and the switch follows.
        world.Application.FullScreen = false;
        Ok(main, $"expect toggle {SettingsPanel.FullScreenRow} off");
        Assert.Equal(0, world.Prefs.GetInt(Opciones.KeyPantallaCompleta));
    }

    private static float AdsVolume(MainMenuTestHost main) => ((Services.Ads.LocalAdsVolume)GameServices.For(main.Host.World).AdsVolume).ApplicationVolume;

    private static List<ItemIdioma> Rows(MainMenuTestHost main)
    {
        var container = main.Menu.MenuSettings!.GetComponent<SettingsMenu>()!.uiIdioma!.PanelContenedor!.Transform;
        return [.. Enumerable.Range(0, container.ChildCount).Select(i => container.GetChild(i).GameObject.GetComponent<ItemIdioma>()!)];
    }

    private static UILabel Label(MainMenuTestHost main, string name)
    {
        foreach (var gameObject in main.Host.World.Scenes.AllObjects())
        {
            if (gameObject.Name == name && gameObject.ActiveInHierarchy && gameObject.GetComponent<UILabel>() is { } label) return label;
        }
        throw new InvalidOperationException($"no label {name}");
    }
}
