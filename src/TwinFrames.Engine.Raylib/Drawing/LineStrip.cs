using System.Numerics;

namespace TwinFrames.Engine.Raylib.Drawing;

/// <summary>
/// Turns a polyline into triangles of constant width with mitred joins (bevelled where a turn is so
/// sharp that a mitre would spike out), closing it into a loop when asked. Triangles never overlap,
/// so a translucent line has no darker joints. A round line has round caps and rounds its corners with discs
/// (which overlap the strip: meant for opaque colours).
/// </summary>
internal static class LineStrip
{
    /// <summary>Mitres longer than this many half-widths become bevels.</summary>
    public const float MiterLimit = 4f;

    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Appends the triangles (three vertices each) of the strip to <paramref name="triangles"/>;
    /// <paramref name="points"/> and <paramref name="joints"/> are working lists, reused between calls.
    /// </summary>
    public static void Build(ReadOnlySpan<Vector2> input, bool loop, float width, List<Vector2> triangles, List<Vector2> points, List<Vector2> joints, bool round = false)
    {
        points.Clear();
        foreach (var point in input)
        {
            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], point) > Epsilon * Epsilon) points.Add(point);
        }
        if (loop && points.Count > 2 && Vector2.DistanceSquared(points[0], points[^1]) <= Epsilon * Epsilon) points.RemoveAt(points.Count - 1);
        var count = points.Count;
        if (count < 2 || width <= 0) return;
        if (count == 2) loop = false;

        var half = width / 2;

        // Four corners per point: left and right where the incoming segment ends, then where the outgoing one starts.
        joints.Clear();
        for (var index = 0; index < count; index++)
        {
            var p = points[index];
            var hasIn = loop || index > 0;
            var hasOut = loop || index < count - 1;
            if (hasIn && hasOut)
            {
                var before = points[(index - 1 + count) % count];
                var after = points[(index + 1) % count];
                if (round && Vector2.Dot(Vector2.Normalize(p - before), Vector2.Normalize(after - p)) < RoundTurnCosine)
                {
                    // A corner: the two segments end square and a disc rounds the outside.
                    var n0 = Normal(p - before) * half;
                    var n1 = Normal(after - p) * half;
                    joints.Add(p + n0);
                    joints.Add(p - n0);
                    joints.Add(p + n1);
                    joints.Add(p - n1);
                    Disc(triangles, p, half);
                    continue;
                }
                Join(before, p, after, half, triangles, joints);
                continue;
            }
            var normal = Normal(hasOut ? points[index + 1] - p : p - points[index - 1]) * half;
            joints.Add(p + normal);
            joints.Add(p - normal);
            joints.Add(p + normal);
            joints.Add(p - normal);
            if (round) Disc(triangles, p, half);
        }

        var segments = loop ? count : count - 1;
        for (var s = 0; s < segments; s++)
        {
            var from = s * 4;
            var to = (s + 1) % count * 4;
            Quad(triangles, joints[from + 2], joints[from + 3], joints[to + 1], joints[to]);
        }
    }

    private static void Join(Vector2 before, Vector2 p, Vector2 after, float half, List<Vector2> triangles, List<Vector2> joints)
    {
        var d0 = Vector2.Normalize(p - before);
        var d1 = Vector2.Normalize(after - p);
        var n0 = new Vector2(-d0.Y, d0.X);
        var n1 = new Vector2(-d1.Y, d1.X);
        var sum = n0 + n1;
        if (sum.LengthSquared() < Epsilon)
        {
            // The line doubles back on itself: square ends meet.
            joints.Add(p + n0 * half);
            joints.Add(p - n0 * half);
            joints.Add(p + n1 * half);
            joints.Add(p - n1 * half);
            return;
        }
        var miter = Vector2.Normalize(sum);
        var cos = Vector2.Dot(miter, n0);
        var length = half / MathF.Max(cos, Epsilon);
        if (length <= MiterLimit * half)
        {
            joints.Add(p + miter * length);
            joints.Add(p - miter * length);
            joints.Add(p + miter * length);
            joints.Add(p - miter * length);
            return;
        }

        // Sharp turn: the inner side meets at the mitre point (no further than the shorter segment
        // allows), the outer side is cut straight across by one triangle.
        var reach = MathF.Min(Vector2.Distance(before, p), Vector2.Distance(p, after));
        var inner = MathF.Min(length, MathF.Sqrt(half * half + reach * reach));
        var turnsLeft = d0.X * d1.Y - d0.Y * d1.X > 0;
        if (turnsLeft)
        {
            var innerPoint = p + miter * inner;
            joints.Add(innerPoint);
            joints.Add(p - n0 * half);
            joints.Add(innerPoint);
            joints.Add(p - n1 * half);
            triangles.Add(innerPoint);
            triangles.Add(p - n0 * half);
            triangles.Add(p - n1 * half);
        }
        else
        {
            var innerPoint = p - miter * inner;
            joints.Add(p + n0 * half);
            joints.Add(innerPoint);
            joints.Add(p + n1 * half);
            joints.Add(innerPoint);
            triangles.Add(innerPoint);
            triangles.Add(p + n1 * half);
            triangles.Add(p + n0 * half);
        }
    }

    /// <summary>Round lines round every turn sharper than this (the cosine of about 20 degrees); gentler ones keep their mitre.</summary>
    private const float RoundTurnCosine = 0.94f;

    private const int DiscSegments = 16;

    // Counter-clockwise with y up, like the strip's quads.
    private static void Disc(List<Vector2> triangles, Vector2 centre, float radius)
    {
        var previous = centre + new Vector2(radius, 0);
        for (var i = 1; i <= DiscSegments; i++)
        {
            var angle = i * MathF.Tau / DiscSegments;
            var next = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            triangles.Add(centre);
            triangles.Add(previous);
            triangles.Add(next);
            previous = next;
        }
    }

    private static Vector2 Normal(Vector2 direction)
    {
        var d = Vector2.Normalize(direction);
        return new Vector2(-d.Y, d.X);
    }

    private static void Quad(List<Vector2> triangles, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
        triangles.Add(a);
        triangles.Add(c);
        triangles.Add(d);
    }
}
