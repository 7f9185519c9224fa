using System.Numerics;
using TwinFrames.Engine;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.Scenes;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Ads;
using TwinFrames.Game.Art;
using TwinFrames.Game.Localization;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Menu;
using static TwinFrames.Game.Scenes.UiKit;

namespace TwinFrames.Game.Scenes;

/// <summary>
/// The boot screen: the main menu's soft backdrop, the word mark in the middle, and below it a slim
/// loading bar on a dark rail. The update offer opens over it when there is one. Nothing here is slow to
/// make, so it is on screen at once while the game starts behind it.
/// </summary>
public static class SplashScene
{
    public static readonly Vector2 BarCentre = new(640, 210);
    public static readonly Vector2 BarSize = new(520, 16);

    private static readonly Vector2 UpdatePanelCentre = new(640, 360);
    private static readonly Vector2 UpdatePanelSize = new(620, 340);
    private static readonly Vector2 UpdateLaterInPanel = new(165, 62);
    private static readonly Vector2 UpdateNowInPanel = new(455, 62);
    private static readonly Vector2 UpdateButtonSize = new(250, 72);

    /// <summary>Where the update offer's buttons are on the virtual screen (origin bottom-left).</summary>
    public static Vector2 UpdateLaterCentre => UpdatePanelCentre - UpdatePanelSize / 2 + UpdateLaterInPanel;

    public static Vector2 UpdateNowCentre => UpdatePanelCentre - UpdatePanelSize / 2 + UpdateNowInPanel;

    private static readonly Color Top = Color.Hex("#2f4d7a");
    private static readonly Color Rail = Color.Hex("#1b2a44").WithAlpha(0.55f);
    private static readonly Color Gold = Color.Hex("#f6d27a");

    /// <summary>
    /// Paints the boot screen's art side by side on other threads, so that <see cref="Build"/>, run meanwhile,
    /// finds it ready or waits for it instead of painting it all one piece after another.
    /// </summary>
    public static Task PaintAhead(World world)
    {
        var art = GameArt.For(world);
        return Task.WhenAll(
            Task.Run(MainMenuScene.PaintedBackdrop),
            Task.Run(() => art.PanelOfSize(MainMenuScene.LogoFrameSize.X, MainMenuScene.LogoFrameSize.Y)),
            Task.Run(() => art.DotOn),
            Task.Run(() => art.PanelOfSize(UpdatePanelSize.X, UpdatePanelSize.Y)),
            Task.Run(() => art.Star),
            Task.Run(() => art.Button(UpdateButtonSize.X, UpdateButtonSize.Y, ButtonColor.Grey)),
            Task.Run(() => art.Button(UpdateButtonSize.X, UpdateButtonSize.Y, ButtonColor.Green)));
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(640, 360, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 360;
        camera.ClearColor = Top;

        var backdrop = new GameObject("Fondo");
        backdrop.Transform.LocalPosition = new Vector3(640, 360, 0);
        var backdropSprite = MainMenuScene.PaintedBackdrop();
        backdrop.Transform.LocalScale = new Vector3(1280 / backdropSprite.Size.X, 720 / backdropSprite.Size.Y, 1);
        backdrop.AddComponent(new SpriteRenderer { Sprite = backdropSprite, SortingOrder = -100 });

        var canvas = Canvas("SplashCanvas", 0);
        var root = canvas.Transform;
        MainMenuScene.Logo(root, new Vector2(640, 400));

        // The bar: a rail a little larger than the fill, the fill gliding to the boot's value.
        Quad(root, "BarraFondo", BarCentre, BarSize + new Vector2(8, 8), Rail);
        var fill = Quad(root, "BarraRelleno", BarCentre, BarSize, Gold);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var bar = new GameObject("Barra");
        var barra = bar.AddComponent<Barra>();
        bar.AddComponent(new BarraSuave { barra = barra, Content = fill });

        var controller = new GameObject("SplashScreen");
        var updateManager = new GameObject("UpdateManager").AddComponent<UpdateManager>();
        updateManager.MenuUpdate = UpdatePanel(root, updateManager);
        var consent = new GameObject("UmpManager").AddComponent<UmpManager>();
        controller.AddComponent(new SplashScreen { progress = barra, updateManager = updateManager, ConsentManager = consent });
    }

    // The offer of a newer version: a card over the dimmed boot screen with the update and not-now buttons.
    private static GameObject UpdatePanel(Transform parent, UpdateManager updateManager)
    {
        var art = GameArt.Current;
        var root = Fill(parent, nameof(UpdateManager.MenuUpdate));
        Backdrop(root.Transform, "Shade");
        var panel = Panel(root.Transform, "Panel", UpdatePanelCentre, UpdatePanelSize);
        Icon(panel.Transform, "Icono", art.Star, new Vector2(310, 272), new Vector2(64, 64));
        Localized(Label(panel.Transform, "Titulo", "", new Vector2(310, 206), new Vector2(560, 56), 38, bold: true), "Update.Title");
        Localized(Label(panel.Transform, "Texto", "", new Vector2(310, 148), new Vector2(540, 64), 24), "Update.Text");
        Button(panel.Transform, "UpdateLater", UpdateLaterInPanel, UpdateButtonSize, ButtonColor.Grey, "", null, updateManager.CancelUpdate, captionKey: "Update.Later");
        Button(panel.Transform, "UpdateNow", UpdateNowInPanel, UpdateButtonSize, ButtonColor.Green, "", null, updateManager.StartUpdate, captionKey: "Update.Now");
        root.SetActive(false);
        return root;
    }

    private static void Localized(UILabel label, string key) => label.GameObject.AddComponent(new LocalizedRichTextUI { localizedKey = key });
}
