using System.Collections;
using System.Globalization;
using System.Numerics;
using TwinFrames.Engine.Input;
using TwinFrames.Engine.Localization;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Tweening;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Art;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Scenes;
using TwinFrames.Services.Analytics;

namespace TwinFrames.Game.Menu;

/// <summary>
/// The main menu: the next level with its start button, the chest track and the coin balance, or the
/// end-of-game panel once every level is done; the settings and quit panels, the back key, and a bobbing
/// hand that shows a new player where to start. At most one panel is up at a time: every opening
/// operation refuses while one is open.
/// </summary>
public sealed class MainMenuManager : Component
{
    public const float TUTORIAL_DELAY = 2f;
    public const float HAND_TRAVEL = 50f;
    public const float HAND_LEG_SECONDS = 0.5f;

    public UILabel? TextoNivel;
    public GameObject? MenuSettings;
    public GameObject? MenuQuit;
    public CoinCounter? coins;
    public LevelList? levelList;
    public GameObject? EndGame;
    public GameObject? BotonInicioNivel;
    public GameObject? LineaCofres;
    public GameObject? ManoTutorial;

    [NotCopied]
    private LocalizationService? _subscribed;

    private static GlobalDataManager Datos => GlobalDataManager.Instance;

    protected override void OnEnable()
    {
        // Asking for the service would bring it up; one that does not exist yet has no change to report.
        if (World.HasLocalization) Subscribe(World.Localization);
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.LanguageChanged -= OnChangeLanguage;
        _subscribed = null;
    }

    protected override void Start()
    {
        var firebase = FirebaseManager.Instance;
        if (firebase.Estado == enmEstadoFirebase.Disponible)
        {
            firebase.LogEvent(
                EventIds.event_screen_view,
                new AnalyticsParameter(EventIds.param_screen_name, SceneNames.MainMenu),
                new AnalyticsParameter(EventIds.param_screen_class, nameof(MainMenuManager)));
        }

        var next = Datos.UltimoNivel + 1;
        var levels = levelList?.levelList.Length ?? 0;
        if (levels >= next)
        {
            if (TextoNivel is not null) TextoNivel.Text = LevelTitle(World.Localization, next);
            EndGame?.SetActive(false);
            BotonInicioNivel?.SetActive(true);
            LineaCofres?.SetActive(true);
            // The next level paints in the background while the menu is shown, so "Play" starts it at once.
            levelList!.levelList[next - 1].Prepare();
        }
        else
        {
            if (firebase.Estado == enmEstadoFirebase.Disponible) firebase.LogEvent(EventIds.event_end_game);
            EndGame?.SetActive(true);
            BotonInicioNivel?.SetActive(false);
            LineaCofres?.SetActive(false);
        }

        // The title was just read through the service, so it exists now even if it did not when the menu was
        // enabled; without this, a language picked later would leave the title in the old one.
        if (_subscribed is null) Subscribe(World.Localization);

        if (next == 1) Invoke(nameof(StartTutorial), TUTORIAL_DELAY);
        StartRoutine(PaintGameArt(levels >= next ? levelList!.levelList[next - 1] : null));
        CodeWarmUp.LevelPlay();
    }

    // The game scene's art is painted a piece a frame while the menu waits for the player, and it and the next
    // level's pictures are put on the graphics card meanwhile, so "Play" finds everything ready.
    private IEnumerator PaintGameArt(LevelItem? nextLevel)
    {
        foreach (var sprite in GameScene.PaintArt(GameArt.For(World)))
        {
            World.UploadAhead(sprite.Texture);
            yield return null;
        }
        if (nextLevel is null) yield break;
        while (nextLevel.PaintingStarted && !nextLevel.PaintingEnded) yield return null;
        if (!nextLevel.PicturesPainted) yield break;
        World.UploadAhead(nextLevel.Imagen1.Texture);
        World.UploadAhead(nextLevel.Imagen2.Texture);
    }

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(Key.Escape)) return;
        if (IsOpen(MenuQuit)) CloseQuitMenu();
        else OpenQuit();
    }

    private void StartTutorial()
    {
        if (ManoTutorial is null) return;
        ManoTutorial.SetActive(true);
        // The hand points without bobbing for a player who asked for reduced motion.
        if (World.Tweens.ReducedMotion) return;
        World.Tweens.MoveBy(ManoTutorial, new Vector3(0, HAND_TRAVEL, 0), HAND_LEG_SECONDS).Loop(LoopType.PingPong).Ease(Ease.Linear);
    }

    public void StartLevel()
    {
        if (isMenuActive()) return;
        SoundManager.Instance.PlayBoton();
        GlobalDataManager.LoadScene(SceneNames.GameIndex, false);
    }

    public void OpenSettings()
    {
        if (isMenuActive()) return;
        SoundManager.Instance.PlayBoton();
        MenuSettings?.SetActive(true);
    }

    private bool isMenuActive() => IsOpen(MenuSettings) || IsOpen(MenuQuit);

    private void OpenQuit()
    {
        if (isMenuActive()) return;
        SoundManager.Instance.PlayBoton();
        MenuQuit?.SetActive(true);
    }

    public void CloseQuitMenu()
    {
        SoundManager.Instance.PlayBoton();
        MenuQuit?.SetActive(false);
    }

    public void QuitApp()
    {
        SoundManager.Instance.PlayBoton();
        World.Application.Quit();
    }

    private void OnChangeLanguage(LocalizationService service)
    {
        if (TextoNivel is not null) TextoNivel.Text = LevelTitle(service, Datos.UltimoNivel + 1);
    }

    private void Subscribe(LocalizationService service)
    {
        if (_subscribed == service) return;
        if (_subscribed is not null) _subscribed.LanguageChanged -= OnChangeLanguage;
        _subscribed = service;
        service.LanguageChanged += OnChangeLanguage;
    }

    private static bool IsOpen(GameObject? panel) => panel is { ActiveSelf: true };

    private static string LevelTitle(LocalizationService service, int level) =>
        service.GetText("Game.Level") + " " + level.ToString(CultureInfo.InvariantCulture);
}
