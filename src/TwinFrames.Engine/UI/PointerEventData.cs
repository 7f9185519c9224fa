using System.Numerics;
using TwinFrames.Engine.Objects;

namespace TwinFrames.Engine.UI;

/// <summary>What a pointer handler learns about the pointer. Positions are virtual-screen pixels, origin bottom-left, y up.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>0 for the primary pointer (the left mouse button); other ids are further fingers.</summary>
    public int PointerId { get; }

    /// <summary>Where the pointer is now: at the press for a press, at the release for a release or a click.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost element under the pointer for this event, if any.</summary>
    public GameObject? Target { get; internal set; }

    /// <summary>The element the press landed on (before bubbling to a handler).</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>True from the press until the release.</summary>
    public bool IsPressed { get; internal set; }
}
