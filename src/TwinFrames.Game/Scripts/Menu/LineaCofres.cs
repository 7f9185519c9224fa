using System.Collections;
using System.Globalization;
using TwinFrames.Engine.Localization;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.Routines;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;

namespace TwinFrames.Game.Menu;

/// <summary>
/// The chest track: one block of ten levels with a chest at its fifth and tenth level and a bar between
/// them. A chest opens when the player gets past it.
/// </summary>
public sealed class LineaCofres : Component
{
    public UILabel? TextNivelCofre1;
    public UILabel? TextNivelCofre2;
    public Image? Cofre1;
    public Image? Cofre2;
    public Sprite? CofreCerrado;
    public Sprite? CofreAbierto;
    public Barra? BarraCofre;
    public int nivelCofre1;
    public int nivelCofre2;

    [NotCopied]
    private LocalizationService? _idioma;

    protected override void Start()
    {
        if (World.Scenes.ActiveScene.Name != SceneNames.Game) SetNivel(GlobalDataManager.Instance.UltimoNivel);
        // A language picked while the track is on screen relabels its chests at once.
        _idioma = World.Localization;
        _idioma.LanguageChanged += OnChangeLanguage;
    }

    protected override void OnDestroy()
    {
        if (_idioma is not null && World.HasLocalization) _idioma.LanguageChanged -= OnChangeLanguage;
    }

    private void OnChangeLanguage(LocalizationService service)
    {
        var lvl = service.GetText("Game.Lvl");
        if (TextNivelCofre1 is not null && nivelCofre1 > 0) TextNivelCofre1.Text = lvl + " " + nivelCofre1.ToString(CultureInfo.InvariantCulture);
        if (TextNivelCofre2 is not null && nivelCofre2 > 0) TextNivelCofre2.Text = lvl + " " + nivelCofre2.ToString(CultureInfo.InvariantCulture);
    }

    public void SetNivel(int nivel)
    {
        var block = nivel / 10 * 10;
        if (BarraCofre is not null)
        {
            BarraCofre.Minimo = block;
            BarraCofre.Maximo = block + 10;
            BarraCofre.Valor = nivel;
        }
        nivelCofre1 = block + 5;
        nivelCofre2 = block + 10;
        var lvl = World.Localization.GetText("Game.Lvl");
        if (TextNivelCofre1 is not null) TextNivelCofre1.Text = lvl + " " + nivelCofre1.ToString(CultureInfo.InvariantCulture);
        if (TextNivelCofre2 is not null) TextNivelCofre2.Text = lvl + " " + nivelCofre2.ToString(CultureInfo.InvariantCulture);
        if (nivelCofre1 < nivel && Cofre1 is not null) Cofre1.Sprite = CofreAbierto;
    }

    public IEnumerator AnimBarraCofre(float valorViejo, float valorNuevo)
    {
        if (BarraCofre is null) yield break;
        if (valorNuevo == 0)
        {
            valorViejo = BarraCofre.Valor;
            valorNuevo = valorViejo + 1;
        }
        var time = 0f;
        BarraCofre.Valor = valorViejo;
        while (true)
        {
            time += World.Time.DeltaTime;
            if (time >= 1) break;
            BarraCofre.Valor = valorViejo + (valorNuevo - valorViejo) * time;
            yield return Wait.EndOfFrame;
        }
        BarraCofre.Valor = valorNuevo;
        if (valorNuevo == nivelCofre1)
        {
            if (Cofre1 is not null) Cofre1.Sprite = CofreAbierto;
        }
        else if (valorNuevo == nivelCofre2 && Cofre2 is not null)
        {
            Cofre2.Sprite = CofreAbierto;
        }
    }
}
