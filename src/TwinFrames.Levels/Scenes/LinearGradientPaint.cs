using System.Numerics;

namespace TwinFrames.Levels.Scenes;

/// <summary>A gradient from <see cref="From"/> to <see cref="To"/>, in the shape's own coordinates; clamped beyond its ends.</summary>
public sealed record LinearGradientPaint(Vector2 From, Vector2 To, IReadOnlyList<GradientStop> Stops) : ScenePaint
{
    public LinearGradientPaint(Vector2 from, Vector2 to, SceneColor start, SceneColor end)
        : this(from, to, [new GradientStop(0, start), new GradientStop(1, end)])
    {
    }

    public override ScenePaint MapColors(Func<SceneColor, SceneColor> map) =>
        this with { Stops = Stops.Select(s => s with { Color = map(s.Color) }).ToArray() };

    public override SceneColor Dominant => Stops[Stops.Count / 2].Color;
}
