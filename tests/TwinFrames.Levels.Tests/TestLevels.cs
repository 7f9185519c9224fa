using System.Numerics;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Tests;

/// <summary>Small hand-made levels: a grey floor with a few coloured blocks whose design-space places are known.</summary>
internal static class TestLevels
{
    public static readonly SceneColor Red = new(200, 60, 60);

    /// <summary>Blocks of 200 x 200 design units (2 x 2 local units) centred at the given design points.</summary>
    public static readonly Vector2[] Centers = [new(300, 300), new(1300, 300), new(300, 900), new(1300, 900), new(800, 600)];

    public static VectorScene Scene() => new(new SceneColor(235, 235, 235),
    [
        new GroupNode(Centers.Select((c, i) => (SceneNode)new RectNode(c.X - 100, c.Y - 100, 200, 200)
        {
            Id = $"block-{i + 1}",
            Fill = Red,
            Stroke = new SceneColor(40, 40, 40),
        }).ToArray())
        { Id = "middle" },
    ]);

    /// <summary>A circle marker of radius 1.6 local units around block <paramref name="block"/> (1-based).</summary>
    public static LevelMarker MarkerOn(int block, float radius = 1.6f) =>
        new(DesignSpace.ToLocal(Centers[block - 1]), 0, Vector2.One, new CircleCollider(radius));

    public static LevelDefinition Level(IReadOnlyList<SceneEdit> edits, params LevelMarker[] markers) =>
        new(new VectorPictures(Scene(), edits), markers);

    /// <summary>A colour as light as <paramref name="color"/> (CIE L* within 0.5) but green instead of red.</summary>
    public static SceneColor SameLightnessGreen(SceneColor color)
    {
        double target = color.Lightness;
        for (int g = 0; g < 256; g++)
        {
            var candidate = new SceneColor(60, (byte)g, 60);
            if (Math.Abs(candidate.Lightness - target) < 0.5)
                return candidate;
        }
        throw new InvalidOperationException("no green of that lightness");
    }
}
