using TwinFrames.Engine.Objects;

namespace TwinFrames.Engine.Rendering;

/// <summary>
/// Something drawn in the world by the cameras that see its object's layer. Within a camera, renderers
/// draw back to front by <see cref="SortingOrder"/>, then in creation order. A renderer is drawn while
/// it is enabled on an active object. Subclasses that override OnEnable or OnDisable call the base.
/// </summary>
public abstract class Renderer : Component
{
    private static long _nextOrder;

    private readonly long _order = Interlocked.Increment(ref _nextOrder);
    [NotCopied]
    private bool _registered;
    private int _sortingOrder;

    /// <summary>Higher is drawn later, over lower ones.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (_registered) World.Graphics.RenderersChanged();
        }
    }

    internal long CreationOrder => _order;

    /// <summary>Appends this renderer's items to the camera pass being built.</summary>
    internal abstract void Draw(RenderContext context);

    protected internal override void OnEnable()
    {
        if (_registered) return;
        _registered = true;
        World.Graphics.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (!_registered) return;
        _registered = false;
        World.Graphics.Remove(this);
    }
}
