namespace TwinFrames.Engine.Rendering;

/// <summary>How a sprite relates to the sprite masks of its camera.</summary>
public enum MaskInteraction
{
    None,

    /// <summary>Drawn only inside the mask's shape.</summary>
    VisibleInsideMask,

    /// <summary>Drawn only outside the mask's shape (a dark overlay with a hole, for example).</summary>
    VisibleOutsideMask,
}
