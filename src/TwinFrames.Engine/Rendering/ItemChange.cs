namespace TwinFrames.Engine.Rendering;

/// <summary>
/// What changed in one camera pass (or the interface) from one frame to the next: the items from
/// <see cref="Start"/> on, <see cref="Count"/> of them, took the place of <see cref="PreviousCount"/> items of
/// the frame before, the items around them being the same; or the pass's view itself changed, and with it all it shows.
/// </summary>
public readonly record struct ItemChange(bool ViewChanged, int Start, int Count, int PreviousCount)
{
    /// <summary>Nothing the pass draws changed.</summary>
    public bool None => !ViewChanged && Count == 0 && PreviousCount == 0;
}
