using System.Numerics;
using TwinFrames.Engine;
using TwinFrames.Engine.Audio;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using static TwinFrames.Showcase.ShowcaseLayout;

namespace TwinFrames.Showcase;

/// <summary>
/// A scene that shows what the window draws, in the game's own arrangement: two pictures through two
/// cameras (the second zoomed in and panned to the house), a marker outline seen by both, the hint
/// overlay with its round hole over the first picture's sun, and a HUD with rich text, a radial fill
/// and a button that counts its clicks.
/// </summary>
internal static class ShowcaseScene
{
    public const string SceneName = "Showcase";

    /// <summary>Registers the scene; <paramref name="images"/> are image files shown as thumbnails in the HUD.</summary>
    public static void Register(World world, bool playTone, IReadOnlyList<string>? images = null) =>
        world.Scenes.Register(0, SceneName, _ => Build(playTone, images ?? []));

    private static void Build(bool playTone, IReadOnlyList<string> images)
    {
        var mainCamera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        mainCamera.Transform.Position = new Vector3(0, 0, -10);
        var main = mainCamera.AddComponent<Camera>();
        main.CullingMask = 0;
        main.ClearColor = ScreenBackground;
        main.Depth = -10;

        PictureCamera("Picture Camera 1", Panel1, Vector2.Zero, FullView, PictureLayer1);
        PictureCamera("Picture Camera 2", Panel2, Camera2Position, Camera2Size, PictureLayer2);

        Picture("Picture 1", ShowcasePictures.Landscape("showcase-1", HouseRed), PictureLayer1);
        Picture("Picture 2", ShowcasePictures.Landscape("showcase-2", HouseBlue), PictureLayer2);
        Outline();
        HintOverlay();
        Hud(playTone);
        Thumbnails(images);
    }

    /// <summary>Image files drawn from disk, side by side; one that cannot be read shows as a placeholder.</summary>
    private static void Thumbnails(IReadOnlyList<string> images)
    {
        var canvas = GameObject.CreateUI("Thumbnails");
        canvas.AddComponent<Canvas>().SortingOrder = 1;
        for (var i = 0; i < images.Count; i++)
        {
            var texture = Texture.FromFile(images[i], ThumbnailPixels, ThumbnailPixels);
            var thumbnail = Panel(canvas, $"Thumbnail {i + 1}", Thumbnail(i)).AddComponent<Image>();
            thumbnail.Sprite = new Sprite(texture.Name, texture, PixelsPerUnit);
        }
    }

    private static void PictureCamera(string name, RectF panel, Vector2 position, float size, int layer)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = new Vector3(position, -10);
        var camera = gameObject.AddComponent<Camera>();
        camera.PixelRect = panel;
        camera.OrthographicSize = size;
        camera.CullingMask = (1 << layer) | (1 << MarkerLayer);
        camera.ClearColor = Color.Black;
    }

    private static void Picture(string name, Texture texture, int layer)
    {
        var gameObject = new GameObject(name) { Layer = layer };
        gameObject.AddComponent<SpriteRenderer>().Sprite = new Sprite(name, texture, PixelsPerUnit);
    }

    /// <summary>A found difference's outline around the house: a closed loop in the marker's own coordinates.</summary>
    private static void Outline()
    {
        var marker = new GameObject("Marker") { Layer = MarkerLayer };
        marker.Transform.Position = new Vector3(HouseCentre + new Vector2(0, 0.3f), 0);
        var line = marker.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = true;
        line.Width = OutlineWidth;
        line.Color = OutlineColor;
        line.SortingOrder = 5;
        line.SetPositions([new(-1.15f, -1.3f, 0), new(-1.15f, 1.3f, 0), new(1.15f, 1.3f, 0), new(1.15f, -1.3f, 0)]);
    }

    /// <summary>The hint display: the first picture darkened everywhere but a disc around the sun.</summary>
    private static void HintOverlay()
    {
        var white = Texture.FromPixels("white", 1, 1, [255, 255, 255, 255]);
        var overlay = new GameObject("Hint overlay") { Layer = PictureLayer1 };
        overlay.Transform.LocalScale = new Vector3(PictureWidth / PixelsPerUnit, PictureHeight / PixelsPerUnit, 1);
        var dark = overlay.AddComponent<SpriteRenderer>();
        dark.Sprite = new Sprite("overlay", white, pixelsPerUnit: 1);
        dark.Color = Color.Black.WithAlpha(OverlayAlpha);
        dark.MaskInteraction = MaskInteraction.VisibleOutsideMask;
        dark.SortingOrder = 10;

        var hole = new GameObject("Hint mask") { Layer = PictureLayer1 };
        hole.Transform.Position = new Vector3(SunCentre, 0);
        hole.Transform.LocalScale = new Vector3(MaskScale, MaskScale, 1);
        hole.AddComponent<SpriteMask>().Sprite = new Sprite("disc", ShowcasePictures.Disc(MaskTexturePixels), PixelsPerUnit);
    }

    private static void Hud(bool playTone)
    {
        var canvas = GameObject.CreateUI("HUD");
        canvas.AddComponent<Canvas>();

        Panel(canvas, "Bar", HudBar).AddComponent<Image>().Color = Bar;
        var title = Panel(canvas, "Title", Title).AddComponent<UILabel>();
        title.FontSize = 34;
        title.Alignment = TextAlignment.MiddleLeft;
        title.Text = "<b>TwinFrames</b> showcase · <color=#FFD23F>Zoë’s café, ¡olé!</color> · <size=80%><color=#8FD3FF>Привет, мир</color></size>";

        var ring = Panel(canvas, "Ring", Ring).AddComponent<Image>();
        ring.Color = ButtonFace;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.65f;

        var button = Panel(canvas, "Button", ButtonRect);
        button.AddComponent<Image>().Color = ButtonFace;
        var clicks = button.AddComponent<Button>();
        var caption = Panel(button, "Caption", new RectF(0, 0, ButtonRect.Width, ButtonRect.Height)).AddComponent<UILabel>();
        caption.Text = "<b>Press me</b>";
        caption.FontSize = 24;
        caption.Color = Color.White;

        var swatch = Panel(canvas, "Swatch", Swatch).AddComponent<Image>();
        swatch.Color = SwatchIdle;
        var counter = Panel(canvas, "Counter", new RectF(Swatch.XMax + 16, Swatch.Y, 220, Swatch.Height)).AddComponent<UILabel>();
        counter.FontSize = 24;
        counter.Alignment = TextAlignment.MiddleLeft;
        counter.Text = "Clicks: 0";

        var mixer = new AudioMixer("Showcase");
        var effects = mixer.AddGroup("Fx");
        mixer.ExposeVolume("FxVolume", effects);
        var source = canvas.AddComponent<AudioSource>();
        source.OutputGroup = effects;
        source.PlayOnAwake = false;

        var showcase = canvas.AddComponent<ShowcaseBehaviour>();
        showcase.Swatch = swatch;
        showcase.Counter = counter;
        showcase.Sound = source;
        showcase.PlayTone = playTone;
        clicks.OnClick.AddListener(showcase, s => s.Clicked());
    }

    /// <summary>An interface rectangle placed by its bottom-left corner, in its parent's pixels (the screen's for the canvas).</summary>
    private static GameObject Panel(GameObject parent, string name, RectF rect)
    {
        var gameObject = GameObject.CreateUI(name, parent.Transform);
        var r = gameObject.RectTransform!;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(rect.Width, rect.Height);
        r.AnchoredPosition = new Vector2(rect.X, rect.Y);
        return gameObject;
    }

    private const int MaskTexturePixels = 128;

    /// <summary>The disc spans 1.28 units; scaled, it clears the sun and its glow.</summary>
    private const float MaskScale = 1.7f;
}
