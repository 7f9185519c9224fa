using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Engine.UI;

/// <summary>
/// The root of an interface drawn over the 1280x720 virtual screen, on top of every camera. Canvases draw back
/// to front by <see cref="SortingOrder"/>, then in hierarchy order; the one in front takes a pointer first.
/// A canvas on an object with no interface parent covers the whole screen. A disabled canvas (the component or
/// its object) draws nothing and takes no pointer events. An object below it that has a canvas of its own is
/// drawn with that canvas instead.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    public RectTransform? RectTransform => GameObject.RectTransform;

    protected internal override void Awake()
    {
        if (GameObject.RectTransform is not { } rect)
        {
            Log.Error($"{this}: a canvas needs an interface object (GameObject.CreateUI); it will draw nothing.");
            return;
        }
        if (rect.Parent is not global::TwinFrames.Engine.UI.RectTransform) rect.Stretch();
    }

    protected internal override void OnEnable()
    {
        if (GameObject.RectTransform is not null) World.Canvases.Register(this);
    }

    protected internal override void OnDisable() => World.Canvases.Unregister(this);
}
