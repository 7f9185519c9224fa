using System.Numerics;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Generation.Toolkit;

/// <summary>
/// A large opaque vertical gradient laid down as bands of flat colour, each about one colour step from the next, so that
/// the eye cannot tell it from the gradient. The painter fills flat colour many times faster than a gradient: this is for
/// the wide gradients at the back of a scene (a sky, a far ridge, the ground), otherwise the costliest fills of a picture.
/// </summary>
public static class GradientBands
{
    /// <summary>Band edges fall on multiples of this: whole pixel rows (four) of the game's 1280-pixel pictures, so they cost no blending there.</summary>
    private const float Grid = 5f;

    /// <summary>
    /// Each band reaches this far under the next (a whole pixel in pictures 320 pixels wide and more), so that the next
    /// one's soft edge blends with the band above it rather than letting what lies beneath show through in a seam.
    /// </summary>
    private const float Overlap = 5f;

    /// <summary>The rectangle from <paramref name="left"/> to <paramref name="right"/> and <paramref name="top"/> to <paramref name="bottom"/>, coloured as <paramref name="gradient"/> colours it.</summary>
    public static void Rect(GroupBuilder layer, float left, float right, float top, float bottom, LinearGradientPaint gradient)
    {
        foreach (var (y0, y1, color) in Bands(top, bottom, gradient))
            layer.Add(new RectNode(left, y0, right - left, y1 - y0) { Fill = new SolidPaint(color) });
    }

    /// <summary>
    /// The land below <paramref name="edge"/> down to <paramref name="bottom"/>, coloured as <paramref name="gradient"/>
    /// colours it; the edge is a line of points from left to right. With <paramref name="outlined"/> an outline drawn along
    /// the edge afterwards hides the bands' soft edges there; without, the strip the edge runs through is one gradient
    /// shape, so that the edge is as soft as a single shape's.
    /// </summary>
    public static void Below(GroupBuilder layer, IReadOnlyList<Vector2> edge, float bottom, LinearGradientPaint gradient, bool outlined)
    {
        float top = edge.Min(p => p.Y);
        if (!outlined)
        {
            top = MathF.Ceiling((edge.Max(p => p.Y) + Grid) / Grid) * Grid;
            layer.Add(new PolygonNode([.. edge, new(edge[^1].X, top + Overlap), new(edge[0].X, top + Overlap)]) { Fill = gradient });
        }
        foreach (var (y0, y1, color) in Bands(top, bottom, gradient))
        {
            foreach (var piece in Slice(edge, y0, y1))
                layer.Add(new PolygonNode(piece) { Fill = new SolidPaint(color) });
        }
    }

    /// <summary>The bands from top to bottom: their rows and their colour, the gradient's at each band's middle.</summary>
    private static IEnumerable<(float Top, float Bottom, SceneColor Color)> Bands(float top, float bottom, LinearGradientPaint gradient)
    {
        if (gradient.From.X != gradient.To.X || gradient.From.Y == gradient.To.Y)
            throw new ArgumentException("the gradient must run straight down", nameof(gradient));
        // Where two bands overlap, see-through colours would be laid on twice.
        if (gradient.Stops.Any(s => s.Color.A != 255))
            throw new ArgumentException("the gradient must be opaque", nameof(gradient));
        float step = Step(gradient);
        float y = MathF.Floor(top / step) * step;
        while (y < bottom)
        {
            var color = ColorAt(gradient, Math.Min(y + step / 2, bottom));
            // Past the gradient's ends its colour holds, and so does one band.
            float next = y + step;
            while (next < bottom && ColorAt(gradient, Math.Min(next + step / 2, bottom)) == color)
                next += step;
            float y0 = Math.Max(y, top), y1 = Math.Min(next + Overlap, bottom);
            if (y1 > y0)
                yield return (y0, y1, color);
            y = next;
        }
    }

    /// <summary>The tallest band on the grid over which the gradient changes no channel by more than about one step.</summary>
    private static float Step(LinearGradientPaint gradient)
    {
        float span = Math.Abs(gradient.To.Y - gradient.From.Y);
        int levels = 1;
        for (int i = 1; i < gradient.Stops.Count; i++)
        {
            var (a, b) = (gradient.Stops[i - 1].Color, gradient.Stops[i].Color);
            int change = new[] { a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A }.Max(Math.Abs);
            float part = (gradient.Stops[i].Offset - gradient.Stops[i - 1].Offset) * span;
            if (part > 0)
                levels = Math.Max(levels, (int)MathF.Ceiling(change * span / part));
        }
        return Grid * Math.Max(1, MathF.Floor(span / levels / Grid));
    }

    private static SceneColor ColorAt(LinearGradientPaint gradient, float y)
    {
        float t = Math.Clamp((y - gradient.From.Y) / (gradient.To.Y - gradient.From.Y), 0, 1);
        var stops = gradient.Stops;
        if (t <= stops[0].Offset)
            return stops[0].Color;
        for (int i = 1; i < stops.Count; i++)
        {
            if (t <= stops[i].Offset)
            {
                float width = stops[i].Offset - stops[i - 1].Offset;
                return width <= 0 ? stops[i].Color : stops[i - 1].Color.Mix(stops[i].Color, (t - stops[i - 1].Offset) / width);
            }
        }
        return stops[^1].Color;
    }

    /// <summary>
    /// The part of the land below <paramref name="edge"/> that lies between rows <paramref name="y0"/> and
    /// <paramref name="y1"/>: one polygon for each stretch where the edge is above <paramref name="y1"/>.
    /// </summary>
    internal static List<List<Vector2>> Slice(IReadOnlyList<Vector2> edge, float y0, float y1)
    {
        var pieces = new List<List<Vector2>>();
        List<Vector2>? piece = null;
        for (int i = 0; i < edge.Count; i++)
        {
            var p = edge[i];
            if (i == 0 && p.Y < y1)
                piece = [new Vector2(p.X, y1)];
            if (i > 0)
            {
                var q = edge[i - 1];
                bool down = q.Y < p.Y;
                // Going down the edge meets the top row first, going up the bottom one.
                foreach (float row in down ? (float[])[y0, y1] : [y1, y0])
                {
                    if ((q.Y < row) == (p.Y < row))
                        continue;
                    var at = Vector2.Lerp(q, p, (row - q.Y) / (p.Y - q.Y)) with { Y = row };
                    if (row == y1 && down)
                    {
                        piece!.Add(at);
                        pieces.Add(WithoutRuns(piece));
                        piece = null;
                    }
                    else if (row == y1)
                    {
                        piece = [at];
                    }
                    else
                    {
                        piece!.Add(at);
                    }
                }
            }
            if (p.Y < y1)
                piece!.Add(new Vector2(p.X, Math.Max(p.Y, y0)));
        }
        if (piece is not null)
        {
            piece.Add(new Vector2(edge[^1].X, y1));
            pieces.Add(WithoutRuns(piece));
        }
        return pieces;
    }

    /// <summary>The piece with the points inside straight runs along its top row left out.</summary>
    private static List<Vector2> WithoutRuns(List<Vector2> piece)
    {
        var kept = new List<Vector2>(piece.Count);
        for (int i = 0; i < piece.Count; i++)
        {
            bool inRun = i > 0 && i < piece.Count - 1 && piece[i - 1].Y == piece[i].Y && piece[i + 1].Y == piece[i].Y;
            if (!inRun)
                kept.Add(piece[i]);
        }
        return kept;
    }
}
