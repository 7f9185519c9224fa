using System.Numerics;
using TwinFrames.Engine.Cameras;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Physics2D;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.Scenes;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Art;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Game;
using TwinFrames.Game.Localization;
using TwinFrames.Game.Menu;
using static TwinFrames.Game.Scenes.UiKit;

namespace TwinFrames.Game.Scenes;

/// <summary>
/// The game scene: a HUD bar across the top, the two pictures side by side below it, each seen through its
/// own camera, and the panels (exit, fail, video wait, level complete) that open over them. Both pictures
/// occupy the same world rectangle (16 x 12 units at the origin), so one set of markers serves both; each
/// camera sees its own picture's layer plus the markers' outlines and the shared marks.
/// </summary>
public static class GameScene
{
    public const int PictureLayer1 = 9;
    public const int PictureLayer2 = 10;

    /// <summary>Error marks, the hint overlay and its mask: seen by both picture cameras.</summary>
    public const int SharedLayer = 11;

    public const int ParticlesLayer = 12;

    public const float HudHeight = 72;
    public static readonly Vector2 PictureSize = new(620, 465);
    public static readonly Vector2 Picture1Centre = new(323, 397);
    public static readonly Vector2 Picture2Centre = new(957, 397);

    /// <summary>The band under the pictures holds the mistakes indicator.</summary>
    public const float MistakesY = 80;

    public static readonly Vector2 HintButtonCentre = new(1196, 720 - HudHeight / 2);

    private const float MistakesWidth = 460, FirstSlotX = 246, SlotStep = 44;

    /// <summary>The centre of the mistakes indicator's slot <paramref name="index"/> (from 0), on the screen.</summary>
    public static Vector2 MistakeSlotCentre(int index) => new(640 - MistakesWidth / 2 + FirstSlotX + index * SlotStep, MistakesY);

    private static readonly Vector2 WinPanelCentre = new(640, 360);
    private static readonly Vector2 WinPanelSize = new(640, 430);
    private static readonly Vector2 NextInWinPanel = new(470, 70);

    /// <summary>The centre of the level-complete menu's next-level button, on the screen.</summary>
    public static Vector2 NextButtonCentre => WinPanelCentre - WinPanelSize / 2 + NextInWinPanel;

    private static readonly Color Background = Color.Hex("#2e3a4f");
    private static readonly Color HudColor = Color.Hex("#1f2838").WithAlpha(0.92f);
    private static readonly Color Light = Color.Hex("#f4efe4");

    // The shade of a panel that opens over another one: dark enough that the lower one's title never shows through.
    private static readonly Color StackedShade = new(0.03f, 0.035f, 0.06f, 0.9f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var art = GameArt.Current;
        var levels = LevelList.Current;

        // Each scene lays out the sound manager; the first one made serves the whole run.
        SoundManager.CreateForGame();

        // ---- World: the cameras and the two pictures ----
        var mainCamera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        mainCamera.Transform.LocalPosition = new Vector3(640, 360, -10);
        var main = mainCamera.AddComponent<Camera>();
        main.OrthographicSize = 360;
        main.CullingMask = 0;
        main.ClearColor = Background;
        main.Depth = -10;

        var bounds = new GameObject("PictureBounds");
        var boundsBox = bounds.AddComponent(new BoxCollider2D { Size = new Vector2(LevelList.PictureUnitsWide, LevelList.PictureUnitsHigh) });
        ((BoxCollider2D)boundsBox).Enabled = false;

        var imagen1 = new GameObject("Imagen1") { Layer = PictureLayer1 };
        imagen1.AddComponent<SpriteRenderer>();
        var imagen2 = new GameObject("ImagenDiferencias") { Layer = PictureLayer2 };
        var diferencias = imagen2.AddComponent<SpriteRenderer>();

        // ---- Interface: the HUD ----
        var hud = Canvas("UICanvas", 0);
        var panel1 = PicturePanel(hud.Transform, "ImagePanel1", Picture1Centre, 1);
        var panel2 = PicturePanel(hud.Transform, "ImagePanel2", Picture2Centre, 2);
        PictureFrame(hud.Transform, Picture1Centre);
        PictureFrame(hud.Transform, Picture2Centre);

        var camera1 = PictureCamera("Camera1", PictureLayer1, panel1.GameObject, (BoxCollider2D)boundsBox, out var virtual1);
        var camera2 = PictureCamera("Camera2", PictureLayer2, panel2.GameObject, (BoxCollider2D)boundsBox, out var virtual2);

        var particles = new GameObject("CameraParticulas") { Layer = ParticlesLayer };
        particles.Transform.LocalPosition = new Vector3(100, 0, -10);
        var particleCamera = particles.AddComponent<Camera>();
        particleCamera.OrthographicSize = 6;
        particleCamera.CullingMask = 1 << ParticlesLayer;
        particleCamera.Depth = 5;
        particles.AddComponent<ConfettiBurst>();
        particles.SetActive(false);

        var hintBlock = new GameObject("HintBlock") { Layer = SharedLayer };
        var shade = hintBlock.AddComponent<SpriteRenderer>();
        shade.Sprite = art.White;
        shade.Color = new Color(0.02f, 0.03f, 0.08f, 0.6f);
        shade.MaskInteraction = MaskInteraction.VisibleOutsideMask;
        shade.SortingOrder = 30;
        hintBlock.Transform.LocalScale = new Vector3(LevelList.PictureUnitsWide + 2, LevelList.PictureUnitsHigh + 2, 1);
        hintBlock.SetActive(false);

        var hintTemplate = GameObject.CreateTemplate("HintMask");
        hintTemplate.Layer = SharedLayer;
        hintTemplate.AddComponent(new SpriteMask { Sprite = UnitSprite(art.MaskCircle) });

        var errorTemplate = GameObject.CreateTemplate("ErrorMark");
        errorTemplate.Layer = SharedLayer;
        errorTemplate.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        errorTemplate.AddComponent(new SpriteRenderer { Sprite = UnitSprite(art.ErrorMark), SortingOrder = 25 });
        errorTemplate.AddComponent(new DestroyOnTime { DestroyTime = 1.2f });
        errorTemplate.AddComponent<PopIn>();

        var burstTemplate = GameObject.CreateTemplate("FoundBurst");
        burstTemplate.Layer = SharedLayer;
        burstTemplate.AddComponent(new FoundBurst { Sparkle = UnitSprite(art.Star) });

        var controller = new GameObject("GameManager");
        var gm = controller.AddComponent<GameManager>();

        var bar = Quad(hud.Transform, "HudBar", new Vector2(640, 720 - HudHeight / 2), new Vector2(1280, HudHeight), HudColor, takesPointer: true);
        var exit = Button(bar.Transform, "ExitButton", new Vector2(44, HudHeight / 2), new Vector2(60, 56), ButtonColor.Red, null, art.Exit, gm.Salir);
        var title = Label(bar.Transform, "TextoNivel", "", new Vector2(190, HudHeight / 2), new Vector2(200, 50), 30, Light, TextAlignment.MiddleLeft, bold: true);

        var dots = Group(bar.Transform, "Contador", new Vector2(640, HudHeight / 2), new Vector2(420, 40));
        var row = dots.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        row.ChildAlignment = TextAlignment.MiddleCenter;
        var dotTemplate = Icon(dots.Transform, "Dot", art.DotOff, Vector2.Zero, new Vector2(30, 30));
        dotTemplate.GameObject.SetActive(false);
        var contador = dots.AddComponent<ContadorPuntos>();
        contador.PuntoDiferenciaTemplate = dotTemplate.GameObject;
        contador.PuntoOff = art.DotOff;
        contador.ColorOff = Color.Hex("#8b93a7");
        contador.PuntoOn = art.DotOn;
        contador.ColorOn = Color.Hex("#7ee06a");

        Icon(bar.Transform, "CoinIcon", art.Coin, new Vector2(1000, HudHeight / 2), new Vector2(44, 44));
        var coinLabel = Label(bar.Transform, "Coins", "0", new Vector2(1074, HudHeight / 2), new Vector2(90, 44), 30, Light, TextAlignment.MiddleLeft, bold: true);
        var coins = coinLabel.GameObject.AddComponent<CoinCounter>();

        var hintButton = Button(bar.Transform, "HintButton", new Vector2(HintButtonCentre.X, HudHeight / 2), new Vector2(140, 56), ButtonColor.Orange, null, null, gm.Hint);
        Icon(hintButton.Transform, "Bulb", art.Hint, new Vector2(34, 28), new Vector2(42, 42));
        var withCoins = Group(hintButton.Transform, "BuyWithCoins", new Vector2(98, 28), new Vector2(76, 50));
        Icon(withCoins.Transform, "Coin", art.Coin, new Vector2(16, 25), new Vector2(28, 28));
        Label(withCoins.Transform, "Price", GameManager.HINT_COINS.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(52, 25), new Vector2(44, 40), 26, Color.White, bold: true);
        var withAds = Group(hintButton.Transform, "BuyWithAds", new Vector2(98, 28), new Vector2(76, 50));
        Icon(withAds.Transform, "Video", art.Video, new Vector2(38, 25), new Vector2(40, 40));
        hintButton.GameObject.AddComponent(new BuyHintButton { BuyWithCoins = withCoins, BuyWithAds = withAds });

        var errores = MistakesIndicator(hud.Transform);
        var flyingDot = Icon(hud.Transform, "PuntoVolador", art.DotOn, Vector2.Zero, new Vector2(30, 30));
        flyingDot.Color = contador.ColorOn;
        flyingDot.GameObject.AddComponent<PuntoVolador>();
        flyingDot.GameObject.SetActive(false);

        var tutorial = TutorialOverlay(hud.Transform);
        var abandonar = ExitPanel(hud.Transform, gm);
        var fail = FailPanel(hud.Transform, gm);
        var errorNivel = LevelNotLoadedPanel(hud.Transform, gm);

        // ---- Interface: the level-complete menu and the video wait, above the HUD ----
        var menuCanvas = Canvas("MenuCanvas", 10);
        var menu = LevelCompleteMenu(menuCanvas);
        var overlay = Canvas("OverlayCanvas", 20);
        var loadAd = WaitPanel(overlay.Transform);
        menu.LoadAdPanel = loadAd;

        // ---- Wiring ----
        gm.Imagen1 = imagen1;
        gm.ImegenDiferencias = diferencias;
        gm.LevelData = levels;
        gm.Camera1 = camera1;
        gm.Camera2 = camera2;
        gm.CameraParticulas = particleCamera;
        gm.Menu = menu;
        gm.TextoNivel = title;
        gm.ErrorTemplate = errorTemplate;
        gm.contador = contador;
        gm.HintBlock = hintBlock;
        gm.HintTemplate = hintTemplate;
        gm.HintMaskCircle = UnitSprite(art.MaskCircle);
        gm.HintMaskSquare = UnitSprite(art.MaskSquare);
        gm.HintButton = hintButton.GameObject;
        gm.LoadAdPanel = loadAd;
        gm.Coins = coins;
        gm.MenuAbandonar = abandonar;
        gm.MenuFail = fail;
        gm.MenuErrorNivel = errorNivel;
        gm.ExitButton = exit.GameObject;
        gm.tutorialMenu = tutorial;
        gm.UICanvas = hud.GetComponent<Canvas>();
        gm.FoundBurstTemplate = burstTemplate;
        gm.FlyingDotTemplate = flyingDot.GameObject;
        gm.indicadorErrores = errores;

        panel1.onClick.AddListener(gm, static (g, args) => g.ClickImage(args));
        panel2.onClick.AddListener(gm, static (g, args) => g.ClickImage(args));

        var zoomPan = controller.AddComponent<ZoomPanImage>();
        zoomPan.virtualCamera1 = virtual1;
        zoomPan.virtualCamera2 = virtual2;
        zoomPan.ImagePanel1 = panel1;
        zoomPan.ImagePanel2 = panel2;
    }

    // The panels and buttons laid out below, by size and colour, for painting them ahead.
    private static readonly (float Width, float Height)[] PanelSizes = [(460, 56), (960, 120), (320, 48), (560, 280), (600, 400), (720, 540), (640, 430), (700, 520)];

    private static readonly (float Width, float Height, ButtonColor Color)[] ButtonSizes =
    [
        (60, 56, ButtonColor.Red), (140, 56, ButtonColor.Orange), (220, 72, ButtonColor.Green), (220, 72, ButtonColor.Red),
        (240, 72, ButtonColor.Grey), (340, 80, ButtonColor.Green), (230, 68, ButtonColor.Blue), (230, 68, ButtonColor.Grey),
        (240, 68, ButtonColor.Grey), (250, 76, ButtonColor.Grey), (250, 76, ButtonColor.Green), (440, 80, ButtonColor.Orange),
        (56, 56, ButtonColor.Red),
    ];

    /// <summary>
    /// Paints the art this scene is built from, a piece at each step: the main menu steps through it on its idle
    /// frames, so that "Play" builds the scene from art that is ready instead of painting it in that frame.
    /// </summary>
    public static IEnumerable<Sprite> PaintArt(GameArt art)
    {
        foreach (var (_, sprite) in art.FixedSprites()) yield return sprite;
        foreach (var (width, height) in PanelSizes) yield return art.PanelOfSize(width, height);
        foreach (var (width, height, color) in ButtonSizes) yield return art.Button(width, height, color);
    }

    /// <summary>A sprite one world unit across, from a painted one.</summary>
    private static Sprite UnitSprite(Sprite sprite) =>
        new(sprite.Name + "-unit", sprite.Texture, pixelsPerUnit: MathF.Max(sprite.Region.Width, sprite.Region.Height), region: sprite.Region);

    private static ImagePanel PicturePanel(Transform parent, string name, Vector2 centre, int number)
    {
        var image = Quad(parent, name, centre, PictureSize, Color.Clear, takesPointer: true);
        var panel = image.GameObject.AddComponent<ImagePanel>();
        panel.ImageNumber = number;
        return panel;
    }

    // A thin frame just outside the picture, so the interface never covers it.
    private static void PictureFrame(Transform parent, Vector2 centre)
    {
        const float Thickness = 4;
        var frame = Color.Hex("#f6d27a");
        var half = PictureSize / 2;
        Quad(parent, "FrameTop", centre + new Vector2(0, half.Y + Thickness / 2), new Vector2(PictureSize.X + 2 * Thickness, Thickness), frame);
        Quad(parent, "FrameBottom", centre - new Vector2(0, half.Y + Thickness / 2), new Vector2(PictureSize.X + 2 * Thickness, Thickness), frame);
        Quad(parent, "FrameLeft", centre - new Vector2(half.X + Thickness / 2, 0), new Vector2(Thickness, PictureSize.Y), frame);
        Quad(parent, "FrameRight", centre + new Vector2(half.X + Thickness / 2, 0), new Vector2(Thickness, PictureSize.Y), frame);
    }

    private static Camera PictureCamera(string name, int pictureLayer, GameObject panel, BoxCollider2D bounds, out VirtualCamera virtualCamera)
    {
        var cameraObject = new GameObject(name);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = LevelList.PictureUnitsHigh / 2;
        camera.CullingMask = (1 << LevelItem.MarkerLayer) | (1 << pictureLayer) | (1 << SharedLayer);
        camera.ClearColor = Color.Hex("#141a26");

        var virtualObject = new GameObject("Virtual" + name, cameraObject.Transform);
        virtualCamera = virtualObject.AddComponent<VirtualCamera>();
        virtualCamera.OrthographicSize = LevelList.PictureUnitsHigh / 2;
        virtualObject.AddComponent(new Confiner2D { BoundingShape = bounds });

        var fit = new GameObject("Fit" + name, cameraObject.Transform);
        fit.AddComponent(new CameraImage { Panelfit = panel });
        return camera;
    }

    /// <summary>Five slots under the pictures that fill with the level's mistakes.</summary>
    private static IndicadorErrores MistakesIndicator(Transform parent)
    {
        var art = GameArt.Current;
        var root = Group(parent, "IndicadorErrores", new Vector2(640, MistakesY), new Vector2(MistakesWidth, 56));
        Panel(root.Transform, "Plate", new Vector2(MistakesWidth / 2, 28), new Vector2(MistakesWidth, 56), HudColor);
        Localized(Label(root.Transform, "Title", "", new Vector2(110, 28), new Vector2(190, 44), 24, Light, TextAlignment.MiddleRight, bold: true), "Game.Mistakes");
        var indicator = root.AddComponent<IndicadorErrores>();
        indicator.Slots = new Image[GameManager.ERRORES_PARA_PERDER];
        for (var i = 0; i < indicator.Slots.Length; i++)
            indicator.Slots[i] = Icon(root.Transform, "Slot" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), art.DotOff, new Vector2(FirstSlotX + i * SlotStep, 28), new Vector2(36, 36));
        indicator.SlotOff = art.DotOff;
        indicator.ColorOff = Color.Hex("#6b7388");
        indicator.SlotOn = art.ErrorMark;
        indicator.ColorOn = Color.White;
        return indicator;
    }

    private static TutorialMenu TutorialOverlay(Transform parent)
    {
        var art = GameArt.Current;
        var root = Fill(parent, "TutorialMenu");
        var tutorial = root.AddComponent<TutorialMenu>();
        var panel = Panel(root.Transform, "FondoTutorial", new Vector2(640, 84), new Vector2(960, 120));
        tutorial.FondoTutorial = panel.GameObject;
        tutorial.TextoTutorial = Label(panel.Transform, "TextoTutorial", "", new Vector2(480, 60), new Vector2(900, 104), 30, bold: true);

        // Each help's caption sits on a dark plate, so it reads over any picture.
        var zoom = Group(root.Transform, "TutorialZoom", Picture1Centre, new Vector2(200, 200));
        Icon(zoom.Transform, "Hand", art.Hand, new Vector2(100, 100), new Vector2(110, 110));
        HelpCaption(zoom.Transform, "WheelHint", "Tutorial.WheelZooms");
        zoom.SetActive(false);
        tutorial.TutorialZoom = zoom;

        var pan = Group(root.Transform, "TutorialPan", Picture1Centre, new Vector2(200, 200));
        Icon(pan.Transform, "Hand", art.Hand, new Vector2(100, 100), new Vector2(110, 110));
        HelpCaption(pan.Transform, "DragHint", "Tutorial.DragMoves");
        pan.SetActive(false);
        tutorial.TutorialPan = pan;

        root.SetActive(false);
        return tutorial;
    }

    private static void HelpCaption(Transform parent, string name, string key)
    {
        var plate = Panel(parent, name + "Plate", new Vector2(100, 16), new Vector2(320, 48), HudColor);
        Localized(Label(plate.Transform, name, "", new Vector2(160, 24), new Vector2(300, 40), 24, Light, bold: true), key);
    }

    private static GameObject ExitPanel(Transform parent, GameManager gm)
    {
        var root = Fill(parent, "MenuAbandonar");
        Backdrop(root.Transform, "Shade");
        var panel = Panel(root.Transform, "Panel", new Vector2(640, 380), new Vector2(560, 280));
        Localized(Label(panel.Transform, "Title", "", new Vector2(280, 200), new Vector2(500, 80), 36, bold: true), "Game.ExitQuestion");
        Button(panel.Transform, "SalirCancelar", new Vector2(150, 70), new Vector2(220, 72), ButtonColor.Green, null, null, gm.SalirCancelar, captionKey: "Game.Continue");
        Button(panel.Transform, "SalirAceptar", new Vector2(410, 70), new Vector2(220, 72), ButtonColor.Red, null, null, gm.SalirAceptar, captionKey: "Game.Leave");
        root.SetActive(false);
        return root;
    }

    private static GameObject LevelNotLoadedPanel(Transform parent, GameManager gm)
    {
        var root = Fill(parent, "MenuErrorNivel");
        Backdrop(root.Transform, "Shade");
        var panel = Panel(root.Transform, "Panel", new Vector2(640, 380), new Vector2(560, 280));
        Localized(Label(panel.Transform, "Title", "", new Vector2(280, 190), new Vector2(500, 110), 32, bold: true), "Game.LevelNotLoaded");
        Button(panel.Transform, "ErrorVolver", new Vector2(280, 70), new Vector2(240, 72), ButtonColor.Grey, null, null, gm.ErrorVolver, captionKey: "Game.Home");
        root.SetActive(false);
        return root;
    }

    private static GameObject FailPanel(Transform parent, GameManager gm)
    {
        var art = GameArt.Current;
        var root = Fill(parent, "MenuFail");
        Backdrop(root.Transform, "Shade");
        var panel = Panel(root.Transform, "Panel", new Vector2(640, 370), new Vector2(600, 400));
        Localized(Label(panel.Transform, "Title", "", new Vector2(300, 330), new Vector2(540, 70), 38, bold: true), "Game.FailTitle");
        var text = Group(panel.Transform, "Text", new Vector2(300, 260), new Vector2(540, 60));
        var textCoins = Label(text.Transform, "WithCoins", "", new Vector2(270, 30), new Vector2(540, 60), 26);
        Localized(textCoins, "Game.FailText");
        var textVideo = Label(text.Transform, "WithVideo", "", new Vector2(270, 30), new Vector2(540, 60), 26);
        Localized(textVideo, "Game.FailTextVideo");
        text.AddComponent(new BuyHintButton { Cost = GameManager.CONTINUE_COINS, BuyWithCoins = textCoins.GameObject, BuyWithAds = textVideo.GameObject });
        // Like the hint button, the continue shows the coin price while the balance covers it, else the video symbol.
        var continuar = Button(panel.Transform, "FailContinuar", new Vector2(300, 170), new Vector2(340, 80), ButtonColor.Green, null, null, gm.FailContinuar);
        var withCoins = Group(continuar.Transform, "BuyWithCoins", new Vector2(170, 40), new Vector2(340, 80));
        Icon(withCoins.Transform, "Coin", art.Coin, new Vector2(40, 40), new Vector2(44, 44));
        Label(withCoins.Transform, "Price", GameManager.CONTINUE_COINS.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(92, 40), new Vector2(56, 60), 32, Color.White, bold: true);
        Localized(Label(withCoins.Transform, "Caption", "", new Vector2(230, 40), new Vector2(200, 64), 28, Color.White, bold: true), "Game.Continue");
        var withAds = Group(continuar.Transform, "BuyWithAds", new Vector2(170, 40), new Vector2(340, 80));
        Icon(withAds.Transform, "Video", art.Video, new Vector2(48, 40), new Vector2(48, 48));
        Localized(Label(withAds.Transform, "Caption", "", new Vector2(200, 40), new Vector2(240, 64), 28, Color.White, bold: true), "Game.Continue");
        continuar.GameObject.AddComponent(new BuyHintButton { Cost = GameManager.CONTINUE_COINS, BuyWithCoins = withCoins, BuyWithAds = withAds });
        Button(panel.Transform, "FailReiniciar", new Vector2(170, 70), new Vector2(230, 68), ButtonColor.Blue, null, null, gm.FailReiniciar, captionKey: "Game.Restart");
        Button(panel.Transform, "FailInicio", new Vector2(430, 70), new Vector2(230, 68), ButtonColor.Grey, null, null, gm.FailInicio, captionKey: "Game.Home");
        root.SetActive(false);
        return root;
    }

    private static MenuLoadAd WaitPanel(Transform parent)
    {
        var art = GameArt.Current;
        var root = Fill(parent, "LoadAdPanel");
        var wait = root.AddComponent<MenuLoadAd>();
        // Nearly opaque and larger than the panels it opens over, so none of their titles shows through or around it.
        Backdrop(root.Transform, "Shade", StackedShade);
        var panel = Panel(root.Transform, "Panel", new Vector2(640, 360), new Vector2(720, 540));
        wait.waitIcon = Icon(panel.Transform, "WaitIcon", art.Spinner, new Vector2(360, 330), new Vector2(110, 110)).GameObject;
        var loading = Label(panel.Transform, "Text", "", new Vector2(360, 215), new Vector2(600, 50), 30);
        Localized(loading, "Ads.Loading");
        wait.loadingText = loading.GameObject;
        var noVideo = Label(panel.Transform, "NoVideo", "", new Vector2(360, 280), new Vector2(640, 90), 32, bold: true);
        Localized(noVideo, "Ads.NoVideo");
        noVideo.GameObject.SetActive(false);
        wait.noVideoText = noVideo.GameObject;
        wait.cancelButton = Button(panel.Transform, "CancelLoad", new Vector2(360, 90), new Vector2(240, 68), ButtonColor.Grey, null, null, wait.CancelLoad, captionKey: "Menu.Cancel").GameObject;
        root.SetActive(false);
        return wait;
    }

    private static MenuCanvas LevelCompleteMenu(GameObject canvas)
    {
        var art = GameArt.Current;
        var menu = canvas.AddComponent<MenuCanvas>();

        var win = Fill(canvas.Transform, "WinLevelMenu");
        // A light shade: the finished pictures and the confetti stay bright around the menu.
        Backdrop(win.Transform, "Shade", new Color(0.05f, 0.06f, 0.1f, 0.3f));
        var panel = Panel(win.Transform, "Panel", WinPanelCentre, WinPanelSize);
        menu.TextoNivel = Label(panel.Transform, "TextoNivel", "", new Vector2(320, 370), new Vector2(590, 70), 40, bold: true);
        menu.BarraCofres = ChestTrack(panel.Transform, new Vector2(320, 230));
        menu.BotonInicio = Button(panel.Transform, "BotonInicio", new Vector2(170, 70), new Vector2(250, 76), ButtonColor.Grey, null, art.Home, menu.VolverInicio, captionKey: "Game.Home").GameObject;
        menu.BotonSiguiente = Button(panel.Transform, "BotonSiguiente", NextInWinPanel, new Vector2(250, 76), ButtonColor.Green, null, art.Next, menu.SiguienteNivel, captionKey: "Game.Next").GameObject;
        menu.WinLevelMenu = win;

        // Larger than the level-complete panel, so that it covers it whole.
        var chest = Fill(canvas.Transform, "AbreCofreMenu");
        Backdrop(chest.Transform, "Shade", StackedShade);
        var chestPanel = Panel(chest.Transform, "Panel", new Vector2(640, 360), new Vector2(700, 520));
        Localized(Label(chestPanel.Transform, "Title", "", new Vector2(350, 470), new Vector2(560, 60), 38, bold: true), "Chest.Title");
        var chestIcon = Icon(chestPanel.Transform, "Chest", art.ChestOpen, new Vector2(350, 340), new Vector2(200, 170));
        menu.TextoMonedasSuma = Label(chestPanel.Transform, "TextoMonedasSuma", "+15", new Vector2(320, 225), new Vector2(160, 60), 44, Color.Hex("#e0a81e"), TextAlignment.MiddleRight, bold: true);
        Icon(chestPanel.Transform, "SumaCoin", art.Coin, new Vector2(430, 225), new Vector2(48, 48));

        var balance = Group(chestPanel.Transform, "Balance", new Vector2(350, 160), new Vector2(460, 50));
        Localized(Label(balance.Transform, "Label", "", new Vector2(140, 25), new Vector2(270, 44), 26, alignment: TextAlignment.MiddleRight), "Chest.Balance");
        var balanceCoin = Icon(balance.Transform, "CoinIcon", art.Coin, new Vector2(310, 25), new Vector2(38, 38));
        var counterLabel = Label(balance.Transform, "CoinCofreCounter", "", new Vector2(395, 25), new Vector2(120, 44), 30, alignment: TextAlignment.MiddleLeft, bold: true);
        menu.CoinCofreCounter = counterLabel.GameObject.AddComponent<CoinCounter>();

        var bonus = Button(chestPanel.Transform, "BotonCofreReward", new Vector2(350, 70), new Vector2(440, 80), ButtonColor.Orange, null, null, menu.GetRewardCoins);
        Icon(bonus.Transform, "Video", art.Video, new Vector2(48, 40), new Vector2(50, 50));
        Localized(Label(bonus.Transform, "Caption", "", new Vector2(200, 40), new Vector2(230, 64), 26, Color.White, bold: true), "Chest.WatchVideo");
        Label(bonus.Transform, "Amount", "+" + MenuCanvas.COINS_REWARD.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(352, 40), new Vector2(80, 60), 30, Color.White, TextAlignment.MiddleRight, bold: true);
        Icon(bonus.Transform, "Coin", art.Coin, new Vector2(410, 40), new Vector2(36, 36));
        menu.BotonCofreReward = bonus.GameObject;

        // Where the bonus button was, once the bonus is paid.
        var paid = Group(chestPanel.Transform, "BonusCobrado", new Vector2(350, 70), new Vector2(440, 80));
        Label(paid.Transform, "Amount", "+" + MenuCanvas.COINS_REWARD.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(200, 40), new Vector2(140, 70), 46, Color.Hex("#3d9a2c"), TextAlignment.MiddleRight, bold: true);
        Icon(paid.Transform, "Coin", art.Coin, new Vector2(300, 40), new Vector2(52, 52));
        paid.SetActive(false);
        menu.BonusCobrado = paid;

        var flyingCoin = Icon(canvas.Transform, "MonedaVoladora", art.Coin, Vector2.Zero, new Vector2(40, 40));
        flyingCoin.GameObject.AddComponent<PuntoVolador>();
        flyingCoin.GameObject.SetActive(false);
        var arrival = chest.AddComponent<LlegadaMonedas>();
        arrival.Template = flyingCoin.GameObject;
        arrival.From = chestIcon.GameObject;
        arrival.To = balanceCoin.GameObject;
        menu.LlegadaMonedas = arrival;

        var close = Button(chestPanel.Transform, "CerrarMenu", new Vector2(672, 492), new Vector2(56, 56), ButtonColor.Red, null, art.Close, null);
        close.OnClick.AddListener(menu, m => m.CerrarMenu(chest));
        menu.AbreCofreMenu = chest;

        win.SetActive(false);
        chest.SetActive(false);
        return menu;
    }

    /// <summary>Two chests with their level labels and the bar between them.</summary>
    public static LineaCofres ChestTrack(Transform parent, Vector2 centre)
    {
        var art = GameArt.Current;
        var root = Group(parent, "LineaCofres", centre, new Vector2(560, 150));
        var track = root.AddComponent<LineaCofres>();
        // The bar runs over the whole block of ten levels: the first chest sits at its middle, the second at its end.
        const float BarLeft = 40, BarRight = 500;
        var barCentre = new Vector2((BarLeft + BarRight) / 2, 70);
        Quad(root.Transform, "BarBack", barCentre, new Vector2(BarRight - BarLeft, 26), Color.Hex("#d9d2c2"));
        var fill = Quad(root.Transform, "BarFill", barCentre, new Vector2(BarRight - BarLeft, 26), Color.Hex("#f0b429"));
        fill.FillMethod = FillMethod.Horizontal;
        var barra = root.AddComponent<Barra>();
        barra.Content = fill;
        track.BarraCofre = barra;
        track.Cofre1 = Icon(root.Transform, "Cofre1", art.ChestClosed, new Vector2(barCentre.X, 80), new Vector2(100, 88));
        track.Cofre2 = Icon(root.Transform, "Cofre2", art.ChestClosed, new Vector2(BarRight, 80), new Vector2(100, 88));
        track.TextNivelCofre1 = Label(root.Transform, "TextNivelCofre1", "", new Vector2(barCentre.X, 14), new Vector2(140, 30), 22, bold: true);
        track.TextNivelCofre2 = Label(root.Transform, "TextNivelCofre2", "", new Vector2(BarRight, 14), new Vector2(140, 30), 22, bold: true);
        track.CofreCerrado = art.ChestClosed;
        track.CofreAbierto = art.ChestOpen;
        return track;
    }

    private static void Localized(UILabel label, string key) => label.GameObject.AddComponent(new LocalizedRichTextUI { localizedKey = key });
}
