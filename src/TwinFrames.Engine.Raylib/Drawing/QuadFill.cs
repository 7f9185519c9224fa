using System.Numerics;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Raylib.Drawing;

/// <summary>The filled part of a quad, as triangles in the quad's own (u, v) square: origin bottom-left, 0 to 1.</summary>
internal static class QuadFill
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // The square's corners clockwise from the top edge's middle, each with its clock angle in turns.
    private static readonly (Vector2 Corner, float Turn)[] ClockCorners =
    [
        (new Vector2(1, 1), 0.125f),
        (new Vector2(1, 0), 0.375f),
        (new Vector2(0, 0), 0.625f),
        (new Vector2(0, 1), 0.875f),
    ];

    /// <summary>Appends the triangles (three (u, v) points each); nothing when <paramref name="amount"/> is 0 or less.</summary>
    public static void Build(FillMethod method, float amount, List<Vector2> triangles)
    {
        if (amount <= 0) return;
        amount = MathF.Min(amount, 1);
        switch (method)
        {
            case FillMethod.Vertical:
                Rectangle(triangles, 1, amount);
                break;
            case FillMethod.Radial360 when amount < 1:
                Radial(triangles, amount);
                break;
            case FillMethod.Horizontal:
                Rectangle(triangles, amount, 1);
                break;
            default:
                Rectangle(triangles, 1, 1);
                break;
        }
    }

    /// <summary>
    /// The filled part as a (u, v) box from the origin to <paramref name="extent"/>, for every fill that is
    /// a rectangle; false for a partial radial fill.
    /// </summary>
    public static bool Box(FillMethod method, float amount, out Vector2 extent)
    {
        amount = Math.Clamp(amount, 0, 1);
        extent = method switch
        {
            FillMethod.Vertical => new Vector2(1, amount),
            FillMethod.Horizontal => new Vector2(amount, 1),
            FillMethod.Radial360 when amount < 1 => Vector2.Zero,
            _ => amount > 0 ? Vector2.One : Vector2.Zero,
        };
        return !(method == FillMethod.Radial360 && amount is > 0 and < 1);
    }

    /// <summary>Appends the (u, v) box from <paramref name="from"/> to <paramref name="to"/> as two triangles.</summary>
    public static void Rectangle(List<Vector2> triangles, Vector2 from, Vector2 to)
    {
        triangles.Add(from);
        triangles.Add(new Vector2(from.X, to.Y));
        triangles.Add(to);
        triangles.Add(from);
        triangles.Add(to);
        triangles.Add(new Vector2(to.X, from.Y));
    }

    /// <summary>A point of the quad from its (u, v): bilinear between the four corners.</summary>
    public static Vector2 Map(in DrawItem item, Vector2 uv)
    {
        var bottom = Vector2.Lerp(item.BottomLeft, item.BottomRight, uv.X);
        var top = Vector2.Lerp(item.TopLeft, item.TopRight, uv.X);
        return Vector2.Lerp(bottom, top, uv.Y);
    }

    private static void Rectangle(List<Vector2> triangles, float width, float height)
    {
        triangles.Add(new Vector2(0, 0));
        triangles.Add(new Vector2(0, height));
        triangles.Add(new Vector2(width, height));
        triangles.Add(new Vector2(0, 0));
        triangles.Add(new Vector2(width, height));
        triangles.Add(new Vector2(width, 0));
    }

    /// <summary>A fan from the centre, clockwise from twelve o'clock through <paramref name="amount"/> of a turn.</summary>
    private static void Radial(List<Vector2> triangles, float amount)
    {
        var previous = new Vector2(0.5f, 1);
        foreach (var (corner, turn) in ClockCorners)
        {
            if (turn >= amount) break;
            Fan(triangles, previous, corner);
            previous = corner;
        }
        Fan(triangles, previous, OnEdge(amount));
    }

    /// <summary>Where the clock hand at <paramref name="turns"/> meets the square's edge.</summary>
    private static Vector2 OnEdge(float turns)
    {
        var angle = turns * MathF.Tau;
        var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        var reach = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return Centre + direction * reach;
    }

    private static void Fan(List<Vector2> triangles, Vector2 from, Vector2 to)
    {
        triangles.Add(Centre);
        triangles.Add(from);
        triangles.Add(to);
    }
}
