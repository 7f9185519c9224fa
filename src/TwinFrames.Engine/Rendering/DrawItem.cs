using System.Numerics;

namespace TwinFrames.Engine.Rendering;

/// <summary>
/// One thing to draw. Positions are world units for camera passes and virtual-screen pixels
/// (origin bottom-left, y up) for the interface. Corners run bottom-left, top-left, top-right, bottom-right.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;

    /// <summary>Tint for quads and text, colour for lines.</summary>
    public Color Color;

    // Quads (and the box of a text).
    public Vector2 BottomLeft;
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;

    /// <summary>Null draws a solid quad in <see cref="Color"/>.</summary>
    public Texture? Texture;

    /// <summary>The texture region, in texture pixels, origin top-left.</summary>
    public RectF Source;

    public FillMethod FillMethod;

    /// <summary>1 draws the whole quad; less draws that share of it along <see cref="FillMethod"/>.</summary>
    public float FillAmount;

    public MaskInteraction Mask;

    /// <summary>The mask's shape: its texture's alpha decides inside and outside.</summary>
    public Texture? MaskTexture;

    public RectF MaskSource;

    /// <summary>Maps a world point to the mask's uv (0 to 1 across its quad, v up); outside 0..1 is outside the mask.</summary>
    public Matrix3x2 WorldToMaskUv;

    // Lines: points in DrawList.LinePoints[LineStart .. LineStart + LineCount), already in world units.
    public int LineStart;
    public int LineCount;
    public bool LineLoop;
    public float LineWidth;

    /// <summary>Round caps and corners.</summary>
    public bool LineRound;

    /// <summary>A darker band this wide on each side of the line, drawn under it; 0 for none.</summary>
    public float LineEdgeWidth;

    public Color LineEdgeColor;

    // Text, drawn inside the quad's box.
    public TextRun[]? Runs;
    public float FontSize;
    public TextAlignment Alignment;
    public bool WordWrap;
}
