using System.Collections;
using System.Globalization;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Routines;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Ads;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;

namespace TwinFrames.Game.Menu;

/// <summary>
/// The level-complete menu: the level just won, the chest track moving one level forward, a chest every
/// fifth level paying coins (with a bonus video for more), then the next-level and home buttons.
/// </summary>
public sealed class MenuCanvas : Component
{
    public const int COINS_COFRE = 15;
    public const int COINS_REWARD = 30;

    public GameObject? WinLevelMenu;
    public GameObject? AbreCofreMenu;
    public UILabel? TextoNivel;
    public LineaCofres? BarraCofres;
    public GameObject? BotonCofreReward;
    public MenuLoadAd? LoadAdPanel;
    public GameObject? BotonSiguiente;
    public GameObject? BotonInicio;
    public UILabel? TextoMonedasSuma;
    public CoinCounter? CoinCofreCounter;
    public bool finJuego;

    // The chest panel's feel (scene data): coins flying to the balance, and the bonus's confirmation in the button's place.
    public LlegadaMonedas? LlegadaMonedas;
    public GameObject? BonusCobrado;

    private static GlobalDataManager Datos => GlobalDataManager.Instance;

    protected override void Start()
    {
        if (WinLevelMenu is { ActiveSelf: true }) WinLevelMenu.SetActive(false);
        if (AbreCofreMenu is { ActiveSelf: true }) AbreCofreMenu.SetActive(false);
    }

    public void ShowMenuWin(bool ultimoNivel)
    {
        finJuego = ultimoNivel;
        BotonSiguiente?.SetActive(false);
        BotonInicio?.SetActive(false);
        var n = Datos.UltimoNivel;
        BarraCofres?.SetNivel(n - 1);
        if (TextoNivel is not null)
        {
            TextoNivel.Text = World.Localization.GetText("Game.Level") + " " + n.ToString(CultureInfo.InvariantCulture)
                + " " + World.Localization.GetText("GameOver.Completed");
        }
        WinLevelMenu?.SetActive(true);
        StartRoutine(AnimBarraCofre());
    }

    private IEnumerator AnimBarraCofre()
    {
        var nivelGanado = Datos.UltimoNivel;
        if (BarraCofres is not null)
        {
            yield return BarraCofres.AnimBarraCofre(0, 0);
            if (nivelGanado == BarraCofres.nivelCofre1 || nivelGanado == BarraCofres.nivelCofre2)
            {
                AbreCofreMenu?.SetActive(true);
                yield return Wait.Seconds(1);
                Datos.AddCoins(COINS_COFRE);
                CoinCofreCounter?.UpdateCounter(true);
                LlegadaMonedas?.Play();
            }
        }
        BotonInicio?.SetActive(true);
        BotonSiguiente?.SetActive(true);
    }

    public void SiguienteNivel()
    {
        SoundManager.Instance.PlayBoton();
        var target = finJuego ? SceneNames.MainMenuIndex : SceneNames.GameIndex;
        if (Datos.ReviewReady) Datos.ShowReview(() => GlobalDataManager.LoadScene(target, false));
        else GlobalDataManager.LoadScene(target, false);
    }

    public void VolverInicio()
    {
        SoundManager.Instance.PlayBoton();
        GlobalDataManager.LoadScene(SceneNames.MainMenuIndex, false);
    }

    public void CerrarMenu(GameObject menu)
    {
        SoundManager.Instance.PlayBoton();
        menu.SetActive(false);
    }

    public void GetRewardCoins()
    {
        SoundManager.Instance.PlayBoton();
        LoadRewardedAd(enmRewardedAdsType.Multiplier, GiveRewardedCoins);
    }

    private void GiveRewardedCoins()
    {
        if (TextoMonedasSuma is not null) TextoMonedasSuma.Text = "+" + (COINS_COFRE + COINS_REWARD).ToString(CultureInfo.InvariantCulture);
        BotonCofreReward?.SetActive(false);
        BonusCobrado?.SetActive(true);
        Datos.AddCoins(COINS_REWARD);
        CoinCofreCounter?.UpdateCounter(true);
        LlegadaMonedas?.Play();
    }

    private void LoadRewardedAd(enmRewardedAdsType kind, Action callback)
    {
        var ads = AdsControl.Instance;
        if (ads.IsRewardLoaded(kind))
        {
            ads.ShowRewardedAd(kind, callback, null);
            return;
        }
        if (LoadAdPanel is null) return;
        LoadAdPanel.InitLoad(kind, () => AdsControl.Instance.ShowRewardedAd(kind, callback, null), null);
        LoadAdPanel.GameObject.SetActive(true);
    }
}
