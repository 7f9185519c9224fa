namespace TwinFrames.Levels.Generation;

/// <summary>
/// A theme: builds one illustration (the first picture of a level) from a seeded random source and offers
/// candidate differences for it. The generator calls <see cref="Build"/> once per level with a source
/// derived from the seed and the level number, picks some candidates, places the markers and checks the level.
/// <para><b>Guide for theme authors</b></para>
/// <list type="number">
/// <item><b>Space.</b> Draw in design space: 1600 x 1200, origin top-left, y down, as in SVG
/// (<see cref="Scenes.DesignSpace"/>). Whatever lies outside is cut off. Markers are the generator's business.</item>
/// <item><b>Layers.</b> Use a <see cref="Scenes.SceneBuilder"/>; create the layers "background", "middle" and
/// "foreground" in that order (sky and far hills; the main subjects; near things overlapping them). More layers
/// are fine. Give the scene depth: smaller, paler, bluer things far away; larger, stronger ones in front.</item>
/// <item><b>Objects.</b> An object is a group (<see cref="Scenes.GroupBuilder.Group"/>) of shapes:
/// <see cref="Scenes.RectNode"/>, <see cref="Scenes.EllipseNode"/>, <see cref="Scenes.PolygonNode"/>,
/// <see cref="Scenes.PathNode"/> (SVG path data, write it with <see cref="Scenes.PathData"/>). Draw the object
/// around its own origin and place it with the group's <see cref="Scenes.GroupBuilder.Transform"/>, so that
/// move, flip and resize edits act on the whole object. Aim for 30 to 100 objects. Use fills with gradients
/// (<see cref="Scenes.LinearGradientPaint"/>, <see cref="Scenes.RadialGradientPaint"/>) and dark outlines
/// (Stroke, StrokeWidth 2 to 5) and a small palette chosen per scene (vary it with the random source, never
/// pixel noise). Give every node an edit may touch an id (<see cref="Scenes.SceneBuilder.NewId"/>); ids are
/// unique in the scene.</item>
/// <item><b>Randomness.</b> Use only the <see cref="ThemeRandom"/> you are given, in a fixed order of calls;
/// no <c>System.Random</c>, no clocks, no dictionary iteration order, no culture-dependent formatting.
/// The same seed must give the same scene.</item>
/// <item><b>Candidates.</b> Offer 15 or more <see cref="DifferenceCandidate"/>s of several
/// <see cref="DifferenceKind"/>s, each made of <see cref="Scenes.SceneEdit"/>s naming nodes by id:
/// recolour (<see cref="Scenes.RecolorEdit"/>), remove, add (<see cref="Scenes.AddEdit"/> into a layer; reserve
/// the new id with <see cref="Scenes.SceneBuilder.Reserve"/>), resize (<see cref="Scenes.ScaleEdit"/>), flip,
/// move, and details (<see cref="Scenes.ReplaceEdit"/> of a part: a window lit, a stripe more). Offer big ones
/// (a whole house) and small ones (a window); the generator picks large ones for early levels and smaller ones
/// later. Candidates may overlap one another: the generator never picks two whose changes touch.</item>
/// <item><b>Fairness.</b> A difference must be visible to everyone: a recolour changes lightness clearly
/// (CIE L* by 15 or more, see <see cref="Scenes.SceneColor.Lightness"/>), not hue alone; a changed part
/// covers at least 0.3% of the picture (about 70 x 70 design units); a moved or resized object changes
/// by a clear amount (a fifth of its size or more); nothing changes that a player cannot see (an object hidden
/// behind another). Keep candidates away from the picture's edges (40 units) so that markers fit.</item>
/// <item><b>Toolkit.</b> Derive the painter from <see cref="Toolkit.ThemePainter"/> and draw with what
/// <c>Generation/Toolkit</c> already has (palettes, clouds, depth rows, the ground plane, the hour's light, the figure
/// kit) rather than copying it from another theme; what two themes would share belongs there.</item>
/// <item><b>Review.</b> <c>twinframes levels generate --seed 1 --count 4 --out DIR</c> then
/// <c>twinframes levels render DIR/level01.json --out DIR</c> and look at both pictures side by side;
/// <c>twinframes levels check DIR</c> must report no problem. Register the theme in <see cref="ThemeRegistry"/>.</item>
/// </list>
/// </summary>
public interface ILevelTheme
{
    /// <summary>Short lowercase name, stored in level files ("countryside").</summary>
    string Id { get; }

    ThemeScene Build(ThemeRandom random);
}
