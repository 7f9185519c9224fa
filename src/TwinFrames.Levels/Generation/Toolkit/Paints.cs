using System.Numerics;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Generation.Toolkit;

/// <summary>The colours, gradients and placements every theme draws with; themes take them in with <c>using static</c>.</summary>
public static class Paints
{
    public static SceneColor C(string hex) => SceneColor.Hex(hex);

    /// <summary>The outline colour for a fill: the same hue, much darker.</summary>
    public static SceneColor Ink(SceneColor c, double depth = 0.62) => c.Darken(depth);

    /// <summary>An object drawn around its own origin, set at (x, y) with its size and facing.</summary>
    public static Matrix3x2 Place(float x, float y, float scale = 1f, bool mirrored = false) =>
        Matrix3x2.CreateScale(mirrored ? -scale : scale, scale) * Matrix3x2.CreateTranslation(x, y);

    /// <summary>As <see cref="Place(float, float, float, bool)"/>, turned by <paramref name="degrees"/> about its origin.</summary>
    public static Matrix3x2 Place(float x, float y, float scale, bool mirrored, float degrees) =>
        Matrix3x2.CreateScale(mirrored ? -scale : scale, scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180) * Matrix3x2.CreateTranslation(x, y);

    public static LinearGradientPaint Vertical(float top, float bottom, SceneColor from, SceneColor to) =>
        new(new Vector2(0, top), new Vector2(0, bottom), from, to);

    public static LinearGradientPaint Across(float left, float right, SceneColor from, SceneColor to) =>
        new(new Vector2(left, 0), new Vector2(right, 0), from, to);

    /// <summary>The edit that paints <paramref name="target"/> plainly in <paramref name="to"/>, outlined in its ink.</summary>
    public static RecolorEdit Recolor(string target, SceneColor to, double ink = 0.62) => new(target) { Fill = new SolidPaint(to), Stroke = Ink(to, ink) };

    /// <summary>A colour whose lightness is far from the given one, so that a recolour is fair to colour-blind players.</summary>
    public static SceneColor Contrasting(ThemeRandom random, SceneColor from, IReadOnlyList<SceneColor> choices, double minStep = 25)
    {
        var fair = choices.Where(c => Math.Abs(c.Lightness - from.Lightness) >= minStep).ToArray();
        return fair.Length > 0 ? random.Pick(fair) : from.Lightness > 50 ? from.Darken(0.55) : from.Lighten(0.6);
    }
}
