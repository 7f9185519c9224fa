using TwinFrames.Levels.Scenes;
using static TwinFrames.Levels.Generation.Toolkit.Paints;

namespace TwinFrames.Levels.Generation.Toolkit;

/// <summary>Pieces of scenery several themes draw alike.</summary>
public static class Scenery
{
    /// <summary>A cloud of soft puffs as group <paramref name="id"/>, about 300 x 140 at scale 1, centred at (x, y).</summary>
    public static void Cloud(GroupBuilder layer, string id, float x, float y, float scale, SceneColor light, SceneColor shade)
    {
        var cloud = layer.Group(id);
        cloud.Transform = Place(x, y, scale);
        (float X, float Y, float Rx, float Ry)[] puffs = [(-62, 8, 58, 36), (-12, -18, 62, 50), (48, -4, 56, 40), (88, 14, 38, 26), (6, 18, 96, 28)];
        foreach (var p in puffs)
            cloud.Add(new EllipseNode(p.X, p.Y, p.Rx, p.Ry) { Stroke = shade.Darken(0.12), StrokeWidth = 6 });
        var fill = Vertical(-60, 45, light, shade);
        foreach (var p in puffs)
            cloud.Add(new EllipseNode(p.X, p.Y, p.Rx, p.Ry) { Fill = fill });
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
}
