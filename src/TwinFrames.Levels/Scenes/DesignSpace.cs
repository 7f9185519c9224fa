using System.Numerics;

namespace TwinFrames.Levels.Scenes;

/// <summary>
/// The coordinate spaces of a picture.
/// <para>Design space (vector scenes): 1600 x 1200 units, origin at the top-left corner, x to the right,
/// y downwards, as in SVG. Every node, gradient and edit of a <see cref="VectorScene"/> is given in it.</para>
/// <para>Local space (markers): 16 x 12 units, origin at the picture's centre, x to the right, y upwards,
/// the first picture's own space in the game. One local unit is 100 design units:
/// local x = (px - 800) / 100, local y = (600 - py) / 100.</para>
/// <para>Image-pair levels use the largest centred 4:3 crop of their images, mapped the same way.</para>
/// </summary>
public static class DesignSpace
{
    public const float Width = 1600f;
    public const float Height = 1200f;
    public const float LocalWidth = 16f;
    public const float LocalHeight = 12f;
    public const float UnitsPerLocal = 100f;

    public static Vector2 ToLocal(Vector2 design) =>
        new((design.X - Width / 2) / UnitsPerLocal, (Height / 2 - design.Y) / UnitsPerLocal);

    public static Vector2 ToDesign(Vector2 local) =>
        new(local.X * UnitsPerLocal + Width / 2, Height / 2 - local.Y * UnitsPerLocal);

    /// <summary>Local coordinates of the centre of pixel (x, y) of a picture painted at width x height (row 0 at the top).</summary>
    public static Vector2 PixelToLocal(float x, float y, int width, int height) =>
        new((x + 0.5f) / width * LocalWidth - LocalWidth / 2, LocalHeight / 2 - (y + 0.5f) / height * LocalHeight);

    /// <summary>Pixel coordinates (fractional, row 0 at the top) of a local point in a picture painted at width x height.</summary>
    public static Vector2 LocalToPixel(Vector2 local, int width, int height) =>
        new((local.X + LocalWidth / 2) / LocalWidth * width, (LocalHeight / 2 - local.Y) / LocalHeight * height);
}
