using System.Numerics;
using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Toolkit;

/// <summary>Pieces of scenery several themes draw alike.</summary>
public static class Scenery
{
    /// <summary>Five even puffs, about 300 x 140.</summary>
    public static readonly (float X, float Y, float Rx, float Ry)[] RoundPuffs = [(-62, 8, 58, 36), (-12, -18, 62, 50), (48, -4, 56, 40), (88, 14, 38, 26), (6, 18, 96, 28)];

    /// <summary>As <see cref="RoundPuffs"/>, a little flatter.</summary>
    public static readonly (float X, float Y, float Rx, float Ry)[] FlatPuffs = [(-62, 8, 58, 34), (-12, -16, 62, 46), (48, -2, 56, 38), (88, 14, 38, 24), (6, 18, 96, 26)];

    /// <summary>Five puffs drawn out to the left, about 320 x 130.</summary>
    public static readonly (float X, float Y, float Rx, float Ry)[] LongPuffs = [(-70, 10, 56, 34), (-18, -16, 60, 48), (44, -2, 54, 38), (86, 16, 36, 24), (4, 18, 100, 28)];

    /// <summary>As <see cref="LongPuffs"/>, with a higher crown.</summary>
    public static readonly (float X, float Y, float Rx, float Ry)[] TallPuffs = [(-70, 10, 56, 34), (-18, -18, 64, 50), (46, -6, 58, 42), (92, 14, 40, 26), (6, 20, 100, 28)];

    /// <summary>The widest, about 340 x 130, for an open sky.</summary>
    public static readonly (float X, float Y, float Rx, float Ry)[] WidePuffs = [(-74, 12, 56, 32), (-20, -16, 64, 48), (44, -4, 58, 40), (94, 14, 40, 26), (4, 20, 104, 28)];

    /// <summary>Four puffs, about 200 x 90, for a patch of sky seen through a window.</summary>
    public static readonly (float X, float Y, float Rx, float Ry)[] SmallPuffs = [(-50, 6, 46, 28), (-8, -14, 50, 40), (40, -2, 44, 32), (4, 14, 78, 22)];

    /// <summary>A cloud of soft puffs as group <paramref name="id"/>, about 300 x 140 at scale 1, centred at (x, y).</summary>
    public static void Cloud(GroupBuilder layer, string id, float x, float y, float scale, SceneColor light, SceneColor shade) =>
        Cloud(layer, id, x, y, scale, RoundPuffs, shade.Darken(0.12), 6, Vertical(-60, 45, light, shade));

    /// <summary>A cloud of <paramref name="puffs"/> as group <paramref name="id"/>, its middle at (x, y).</summary>
    public static void Cloud(GroupBuilder layer, string id, float x, float y, float scale, IReadOnlyList<(float X, float Y, float Rx, float Ry)> puffs, SceneColor outline, float outlineWidth, ScenePaint fill)
    {
        var cloud = layer.Group(id);
        cloud.Transform = Place(x, y, scale);
        Puffs(cloud, puffs, outline, outlineWidth, fill);
    }

    /// <summary>
    /// A cloud's puffs drawn into <paramref name="cloud"/>: every outline before any fill, so that the puffs merge
    /// into one soft shape outlined only round its edge.
    /// </summary>
    public static void Puffs(GroupBuilder cloud, IReadOnlyList<(float X, float Y, float Rx, float Ry)> puffs, SceneColor outline, float outlineWidth, ScenePaint fill)
    {
        foreach (var p in puffs)
            cloud.Add(new EllipseNode(p.X, p.Y, p.Rx, p.Ry) { Stroke = outline, StrokeWidth = outlineWidth });
        foreach (var p in puffs)
            cloud.Add(new EllipseNode(p.X, p.Y, p.Rx, p.Ry) { Fill = fill });
    }

    /// <summary>
    /// Round blobs (a tree's crown, a bush) drawn as one soft shape, as <see cref="Puffs(GroupBuilder, IReadOnlyList{ValueTuple{float, float, float, float}}, SceneColor, float, ScenePaint)"/>
    /// draws a cloud; each blob is <paramref name="squash"/> times as high as it is wide.
    /// </summary>
    public static void Puffs(GroupBuilder g, IReadOnlyList<(float X, float Y, float R)> blobs, SceneColor outline, float outlineWidth, ScenePaint fill, float squash = 1)
    {
        foreach (var b in blobs)
            g.Add(new EllipseNode(b.X, b.Y, b.R, b.R * squash) { Stroke = outline, StrokeWidth = outlineWidth });
        foreach (var b in blobs)
            g.Add(new EllipseNode(b.X, b.Y, b.R, b.R * squash) { Fill = fill });
    }

    /// <summary>A string of little triangular flags hanging from (x1, y1) to (x2, y2); the flags' ids are returned, left to right.</summary>
    public static List<string> Bunting(GroupBuilder layer, SceneBuilder scene, float x1, float y1, float x2, float y2, float sag, IReadOnlyList<SceneColor> colors, int flags)
    {
        var ids = new List<string>();
        float mx = (x1 + x2) / 2, my = (y1 + y2) / 2 + sag;
        layer.Add(new PathNode(new PathData().MoveTo(x1, y1).QuadTo(mx, my + sag, x2, y2).ToString()) { Stroke = C("#4a3b30"), StrokeWidth = 2.5f });
        for (int i = 0; i < flags; i++)
        {
            float t = (i + 0.5f) / flags;
            float x = (1 - t) * (1 - t) * x1 + 2 * (1 - t) * t * mx + t * t * x2;
            float y = (1 - t) * (1 - t) * y1 + 2 * (1 - t) * t * (my + sag) + t * t * y2;
            var c = colors[i % colors.Count];
            string id = scene.NewId("flag");
            ids.Add(id);
            layer.Add(new PolygonNode([new(x - 34, y), new(x + 34, y), new(x, y + 70)]) { Id = id, Fill = c, Stroke = Ink(c), StrokeWidth = 2 });
        }
        return ids;
    }

    /// <summary>A digit drawn with strokes, about 50 x 74, centred at (x, y).</summary>
    public static PathNode Digit(string id, int digit, float x, float y, SceneColor color)
    {
        // Seven segments: top, upper right, lower right, bottom, lower left, upper left, middle.
        bool[][] segments =
        [
            [true, true, true, true, true, true, false], [false, true, true, false, false, false, false], [true, true, false, true, true, false, true],
            [true, true, true, true, false, false, true], [false, true, true, false, false, true, true], [true, false, true, true, false, true, true],
            [true, false, true, true, true, true, true], [true, true, true, false, false, false, false], [true, true, true, true, true, true, true],
            [true, true, true, true, false, true, true],
        ];
        var on = segments[digit];
        var p = new PathData();
        (float, float, float, float)[] lines =
        [
            (-20, -32, 20, -32), (20, -32, 20, 0), (20, 0, 20, 32), (20, 32, -20, 32), (-20, 32, -20, 0), (-20, 0, -20, -32), (-20, 0, 20, 0),
        ];
        for (int i = 0; i < 7; i++)
        {
            if (on[i])
                p.MoveTo(x + lines[i].Item1, y + lines[i].Item2).LineTo(x + lines[i].Item3, y + lines[i].Item4);
        }
        return new PathNode(p.ToString()) { Id = id, Stroke = color, StrokeWidth = 9 };
    }

    /// <summary>A star with <paramref name="points"/> tips, pointing up.</summary>
    public static PolygonNode Star(float cx, float cy, int points, float outer, float inner)
    {
        var corners = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            corners.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        return new PolygonNode(corners);
    }

    /// <summary>A starfish as group <paramref name="id"/> lying at (x, y), turned by <paramref name="turn"/> radians, its body id-body, about 150 across.</summary>
    public static void Starfish(GroupBuilder layer, string id, float x, float y, SceneColor color, float turn)
    {
        var star = layer.Group(id);
        star.Transform = Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateScale(1f, 0.8f) * Matrix3x2.CreateTranslation(x, y);
        var points = new List<Vector2>();
        for (int k = 0; k < 10; k++)
        {
            float a = -MathF.PI / 2 + k * MathF.PI / 5;
            float rr = k % 2 == 0 ? 74 : 32;
            points.Add(new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr));
        }
        star.Add(new PolygonNode(points) { Id = id + "-body", Fill = color, Stroke = Ink(color), StrokeWidth = 4 });
        var dots = new PathData();
        for (int k = 0; k < 5; k++)
        {
            float a = -MathF.PI / 2 + k * MathF.PI * 2 / 5;
            for (int d = 1; d < 4; d++)
                dots.MoveTo(MathF.Cos(a) * d * 16, MathF.Sin(a) * d * 16).LineTo(MathF.Cos(a) * d * 16 + 0.5f, MathF.Sin(a) * d * 16);
        }
        star.Add(new PathNode(dots.ToString()) { Stroke = color.Lighten(0.45), StrokeWidth = 7 });
    }

    /// <summary>A crab as group <paramref name="id"/> standing at (x, y), claws raised, about 160 x 110; eyes on stalks when <paramref name="eyeStalks"/>.</summary>
    public static void Crab(GroupBuilder layer, string id, float x, float y, bool mirrored, SceneColor shell, SceneColor eyes, bool eyeStalks)
    {
        var crab = layer.Group(id);
        crab.Transform = Place(x, y, 1.25f, mirrored);
        var ink = Ink(shell);
        var legs = new PathData();
        foreach (float s in new[] { -1f, 1f })
        {
            for (int i = 0; i < 3; i++)
                legs.MoveTo(s * 20, -10 - i * 6).QuadTo(s * 44, -24 - i * 6, s * 52, 0 - i * 4);
        }
        crab.Add(new PathNode(legs.ToString()) { Stroke = shell.Darken(0.2), StrokeWidth = 5 });
        crab.Add(new EllipseNode(0, -22, 36, 22) { Fill = new RadialGradientPaint(new(-8, -32), 40, shell.Lighten(0.25), shell), Stroke = ink, StrokeWidth = 3 });
        foreach (float s in new[] { -1f, 1f })
        {
            crab.Add(new PathNode(new PathData().MoveTo(s * 24, -34).QuadTo(s * 40, -56, s * 46, -60).ToString()) { Stroke = shell.Darken(0.1), StrokeWidth = 6 });
            crab.Add(new PathNode(new PathData().MoveTo(s * 40, -60).QuadTo(s * 46, -86, s * 62, -74).LineTo(s * 52, -66).LineTo(s * 64, -60).QuadTo(s * 56, -48, s * 40, -60).Close().ToString())
            { Fill = shell, Stroke = ink, StrokeWidth = 3 });
            if (eyeStalks)
                crab.Add(new PathNode(new PathData().MoveTo(s * 8, -40).LineTo(s * 10, -54).ToString()) { Stroke = ink, StrokeWidth = 3 });
            crab.Add(new EllipseNode(s * 10, -58, 6, 6) { Fill = eyes, Stroke = ink, StrokeWidth = 2 });
            crab.Add(new EllipseNode(s * 11, -58, 2.5f, 2.5f) { Fill = ink });
        }
    }

    /// <summary>A dark bird gliding, wings spread, about 70 x 30 at scale 1, at (x, y) in <paramref name="group"/>.</summary>
    public static void FlyingBird(GroupBuilder group, float x, float y, float scale, bool left)
    {
        var ink = C("#2d3340");
        var bird = group.Group();
        bird.Transform = Place(x, y, scale, left);
        bird.Add(new PathNode(new PathData().MoveTo(-34, -6).QuadTo(-16, -26, 0, -2).QuadTo(16, -26, 34, -6)
            .QuadTo(16, -14, 0, 4).QuadTo(-16, -14, -34, -6).Close().ToString())
        {
            Fill = ink,
            Stroke = ink,
            StrokeWidth = 2,
        });
        bird.Add(new EllipseNode(2, 0, 10, 6) { Fill = ink });
    }

    /// <summary>Three birds flying the same way as group <paramref name="id"/>, the middle one higher, about 400 x 110 around (x, y).</summary>
    public static void Flock(GroupBuilder layer, string id, ThemeRandom r, float x, float y)
    {
        var birds = layer.Group(id);
        birds.Transform = Place(x, y);
        bool left = r.Chance(0.5);
        for (int i = 0; i < 3; i++)
        {
            float bx = (i - 1) * 120 + r.Range(-10, 10), by = (i == 1 ? -26 : 14) + r.Range(-8, 8);
            FlyingBird(birds, bx, by, r.Range(1.8f, 2.1f), left);
        }
    }

    /// <summary>
    /// Ripples the water has left in sand: <paramref name="count"/> low arcs, each starting somewhere in
    /// <paramref name="area"/>, between <paramref name="minLength"/> and <paramref name="maxLength"/> long and rising <paramref name="lift"/> in the middle.
    /// </summary>
    public static void Ripples(GroupBuilder layer, ThemeRandom r, int count, DesignRect area, float minLength, float maxLength, float lift, SceneColor color)
    {
        var ripples = new PathData();
        for (int i = 0; i < count; i++)
        {
            float rx = r.Range(area.Left, area.Right), ry = r.Range(area.Top, area.Bottom), rl = r.Range(minLength, maxLength);
            ripples.MoveTo(rx, ry).QuadTo(rx + rl / 2, ry - lift, rx + rl, ry);
        }
        layer.Add(new PathNode(ripples.ToString()) { Stroke = color, StrokeWidth = 3 });
    }
}
