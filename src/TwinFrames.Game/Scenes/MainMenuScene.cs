using System.Numerics;
using TwinFrames.Engine;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.Scenes;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Art;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Localization;
using TwinFrames.Game.Menu;
using static TwinFrames.Game.Scenes.UiKit;

namespace TwinFrames.Game.Scenes;

/// <summary>
/// The main menu: a soft painted backdrop; the coin balance top left and the settings button top right;
/// the logo; the next level's title over a big green start button, with a hand that points at it for a
/// new player; the chest track on a paper card below. When every level is done, a congratulation card
/// stands where the button and the track were. The settings and quit panels open over everything.
/// </summary>
public static class MainMenuScene
{
    public static readonly Vector2 StartButtonCentre = new(640, 370);
    public static readonly Vector2 StartButtonSize = new(340, 104);

    private static readonly Color Top = Color.Hex("#2f4d7a");
    private static readonly Color Bottom = Color.Hex("#63b0cf");
    private static readonly Color Light = Color.Hex("#fdf8ee");
    private static readonly Color Pill = Color.Hex("#1f2838").WithAlpha(0.55f);
    private static readonly Color FrameGold = Color.Hex("#f6d27a");

    private static readonly WorldLocal<Sprite?> Backdrops = new();

    /// <summary>The word mark's two little framed pictures.</summary>
    internal static readonly Vector2 LogoFrameSize = new(104, 84);

    public static void Build(Scene scene)
    {
        _ = scene;
        var art = GameArt.Current;

        // Each scene lays out the sound manager; the first one made serves the whole run.
        SoundManager.CreateForGame();

        // ---- World: the camera (one unit is one virtual pixel) and the backdrop ----
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(640, 360, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 360;
        camera.ClearColor = Top;

        var backdrop = new GameObject("Fondo");
        backdrop.Transform.LocalPosition = new Vector3(640, 360, 0);
        var backdropSprite = PaintedBackdrop();
        backdrop.Transform.LocalScale = new Vector3(1280 / backdropSprite.Size.X, 720 / backdropSprite.Size.Y, 1);
        backdrop.AddComponent(new SpriteRenderer { Sprite = backdropSprite, SortingOrder = -100 });

        // ---- Interface ----
        var canvas = Canvas("MenuCanvas", 0);
        var root = canvas.Transform;
        var controller = new GameObject("MainMenuManager");
        var menu = controller.AddComponent<MainMenuManager>();

        // Top row: the balance on the left, the settings button on the right.
        var pill = Panel(root, "CoinBalance", new Vector2(120, 664), new Vector2(190, 62), Pill);
        Icon(pill.Transform, "CoinIcon", art.Coin, new Vector2(34, 31), new Vector2(46, 46));
        var coinLabel = Label(pill.Transform, "Coins", "", new Vector2(118, 31), new Vector2(110, 50), 32, Light, TextAlignment.MiddleLeft, bold: true);
        menu.coins = coinLabel.GameObject.AddComponent<CoinCounter>();
        Button(root, nameof(MainMenuManager.OpenSettings), new Vector2(1216, 664), new Vector2(72, 64), ButtonColor.Blue, null, art.Settings, menu.OpenSettings);

        Logo(root, new Vector2(640, 580));

        menu.TextoNivel = Label(root, "TextoNivel", "", new Vector2(640, 466), new Vector2(600, 64), 46, Light, bold: true);
        menu.BotonInicioNivel = Button(root, nameof(MainMenuManager.BotonInicioNivel), StartButtonCentre, StartButtonSize, ButtonColor.Green, "", art.Next, menu.StartLevel, 48, captionKey: "Menu.Play").GameObject;

        // The paper card behind the track belongs to it, so that it goes when the track is hidden.
        var track = GameScene.ChestTrack(root, new Vector2(640, 160)).GameObject;
        var trackSize = track.RectTransform!.SizeDelta;
        var card = Panel(track.Transform, "Tarjeta", trackSize / 2, new Vector2(640, 196));
        card.RaycastTarget = false;
        card.Transform.SetSiblingIndex(0);
        menu.LineaCofres = track;

        menu.EndGame = EndGamePanel(root);

        // Below the button's lower right corner: the bob lifts it onto the button.
        var hand = Icon(root, nameof(MainMenuManager.ManoTutorial), art.Hand, StartButtonCentre + new Vector2(130, -88), new Vector2(110, 110));
        hand.GameObject.SetActive(false);
        menu.ManoTutorial = hand.GameObject;

        // ---- Panels over everything ----
        menu.MenuSettings = SettingsPanel.Build(root);
        menu.MenuQuit = QuitPanel(root, menu);

        menu.levelList = LevelList.IsLoaded ? LevelList.Current : null;
    }

    // The name between two little framed pictures that differ in one detail, as the levels do.
    internal static void Logo(Transform parent, Vector2 centre)
    {
        var logo = Group(parent, "Logo", centre, new Vector2(760, 130));
        LogoPicture(logo.Transform, "MarcoIzquierdo", new Vector2(62, 65), Color.Hex("#ef6f5e"));
        LogoPicture(logo.Transform, "MarcoDerecho", new Vector2(698, 65), Color.Hex("#ffd23f"));
        Label(logo.Transform, "Sombra", "TwinFrames", new Vector2(384, 61), new Vector2(520, 110), 86, Color.Hex("#1b2a44").WithAlpha(0.6f), bold: true, rich: false);
        Label(logo.Transform, "Titulo", "TwinFrames", new Vector2(380, 65), new Vector2(520, 110), 86, Light, bold: true, rich: false);
    }

    private static void LogoPicture(Transform parent, string name, Vector2 centre, Color sun)
    {
        var art = GameArt.Current;
        var frame = Panel(parent, name, centre, LogoFrameSize, FrameGold);
        Quad(frame.Transform, "Cielo", new Vector2(52, 42), new Vector2(86, 66), Color.Hex("#9fd8f2"));
        Quad(frame.Transform, "Prado", new Vector2(52, 20), new Vector2(86, 22), Color.Hex("#6cbf5a"));
        Icon(frame.Transform, "Sol", art.DotOn, new Vector2(74, 58), new Vector2(22, 22)).Color = sun;
    }

    private static GameObject EndGamePanel(Transform parent)
    {
        var art = GameArt.Current;
        var panel = Panel(parent, nameof(MainMenuManager.EndGame), new Vector2(640, 262), new Vector2(700, 330));
        Icon(panel.Transform, "Cofre", art.ChestOpen, new Vector2(350, 250), new Vector2(130, 110));
        Localized(Label(panel.Transform, "Titulo", "", new Vector2(350, 160), new Vector2(640, 64), 44, bold: true), "Menu.EndGame.Title");
        Localized(Label(panel.Transform, "Texto", "", new Vector2(350, 76), new Vector2(620, 100), 28), "Menu.EndGame.Text");
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static GameObject QuitPanel(Transform parent, MainMenuManager menu)
    {
        var root = Fill(parent, nameof(MainMenuManager.MenuQuit));
        Backdrop(root.Transform, "Shade");
        var panel = Panel(root.Transform, "Panel", new Vector2(640, 360), new Vector2(560, 280));
        Localized(Label(panel.Transform, "Titulo", "", new Vector2(280, 196), new Vector2(500, 90), 36, bold: true), "Menu.Quit.Title");
        Button(panel.Transform, nameof(MainMenuManager.CloseQuitMenu), new Vector2(150, 70), new Vector2(230, 72), ButtonColor.Green, null, null, menu.CloseQuitMenu, captionKey: "Menu.Quit.Stay");
        Button(panel.Transform, nameof(MainMenuManager.QuitApp), new Vector2(410, 70), new Vector2(230, 72), ButtonColor.Red, null, null, menu.QuitApp, captionKey: "Menu.Quit.Leave");
        root.SetActive(false);
        return root;
    }

    private static void Localized(UILabel label, string key) => label.GameObject.AddComponent(new LocalizedRichTextUI { localizedKey = key });

    /// <summary>A vertical gradient with a few soft rings of light, painted small and stretched (the filtering keeps it soft).</summary>
    internal static Sprite PaintedBackdrop()
    {
        if (Backdrops.Value is { } cached) return cached;
        const int Width = 320;
        const int Height = 180;
        (float X, float Y, float R, float A)[] glows =
        [
            (40, 150, 70, 0.10f), (285, 130, 55, 0.08f), (250, 30, 80, 0.09f), (70, 25, 45, 0.07f), (170, 95, 120, 0.05f),
        ];
        var pixels = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            // Row 0 is the top of the picture.
            var t = y / (float)(Height - 1);
            var rowColor = Color.Lerp(Top, Bottom, t * t * (3 - 2 * t));
            for (var x = 0; x < Width; x++)
            {
                var light = 0f;
                foreach (var (gx, gy, gr, ga) in glows)
                {
                    var d = Vector2.Distance(new Vector2(x, y), new Vector2(gx, Height - gy)) / gr;
                    if (d < 1) light += ga * (1 - d * d) * (1 - d * d);
                }
                var i = (y * Width + x) * 4;
                pixels[i] = ToByte(rowColor.R + (1 - rowColor.R) * light);
                pixels[i + 1] = ToByte(rowColor.G + (1 - rowColor.G) * light);
                pixels[i + 2] = ToByte(rowColor.B + (1 - rowColor.B) * light);
                pixels[i + 3] = 255;
            }
        }
        var sprite = new Sprite("menu-backdrop", Texture.FromPixelsWithMipmaps("menu-backdrop", Width, Height, pixels), pixelsPerUnit: 1);
        Backdrops.Value = sprite;
        return sprite;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255), 0, 255);
}
