using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Services.Analytics;

namespace TwinFrames.Game.Menu;

/// <summary>
/// The language picker: one row per language of the language list, in its order, with the flag and the
/// upper-cased native name, and a marker on the current language. Choosing a row switches the language (every
/// label follows at once), stores and saves the choice, reports it to analytics and closes the picker. The rows
/// are built the first time the picker is shown and kept for the rest of the scene.
/// </summary>
public sealed class UIIdioma : Component
{
    public const string FlagsPath = "Flags/Banderas";
    public const string FlagPrefix = "flag_";
    public const string UserPropLanguage = "app_language";
    public const string ParamIdioma = "Idioma";

    // Set by the scene that lays the picker out.
    internal GameObject? ItemIdiomaTemplate;
    internal GameObject? PanelContenedor;

    [NotCopied]
    private List<Idioma> Idiomas = [];

    /// <summary>One language to show: its code and its native name in upper case.</summary>
    public sealed record Idioma(string codigo, string texto);

    /// <summary>The languages shown, in the list's order (empty until the picker is first shown).</summary>
    public IReadOnlyList<Idioma> Mostrados => Idiomas;

    protected override void Start()
    {
        Idiomas = [];
        foreach (var language in World.Localization.AvailableLanguages)
        {
            Idiomas.Add(new Idioma(language.Code, language.ToUpper(language.NativeName)));
        }
        GenerarMenu();
    }

    public void GenerarMenu()
    {
        if (ItemIdiomaTemplate is null || PanelContenedor is null) return;
        var cur = World.Localization.CurrentLanguage?.Code;
        var flags = World.Resources.LoadAll<Sprite>(FlagsPath);
        foreach (var idioma in Idiomas)
        {
            var row = GameObject.Instantiate(ItemIdiomaTemplate, PanelContenedor.Transform);
            row.Name = ItemName(idioma.codigo);
            row.SetActive(true);
            var item = row.GetComponent<ItemIdioma>();
            if (item is null) continue;
            item.CodigoIdioma = idioma.codigo;
            if (item.TextoIdioma is not null) item.TextoIdioma.Text = idioma.texto;
            item.PanelIdioma = this;
            var flag = Array.Find(flags, s => s.Name == FlagPrefix + idioma.codigo);
            if (flag is not null && item.Flag is not null) item.Flag.Sprite = flag;
            if (item.Selected is not null) item.Selected.Enabled = idioma.codigo == cur;
        }
    }

    public void CambiaIdioma(string codigo)
    {
        SoundManager.Instance.PlayBoton();
        World.Localization.SwitchLanguage(codigo);
        if (PanelContenedor is not null)
        {
            var rows = PanelContenedor.Transform;
            for (var i = 0; i < rows.ChildCount; i++)
            {
                if (rows.GetChild(i).GameObject.GetComponent<ItemIdioma>() is { Selected: { } selected } item) selected.Enabled = item.CodigoIdioma == codigo;
            }
        }

        var datos = GlobalDataManager.Instance;
        datos.Idioma = codigo;
        datos.GuardarDatosConfig();

        var firebase = FirebaseManager.Instance;
        if (firebase.Estado == enmEstadoFirebase.Disponible)
        {
            firebase.SetUserProp(UserPropLanguage, datos.Idioma);
            firebase.LogEvent(EventIds.event_idioma_cambio, new AnalyticsParameter(ParamIdioma, codigo));
        }
        GameObject.SetActive(false);
    }

    public void CloseSettingsIdioma()
    {
        SoundManager.Instance.PlayBoton();
        GameObject.SetActive(false);
    }

    /// <summary>The object name of a language's row, as scripts press it ("Idioma.de").</summary>
    public static string ItemName(string codigo) => "Idioma." + codigo;
}
