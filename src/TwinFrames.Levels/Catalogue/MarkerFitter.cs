using System.Numerics;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Catalogue;

/// <summary>Fits a marker around a changed region, the same way for generated and detected differences.</summary>
public static class MarkerFitter
{
    /// <summary>Outlines of neighbouring markers keep at least this gap (local units).</summary>
    public const float Gap = 0.08f;

    /// <summary>A circle for roundish regions, a box for long ones, with a margin that grows with the size.</summary>
    public static LevelMarker Fit(DesignRect region)
    {
        var centre = DesignSpace.ToLocal(region.Center);
        float w = region.Width / DesignSpace.UnitsPerLocal, h = region.Height / DesignSpace.UnitsPerLocal;
        float margin = 0.12f + 0.06f * Math.Max(w, h);
        float ratio = Math.Max(w, h) / Math.Max(0.01f, Math.Min(w, h));
        MarkerCollider collider = ratio <= 1.35f
            ? new CircleCollider(RoundUp(MathF.Sqrt(w * w + h * h) / 2 + margin))
            : new BoxCollider(new Vector2(RoundUp(w + 2 * margin), RoundUp(h + 2 * margin)), Vector2.Zero);
        return new LevelMarker(new Vector2(Round(centre.X), Round(centre.Y)), 0, Vector2.One, collider);
    }

    /// <summary>True when the two markers overlap or come closer than <see cref="Gap"/>.</summary>
    public static bool TooClose(LevelMarker a, LevelMarker b) => Grow(a).Overlaps(Grow(b));

    private static LevelMarker Grow(LevelMarker m) => m with
    {
        Collider = m.Collider switch
        {
            CircleCollider c => new CircleCollider(c.Radius + Gap / 2),
            BoxCollider b => new BoxCollider(b.Size + new Vector2(Gap), b.Offset),
            var other => other,
        },
    };

    private static float Round(float v) => MathF.Round(v * 1000) / 1000;

    private static float RoundUp(float v) => MathF.Ceiling(v * 1000) / 1000;
}
