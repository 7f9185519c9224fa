using System.Numerics;
using TwinFrames.Engine;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Services.Ads;

namespace TwinFrames.Services;

/// <summary>
/// A full-window screen of an outside service (the consent form, the store's update and rating screens):
/// above every scene, surviving scene loads, holding the input until it closes. Subclasses lay out their
/// card with the helpers here.
/// </summary>
public abstract class ServiceOverlay : Component
{
    /// <summary>Above every canvas the game lays out, below a video.</summary>
    public const int SortingOrder = 29000;

    protected static readonly Color Card = Color.Hex("#fbf8f2");
    protected static readonly Color Ink = Color.Hex("#22262f");
    protected static readonly Color Muted = Color.Hex("#5b6170");
    protected static readonly Color Accent = Color.Hex("#1a73e8");
    protected static readonly Color Quiet = Color.Hex("#e3e6ec");

    private IDisposable? _capture;

    public bool IsOpen { get; private set; }

    /// <summary>Makes the overlay's root in <paramref name="world"/> (main thread): a dim backdrop that takes every pointer event.</summary>
    protected static T Create<T>(World world, string name, Color backdrop) where T : ServiceOverlay, new()
    {
        ArgumentNullException.ThrowIfNull(world);
        if (World.Current != world) world.MakeCurrent();
        foreach (var closed in world.Scenes.PersistentScene.RootObjects.Where(o => o.Name == name && !o.ActiveSelf).ToArray()) GameObject.Destroy(closed);
        var root = GameObject.CreateUI(name);
        GameObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var shade = GameObject.CreateUI("Backdrop", root.Transform);
        shade.RectTransform!.Stretch();
        var image = shade.AddComponent<Image>();
        image.Color = backdrop;
        image.RaycastTarget = true;
        var overlay = root.AddComponent<T>();
        overlay._capture = world.Input.Capture();
        overlay.IsOpen = true;
        return overlay;
    }

    /// <summary>
    /// Closes the overlay and gives the input back; false when it was already closed. The closed screen is
    /// kept, hidden, until the next one of its kind opens, so that a script can still see it closed.
    /// </summary>
    protected bool CloseOverlay()
    {
        if (!IsOpen) return false;
        IsOpen = false;
        ReleaseInput();
        GameObject.SetActive(false);
        return true;
    }

    protected override void OnDestroy() => ReleaseInput();

    private void ReleaseInput()
    {
        _capture?.Dispose();
        _capture = null;
    }

    protected static GameObject Quad(Transform parent, string name, Vector2 centre, Vector2 size, Color color) => VideoAdClip.Quad(parent, name, centre, size, color);

    protected static GameObject Disc(Transform parent, string name, Vector2 centre, Vector2 size, Color color) => VideoAdClip.Disc(parent, name, centre, size, color);

    protected static UILabel Text(Transform parent, string name, string text, Vector2 centre, Vector2 size, float fontSize, Color color, bool bold = false, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = VideoAdClip.Label(parent, name, text, centre, size, fontSize, color);
        label.Bold = bold;
        label.Alignment = alignment;
        return label;
    }

    protected Button MakeButton(Transform parent, string name, string caption, Vector2 centre, Vector2 size, Color color, Color captionColor, Action onClick)
    {
        var gameObject = Quad(parent, name, centre, size, color);
        gameObject.GetComponent<Image>()!.RaycastTarget = true;
        Text(gameObject.Transform, "Caption", caption, size / 2, size, 26, captionColor, bold: true);
        var button = gameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
