using TwinFrames.Engine.Objects;

namespace TwinFrames.Engine.UI;

/// <summary>The transform of an interface object: a rectangle laid out against its parent's.</summary>
public class RectTransform : Transform
{
    internal RectTransform(GameObject gameObject)
        : base(gameObject)
    {
    }

    internal void CopyLayoutFrom(RectTransform source)
    {
        _ = source;
    }
}
