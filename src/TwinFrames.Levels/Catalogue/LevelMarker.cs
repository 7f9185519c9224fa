using System.Numerics;

namespace TwinFrames.Levels.Catalogue;

/// <summary>
/// The hit area of one difference, in the first picture's local units (16 x 12, origin at the centre, y up):
/// the marker object sits at <see cref="Position"/>, turned by <see cref="Rotation"/> degrees
/// (counter-clockwise, about z) and scaled by <see cref="Scale"/>; its <see cref="Collider"/> is in its own coordinates.
/// </summary>
public sealed record LevelMarker(Vector2 Position, float Rotation, Vector2 Scale, MarkerCollider Collider)
{
    /// <summary>What the difference is, for people reading the level file.</summary>
    public string? Note { get; init; }

    /// <summary>Marker coordinates to picture-local coordinates.</summary>
    public Matrix3x2 ToPicture =>
        Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(Position);

    public bool Contains(Vector2 picturePoint)
    {
        if (!Matrix3x2.Invert(ToPicture, out var toMarker))
            return false;
        var p = Vector2.Transform(picturePoint, toMarker);
        return Collider switch
        {
            CircleCollider c => p.LengthSquared() <= c.Radius * c.Radius,
            BoxCollider b => Math.Abs(p.X - b.Offset.X) <= b.Size.X / 2 && Math.Abs(p.Y - b.Offset.Y) <= b.Size.Y / 2,
            _ => false,
        };
    }

    /// <summary>The collider's outline in picture-local coordinates, as a convex polygon (counter-clockwise).</summary>
    public Vector2[] Outline(int circleSegments = 64)
    {
        var m = ToPicture;
        Vector2[] own = Collider switch
        {
            CircleCollider c => Enumerable.Range(0, circleSegments)
                .Select(i => new Vector2(MathF.Cos(i * 2 * MathF.PI / circleSegments), MathF.Sin(i * 2 * MathF.PI / circleSegments)) * c.Radius)
                .ToArray(),
            BoxCollider b =>
            [
                b.Offset + new Vector2(-b.Size.X, -b.Size.Y) / 2,
                b.Offset + new Vector2(b.Size.X, -b.Size.Y) / 2,
                b.Offset + new Vector2(b.Size.X, b.Size.Y) / 2,
                b.Offset + new Vector2(-b.Size.X, b.Size.Y) / 2,
            ],
            _ => [],
        };
        var points = own.Select(p => Vector2.Transform(p, m)).ToArray();
        // A mirroring scale turns the winding round.
        if (Scale.X * Scale.Y < 0)
            Array.Reverse(points);
        return points;
    }

    /// <summary>True when the two hit areas share any point (both are convex, so separating axes decide).</summary>
    public bool Overlaps(LevelMarker other) => ConvexOverlap(Outline(), other.Outline());

    private static bool ConvexOverlap(Vector2[] a, Vector2[] b)
    {
        if (a.Length == 0 || b.Length == 0)
            return false;
        foreach (var poly in new[] { a, b })
        {
            for (int i = 0; i < poly.Length; i++)
            {
                var edge = poly[(i + 1) % poly.Length] - poly[i];
                var axis = new Vector2(-edge.Y, edge.X);
                if (axis == Vector2.Zero)
                    continue;
                var (minA, maxA) = Project(a, axis);
                var (minB, maxB) = Project(b, axis);
                if (maxA < minB || maxB < minA)
                    return false;
            }
        }
        return true;
    }

    private static (float Min, float Max) Project(Vector2[] poly, Vector2 axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in poly)
        {
            float d = Vector2.Dot(p, axis);
            min = Math.Min(min, d);
            max = Math.Max(max, d);
        }
        return (min, max);
    }
}
