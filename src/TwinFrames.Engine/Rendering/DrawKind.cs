namespace TwinFrames.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A textured quad (or a solid one when the texture is null).</summary>
    Quad,

    /// <summary>A strip of constant width through points, optionally closed into a loop.</summary>
    Line,

    /// <summary>Rich text in a box.</summary>
    Text,
}
