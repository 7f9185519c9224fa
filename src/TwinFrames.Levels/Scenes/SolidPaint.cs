/*
 * Fills with one colour, so mapping and the dominant colour involve only it.
 */
namespace TwinFrames.Levels.Scenes;

public sealed record SolidPaint(SceneColor Color) : ScenePaint
{
    public override ScenePaint MapColors(Func<SceneColor, SceneColor> map) => new SolidPaint(map(Color));

    public override SceneColor Dominant => Color;
}
