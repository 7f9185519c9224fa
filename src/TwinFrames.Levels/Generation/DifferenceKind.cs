namespace TwinFrames.Levels.Generation;

/// <summary>What a candidate difference does to its object; the generator mixes kinds within a level.</summary>
public enum DifferenceKind
{
    /// <summary>Another colour, always with a clear change of lightness.</summary>
    Recolor,
    Remove,
    Add,
    Resize,
    Flip,
    Move,
    /// <summary>A small part changed: a window lit, a stripe more, a different shape of a part.</summary>
    Detail,
}
