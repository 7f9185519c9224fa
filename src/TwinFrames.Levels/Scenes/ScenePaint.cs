namespace TwinFrames.Levels.Scenes;

/// <summary>How a shape is filled: <see cref="SolidPaint"/>, <see cref="LinearGradientPaint"/> or <see cref="RadialGradientPaint"/>.</summary>
public abstract record ScenePaint
{
    public static implicit operator ScenePaint(SceneColor color) => new SolidPaint(color);

    /// <summary>The paint with every colour replaced by <paramref name="map"/> of it (used by recolour edits and themes).</summary>
    public abstract ScenePaint MapColors(Func<SceneColor, SceneColor> map);

    /// <summary>The colour that most of the painted area shows (the middle stop of a gradient).</summary>
    public abstract SceneColor Dominant { get; }
}
