using System.Numerics;

namespace TwinFrames.Levels.Scenes;

/// <summary>A gradient from <see cref="Center"/> outwards to <see cref="Radius"/>, in the shape's own coordinates.</summary>
public sealed record RadialGradientPaint(Vector2 Center, float Radius, IReadOnlyList<GradientStop> Stops) : ScenePaint
{
    public RadialGradientPaint(Vector2 center, float radius, SceneColor inner, SceneColor outer)
        : this(center, radius, [new GradientStop(0, inner), new GradientStop(1, outer)])
    {
    }

    public override ScenePaint MapColors(Func<SceneColor, SceneColor> map) =>
        this with { Stops = Stops.Select(s => s with { Color = map(s.Color) }).ToArray() };

    public override SceneColor Dominant => Stops[Stops.Count / 2].Color;
}
