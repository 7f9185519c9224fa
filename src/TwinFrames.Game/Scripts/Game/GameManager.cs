using System.Collections;
using System.Globalization;
using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Physics2D;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.Routines;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Ads;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Menu;
using TwinFrames.Services.Analytics;

namespace TwinFrames.Game.Game;

/// <summary>
/// The controller of one visit of the game scene: sets up the level after the player's last completed one,
/// turns every tap on the two pictures into a found difference or an error, fails the level at the fifth
/// error, runs the exit and fail panels, hints and the first-level tutorial, and hands a won level over to
/// the level-complete menu.
/// </summary>
public sealed class GameManager : Component
{
    public const int HINT_COINS = 10;

    /// <summary>Price of a continue after a failed level, the same amount as a hint.</summary>
    public const int CONTINUE_COINS = 10;

    // Only the markers' layer (8) is hit by taps.
    private const int MarkerMask = 1 << LevelItem.MarkerLayer;
    public const int ERRORES_PARA_PERDER = 5;

    public enmEstadoJuego EstadoJuego = enmEstadoJuego.PreActivo;
    public GameObject? Imagen1;
    public SpriteRenderer? ImegenDiferencias;
    public LevelList? LevelData;
    public Camera? Camera1;
    public Camera? Camera2;
    public Camera? CameraParticulas;
    public MenuCanvas? Menu;
    public UILabel? TextoNivel;
    public GameObject? ErrorTemplate;
    public ContadorPuntos? contador;
    public GameObject? HintBlock;
    public GameObject? HintTemplate;
    public Sprite? HintMaskCircle;
    public Sprite? HintMaskSquare;
    public GameObject? HintButton;
    public MenuLoadAd? LoadAdPanel;
    public CoinCounter? Coins;
    public GameObject? MenuAbandonar;
    public GameObject? MenuFail;
    public GameObject? MenuErrorNivel;
    public GameObject? ExitButton;
    public TutorialMenu? tutorialMenu;
    public Canvas? UICanvas;
    public int cantDiferenciasTot;
    public int cantDiferenciasAct;
    public int cantErrores;
    public Point[] points = [];
    public int nivel;
    public Point? hintPoint;
    public GameObject? hintMask;
    public int pasoTutorial;

    // The feel of a find and a miss (scene data).
    public GameObject? FoundBurstTemplate;
    public GameObject? FlyingDotTemplate;
    public IndicadorErrores? indicadorErrores;

    private ZoomPanImage? _zoomPan;

    private static GlobalDataManager Datos => GlobalDataManager.Instance;

    private static SoundManager Sound => SoundManager.Instance;

    protected override void Start()
    {
        var firebase = FirebaseManager.Instance;
        if (firebase.Estado == enmEstadoFirebase.Disponible)
        {
            firebase.LogEvent(
                EventIds.event_screen_view,
                new AnalyticsParameter(EventIds.param_screen_name, "Game"),
                new AnalyticsParameter(EventIds.param_screen_class, nameof(GameManager)));
        }
        _zoomPan = GetComponent<ZoomPanImage>();
        Camera1?.GameObject.SetActive(true);
        Camera2?.GameObject.SetActive(true);
        HintBlock?.SetActive(false);
        CameraParticulas?.GameObject.SetActive(false);
        Menu?.GameObject.SetActive(true);
        tutorialMenu?.GameObject.SetActive(false);
        InitGame();
        StartRoutine(ReportFirstFrame());
    }

    // How long a level start keeps the player waiting, from the press to its first frame on screen, and how
    // much memory the game holds then (the level-start benchmark reads both).
    private IEnumerator ReportFirstFrame()
    {
        var requestedAt = Datos.sceneRequestedAt;
        Datos.sceneRequestedAt = 0;
        yield return Wait.EndOfFrame;
        if (requestedAt == 0) yield break;
        var waited = System.Diagnostics.Stopwatch.GetElapsedTime(requestedAt);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level {nivel} drawn {waited.TotalMilliseconds:0.0} ms after its start was asked for; working set {Environment.WorkingSet / (1024 * 1024)} MB"));
    }

    private void InitGame()
    {
        nivel = Datos.UltimoNivel + 1;
        if (TextoNivel is not null) TextoNivel.Text = World.Localization.GetText("Game.Level") + " " + nivel.ToString(CultureInfo.InvariantCulture);
        if (LevelData is null || Imagen1 is null || nivel > LevelData.levelList.Length) return;

        var entry = LevelData.levelList[nivel - 1];
        if (!entry.TryPaint(out _))
        {
            NivelNoCargado();
            return;
        }
        if (Imagen1.GetComponent<SpriteRenderer>() is { } first) first.Sprite = entry.Imagen1;
        if (ImegenDiferencias is not null) ImegenDiferencias.Sprite = entry.Imagen2;

        var copy = GameObject.Instantiate(entry.Points, Imagen1.Transform);
        points = [.. copy.GetComponentsInChildren<Point>()];
        cantDiferenciasTot = copy.Transform.ChildCount;
        cantDiferenciasAct = 0;
        cantErrores = 0;
        contador?.InitContador(cantDiferenciasTot);
        indicadorErrores?.SetErrores(0);

        // The next level paints in the background while this one is played.
        if (nivel < LevelData.levelList.Length) LevelData.levelList[nivel].Prepare();

        if (nivel == 1)
        {
            EstadoJuego = enmEstadoJuego.Tutorial;
            SetTutorial();
            ExitButton?.SetActive(false);
            HintButton?.SetActive(false);
            // No mistakes can be made in the tutorial, and its texts use the band under the pictures.
            indicadorErrores?.GameObject.SetActive(false);
        }
        else
        {
            EstadoJuego = enmEstadoJuego.Activo;
        }
    }

    protected override void OnDestroy()
    {
        // The pictures' textures go with the scene; a restart paints them again.
        if (LevelData is not null && nivel >= 1 && nivel <= LevelData.levelList.Length) LevelData.levelList[nivel - 1].ReleasePictures();
    }

    /// <summary>A tap on one of the pictures (from its panel).</summary>
    public void ClickImage(ClickImageEventArgs args)
    {
        if (!(EstadoJuego == enmEstadoJuego.Activo || (EstadoJuego == enmEstadoJuego.Tutorial && hintPoint is not null))) return;
        var camera = args.Image == 1 ? Camera1 : Camera2;
        if (camera is null) return;
        var world = camera.ScreenToWorldPoint(new Vector3(args.Pos.X, args.Pos.Y, 0));
        var point = checkTouch(new Vector2(world.X, world.Y));
        if (hintPoint is not null && point != hintPoint) return;

        if (point is not null)
        {
            if (point.Clicked) return;
            point.ShowOk();
            cantDiferenciasAct += 1;
            contador?.SumaPunto();
            Sound.PlaySingle(Sound.TocaOk);
            CelebrateFind(point, args.Pos);

            if (hintPoint is not null)
            {
                HintBlock?.SetActive(false);
                if (hintMask is not null) GameObject.Destroy(hintMask);
                hintPoint = null;
                hintMask = null;
                if (EstadoJuego == enmEstadoJuego.Tutorial)
                {
                    tutorialMenu?.HideTutorial();
                    Invoke(nameof(SetTutorial), 1f);
                }
                else
                {
                    HintButton?.SetActive(true);
                }
            }

            if (cantDiferenciasAct >= cantDiferenciasTot)
            {
                FirebaseManager.Instance.CrashLog("GameManager - Fin juego");
                EstadoJuego = enmEstadoJuego.Terminado;
                Datos.FinNivel();
                StartRoutine(AnimWin());
                Datos.CheckShowReviewAndroid();
            }
            return;
        }

        if (ErrorTemplate is not null && Imagen1 is not null)
        {
            var mark = GameObject.Instantiate(ErrorTemplate, Imagen1.Transform);
            mark.Transform.Position = new Vector3(world.X, world.Y, 0);
        }
        cantErrores += 1;
        indicadorErrores?.SetErrores(cantErrores);
        Sound.PlaySingle(Sound.TocaError);
        if (cantErrores >= ERRORES_PARA_PERDER)
        {
            EstadoJuego = enmEstadoJuego.Pausado;
            MenuFail?.SetActive(true);
            SetImageCameras(false);
        }
    }

    // A burst around the difference (seen on both pictures) and a dot flying from the tap to the counter;
    // a player who asked for reduced motion gets the dot without the burst.
    private void CelebrateFind(Point point, Vector2 tap)
    {
        if (FoundBurstTemplate is not null && Imagen1 is not null && !World.Tweens.ReducedMotion)
        {
            var burst = GameObject.Instantiate(FoundBurstTemplate, Imagen1.Transform);
            burst.Transform.Position = point.Transform.Position;
            if (burst.GetComponent<FoundBurst>() is { } feel)
            {
                var scale = point.Transform.LocalScale;
                feel.Radius = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / 2;
            }
        }
        if (FlyingDotTemplate is not null && contador is { cantPuntos: > 0 } && UICanvas is not null)
        {
            var flying = GameObject.Instantiate(FlyingDotTemplate, UICanvas.Transform);
            flying.SetActive(true);
            if (flying.GetComponent<PuntoVolador>() is { } flight)
            {
                flight.From = tap;
                flight.Target = contador.puntos[contador.cantPuntos - 1];
            }
        }
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Engine.Input.Key.Escape)) BackKey();
    }

    // The back key works as the exit button and its cancel, wherever that button could be pressed: not in the
    // tutorial (it is hidden), on the fail panel, while a video loads or plays, or once the level-complete menu is up.
    private void BackKey()
    {
        if (World.Time.TimeScale == 0 || LoadAdPanel is { GameObject.ActiveSelf: true }) return;
        if (MenuAbandonar is { ActiveSelf: true })
        {
            SalirCancelar();
            return;
        }
        if (MenuFail is { ActiveSelf: true } || ExitButton is not { ActiveInHierarchy: true } || UICanvas is { Enabled: false }) return;
        Salir();
    }

    /// <summary>The marker under a world point, if any.</summary>
    public Point? checkTouch(Vector2 worldPoint)
    {
        var hit = World.Physics.Raycast(worldPoint, Vector2.Zero, 100f, MarkerMask);
        if (!hit.Hit || hit.Collider is null || hit.Collider.IsDestroyed) return null;
        return hit.Collider.GameObject.CompareTag(LevelItem.MarkerTag) ? hit.Collider.GetComponent<Point>() : null;
    }

    private IEnumerator AnimWin()
    {
        yield return Wait.Seconds(1.8f);
        yield return Wait.EndOfFrame;
        Sound.PlaySingle(Sound.GanaNivel);
        CameraParticulas?.GameObject.SetActive(true);
        // The picture cameras stay on: the finished pictures show behind the level-complete menu's light shade.
        SetImageCameras(true);
        if (UICanvas is not null) UICanvas.Enabled = false;
        yield return Wait.EndOfFrame;
        Menu?.ShowMenuWin(Datos.UltimoNivel >= (LevelData?.levelList.Length ?? 0));
    }

    // ---- A level whose pictures cannot be painted ----

    // Nothing of the player's changes: the panel says so and leads back to the main menu.
    private void NivelNoCargado()
    {
        EstadoJuego = enmEstadoJuego.Pausado;
        SetImageCameras(false);
        ExitButton?.SetActive(false);
        HintButton?.SetActive(false);
        MenuErrorNivel?.SetActive(true);
    }

    public void ErrorVolver()
    {
        Sound.PlayBoton();
        GlobalDataManager.LoadScene(SceneNames.MainMenuIndex, false);
    }

    // ---- Exit confirmation ----

    // A won level stays won: the exit panel opened during the win delay pauses nothing and its cancel
    // must not make the level playable again (misses, a fail panel, paid continues and hints).
    public void Salir()
    {
        Sound.PlayBoton();
        MenuAbandonar?.SetActive(true);
        SetImageCameras(false);
        if (EstadoJuego != enmEstadoJuego.Terminado) EstadoJuego = enmEstadoJuego.Pausado;
    }

    public void SalirCancelar()
    {
        Sound.PlayBoton();
        SetImageCameras(true);
        MenuAbandonar?.SetActive(false);
        if (EstadoJuego != enmEstadoJuego.Terminado) EstadoJuego = enmEstadoJuego.Activo;
    }

    public void SalirAceptar()
    {
        Sound.PlayBoton();
        GlobalDataManager.LoadScene(SceneNames.MainMenuIndex, false);
    }

    // ---- Fail panel ----

    public void FailContinuar()
    {
        if (EstadoJuego == enmEstadoJuego.Terminado) return;
        if (Datos.Coins < CONTINUE_COINS)
        {
            LoadRewardedAd(enmRewardedAdsType.Replay, RewardContinuar);
            return;
        }
        Sound.PlayBoton();
        Datos.AddCoins(-CONTINUE_COINS);
        Coins?.UpdateCounter(true);
        // The hint button stayed up through the fail panel: its price may no longer be covered.
        HintButton?.GetComponent<BuyHintButton>()?.SetButton();
        RewardContinuar();
    }

    private void RewardContinuar()
    {
        if (EstadoJuego == enmEstadoJuego.Terminado) return;
        MenuFail?.SetActive(false);
        cantErrores = 0;
        indicadorErrores?.SetErrores(0);
        SetImageCameras(true);
        EstadoJuego = enmEstadoJuego.Activo;
    }

    public void FailInicio()
    {
        Sound.PlayBoton();
        GlobalDataManager.LoadScene(SceneNames.MainMenuIndex, false);
    }

    public void FailReiniciar()
    {
        Sound.PlayBoton();
        GlobalDataManager.LoadScene(SceneNames.GameIndex, false);
    }

    // ---- Rewarded videos ----

    private void LoadRewardedAd(enmRewardedAdsType kind, Action callback)
    {
        var cameraOn = Camera1?.Enabled ?? false;
        var ads = AdsControl.Instance;
        if (ads.IsRewardLoaded(kind))
        {
            ads.ShowRewardedAd(kind, callback, null);
            return;
        }
        SetImageCameras(false);
        if (LoadAdPanel is null) return;
        LoadAdPanel.GameObject.SetActive(true);
        LoadAdPanel.InitLoad(
            kind,
            () =>
            {
                AdsControl.Instance.ShowRewardedAd(kind, callback, null);
                SetImageCameras(cameraOn);
            },
            _ => SetImageCameras(cameraOn));
    }

    private void SetImageCameras(bool enable)
    {
        if (Camera1 is not null) Camera1.Enabled = enable;
        if (Camera2 is not null) Camera2.Enabled = enable;
    }

    // ---- Hints ----

    public void Hint()
    {
        if (EstadoJuego != enmEstadoJuego.Activo || hintPoint is not null) return;
        var firebase = FirebaseManager.Instance;
        if (firebase.Estado == enmEstadoFirebase.Disponible)
            firebase.LogEvent(EventIds.event_show_hint, new AnalyticsParameter(EventIds.param_level, nivel));
        if (Datos.Coins < HINT_COINS)
        {
            LoadRewardedAd(enmRewardedAdsType.Hint, showHint);
            return;
        }
        Sound.PlayBoton();
        Datos.AddCoins(-HINT_COINS);
        Coins?.UpdateCounter(true);
        showHint();
    }

    public void showHint()
    {
        var point = Array.Find(points, p => !p.Clicked);
        if (point is null) return;
        _zoomPan?.ResetZoom();
        HintBlock?.SetActive(true);
        hintPoint = point;
        HintButton?.SetActive(false);

        // The mask is placed from the marker's scale before its pulse changes it.
        var scale = point.Transform.LocalScale;
        point.ShowHint();
        if (HintTemplate is null || Imagen1 is null) return;
        hintMask = GameObject.Instantiate(HintTemplate, Imagen1.Transform);
        hintMask.Transform.Position = point.Transform.Position;
        hintMask.Transform.Rotation = point.Transform.Rotation;
        hintMask.Transform.LocalScale = new Vector3(scale.X + 1, scale.Y + 1, scale.Z);
        hintMask.Transform.Position = InsidePicture(point.Transform.Position, new Vector2(scale.X + 1, scale.Y + 1), point.Transform.Rotation);
        if (hintMask.GetComponentInChildren<SpriteMask>(includeInactive: true) is { } mask)
        {
            switch (point.GetComponent<Collider2D>())
            {
                case BoxCollider2D:
                    mask.Sprite = HintMaskSquare;
                    break;
                case CircleCollider2D:
                    mask.Sprite = HintMaskCircle;
                    break;
            }
        }
    }

    // The spotlight is a unit larger than its marker: near the picture's edge it moves inwards by up to half a
    // unit, so the edge never cuts it and it still covers the whole difference.
    private static Vector3 InsidePicture(Vector3 centre, Vector2 size, float degrees)
    {
        var radians = degrees * MathF.PI / 180;
        var (sin, cos) = (MathF.Abs(MathF.Sin(radians)), MathF.Abs(MathF.Cos(radians)));
        var half = new Vector2(cos * size.X + sin * size.Y, sin * size.X + cos * size.Y) / 2;
        var picture = LevelItem.PictureRect;
        var x = half.X * 2 < picture.Width ? Math.Clamp(centre.X, picture.X + half.X, picture.XMax - half.X) : centre.X;
        var y = half.Y * 2 < picture.Height ? Math.Clamp(centre.Y, picture.Y + half.Y, picture.YMax - half.Y) : centre.Y;
        return new Vector3(x, y, centre.Z);
    }

    // ---- First-level tutorial ----

    public void SetTutorial()
    {
        var step = pasoTutorial;
        pasoTutorial += 1;
        var firebase = FirebaseManager.Instance;
        switch (step)
        {
            case 0:
                tutorialMenu?.GameObject.SetActive(true);
                tutorialMenu?.SetTutorial(1);
                StartRoutine(waitTutorial());
                if (firebase.Estado == enmEstadoFirebase.Disponible) firebase.LogEvent(EventIds.event_tutorial_begin);
                break;
            case 1:
                if (_zoomPan is not null) _zoomPan.TutorialZoom = true;
                tutorialMenu?.SetTutorial(2);
                break;
            case 2:
                _zoomPan?.SetPanTutorial();
                tutorialMenu?.SetTutorial(3);
                break;
            case 3:
                _zoomPan?.ResetZoom();
                tutorialMenu?.SetTutorial(4);
                showHint();
                break;
            case 4:
                tutorialMenu?.SetTutorial(5);
                showHint();
                if (firebase.Estado == enmEstadoFirebase.Disponible) firebase.LogEvent(EventIds.event_tutorial_complete);
                break;
        }
    }

    private IEnumerator waitTutorial()
    {
        yield return Wait.EndOfFrame;
        showHint();
    }

    public void ZoomTutorialComplete() => SetTutorial();

    public void PanTutorialComplete() => SetTutorial();

    public void HidePanTutorialHelp() => tutorialMenu?.HidePanHelp();

    public void HideZoomTutorialHelp() => tutorialMenu?.HideZoomHelp();
}
