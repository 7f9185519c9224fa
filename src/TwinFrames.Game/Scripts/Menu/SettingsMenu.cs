using TwinFrames.Engine.Localization;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;

namespace TwinFrames.Game.Menu;

/// <summary>
/// The settings panel: the music and effects switches, which take effect at once through the sound manager
/// and are saved at once, the language button that opens the picker, and the close button. The switches click
/// after applying the change, so switching the effects off is silent and switching them on is heard.
/// </summary>
public sealed class SettingsMenu : Component
{
    public UIIdioma? uiIdioma;
    public ToggleButton? BotonMusica;
    public ToggleButton? BotonSonido;

    /// <summary>The language button's icon: the flag of the current language.</summary>
    public Image? BanderaIdioma;

    // The desktop and accessibility options, kept in the key-value store.
    public ToggleButton? BotonPantallaCompleta;
    public ToggleButton? BotonContorno;
    public ToggleButton? BotonMovimiento;

    protected override void Start()
    {
        var datos = GlobalDataManager.Instance;
        if (BotonMusica is not null) BotonMusica.Valor = datos.GameMusic;
        if (BotonSonido is not null) BotonSonido.Valor = datos.GameSound;
        if (BotonPantallaCompleta is not null) BotonPantallaCompleta.Valor = Opciones.PantallaCompleta;
        if (BotonContorno is not null) BotonContorno.Valor = Opciones.ContornoDaltonico;
        if (BotonMovimiento is not null) BotonMovimiento.Valor = Opciones.MovimientoReducido;
        // The window's own full-screen key changes the option too.
        World.Application.FullScreenChanged += OnFullScreenChanged;
        _idioma = World.Localization;
        _idioma.LanguageChanged += OnChangeLanguage;
        OnChangeLanguage(_idioma);
    }

    protected override void OnDestroy()
    {
        World.Application.FullScreenChanged -= OnFullScreenChanged;
        if (_idioma is not null && World.HasLocalization) _idioma.LanguageChanged -= OnChangeLanguage;
    }

    [NotCopied]
    private LocalizationService? _idioma;

    public void CloseSettings()
    {
        SoundManager.Instance.PlayBoton();
        GameObject.SetActive(false);
    }

    public void ToggleMusica(bool valor)
    {
        SoundManager.Instance.GameMusic = valor;
        GlobalDataManager.Instance.GameMusic = valor;
        GlobalDataManager.Instance.GuardarDatosConfig();
        SoundManager.Instance.PlayBoton();
    }

    public void ToggleSonido(bool valor)
    {
        SoundManager.Instance.GameSound = valor;
        GlobalDataManager.Instance.GameSound = valor;
        GlobalDataManager.Instance.GuardarDatosConfig();
        SoundManager.Instance.PlayBoton();
    }

    public void TogglePantallaCompleta(bool valor)
    {
        Opciones.PantallaCompleta = valor;
        SoundManager.Instance.PlayBoton();
    }

    public void ToggleContornoDaltonico(bool valor)
    {
        Opciones.ContornoDaltonico = valor;
        SoundManager.Instance.PlayBoton();
    }

    public void ToggleMovimientoReducido(bool valor)
    {
        Opciones.MovimientoReducido = valor;
        SoundManager.Instance.PlayBoton();
    }

    public void ShowIdioma()
    {
        SoundManager.Instance.PlayBoton();
        uiIdioma?.GameObject.SetActive(true);
    }

    private void OnChangeLanguage(LocalizationService service)
    {
        if (BanderaIdioma is null || service.CurrentLanguage is not { } language) return;
        var flag = Array.Find(World.Resources.LoadAll<Sprite>(UIIdioma.FlagsPath), s => s.Name == UIIdioma.FlagPrefix + language.Code);
        if (flag is not null) BanderaIdioma.Sprite = flag;
    }

    private void OnFullScreenChanged(bool on)
    {
        if (BotonPantallaCompleta is not null) BotonPantallaCompleta.Valor = on;
    }
}
