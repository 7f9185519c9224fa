using System.Numerics;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Tests.Painting;

public class ScenePainterTests
{
    private static readonly SceneColor Ink = new(40, 30, 30);

    /// <summary>
    /// A sky, hills across every band, a sun at the top, a house (moved by its group's transform) with a window, a faded mist
    /// (a layer) and a path of stones along the bottom: the kinds of node and nesting the themes use.
    /// </summary>
    private static VectorScene Landscape() => new(new SceneColor(210, 225, 240),
    [
        new GroupNode(
        [
            new RectNode(0, 0, 1600, 1200) { Fill = new LinearGradientPaint(new Vector2(0, 0), new Vector2(0, 1200), new SceneColor(120, 170, 230), new SceneColor(240, 230, 200)) },
            new EllipseNode(1300, 150, 90, 90) { Id = "sun", Fill = new RadialGradientPaint(new Vector2(1300, 150), 90, new SceneColor(255, 240, 160), new SceneColor(250, 190, 60)), Stroke = Ink },
            new PathNode("M0 500 Q 400 250 800 480 T 1600 420 L 1600 1200 L 0 1200 Z") { Id = "hills", Fill = new LinearGradientPaint(new Vector2(0, 300), new Vector2(0, 1200), new SceneColor(90, 160, 80), new SceneColor(40, 100, 50)), Stroke = Ink, StrokeWidth = 4 },
        ]) { Id = "background" },
        new GroupNode(
        [
            new GroupNode(
            [
                new RectNode(0, 0, 300, 220) { Id = "wall", Fill = new SceneColor(220, 180, 140), Stroke = Ink, CornerRadius = 6 },
                new PolygonNode([new Vector2(-20, 0), new Vector2(150, -120), new Vector2(320, 0)]) { Id = "roof", Fill = new SceneColor(170, 60, 50), Stroke = Ink },
                new RectNode(40, 60, 70, 70) { Id = "window", Fill = new SceneColor(250, 240, 190), Stroke = Ink },
            ]) { Id = "house", Transform = Matrix3x2.CreateRotation(0.05f) * Matrix3x2.CreateTranslation(500, 560) },
            new GroupNode([new EllipseNode(300, 700, 260, 60) { Id = "mist-cloud", Fill = new SceneColor(255, 255, 255) }]) { Id = "mist", Opacity = 0.6f },
            new GroupNode(
            [
                new EllipseNode(200, 1080, 50, 30) { Id = "stone-1", Fill = new SceneColor(140, 140, 150), Stroke = Ink },
                new EllipseNode(700, 1100, 60, 30) { Id = "stone-2", Fill = new SceneColor(150, 145, 140), Stroke = Ink },
                new PathNode("M1100 1150 C 1150 1000, 1250 1000, 1300 1150 Z") { Id = "bush", Fill = new SceneColor(60, 120, 60), Stroke = Ink },
            ]),
        ]) { Id = "middle" },
    ]);

    public static TheoryData<string, SceneEdit[]> Edits => new()
    {
        { "no edits", [] },
        { "a recoloured sun, early in the drawing and in the top band only", [new RecolorEdit("sun") { Fill = new SceneColor(250, 120, 60) }] },
        { "hills made larger, across every band", [new ScaleEdit("hills", new Vector2(1, 1.1f))] },
        { "a house moved, with a window gone", [new MoveEdit("house", new Vector2(120, -40)), new RemoveEdit("window")] },
        { "the mist inside its layer recoloured", [new RecolorEdit("mist-cloud") { Fill = new SceneColor(255, 200, 200) }] },
        { "a stone added before another and a bush replaced", [
            new AddEdit(new EllipseNode(450, 1060, 40, 25) { Id = "stone-3", Fill = new SceneColor(120, 120, 130), Stroke = Ink }) { Parent = "middle", Before = "mist" },
            new ReplaceEdit("bush", new RectNode(1100, 1050, 200, 100) { Fill = new SceneColor(90, 60, 40) }),
        ] },
        { "the last node removed", [new RemoveEdit("stone-2"), new RemoveEdit("bush")] },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_pair_painted_together_is_the_same_as_each_picture_painted_on_its_own(string what, SceneEdit[] edits)
    {
        var first = Landscape();
        var second = SceneEditor.Apply(first, edits);

        // Three bands of rows, the last one short.
        var pair = ScenePainter.PaintPair(first, second, 320, 600);

        Assert.True(pair.First.Pixels.AsSpan().SequenceEqual(ScenePainter.Paint(first, 320, 600).Pixels), what);
        Assert.True(pair.Second.Pixels.AsSpan().SequenceEqual(ScenePainter.Paint(second, 320, 600).Pixels), what);
    }

    [Fact]
    public void A_second_scene_on_another_background_is_painted_whole()
    {
        var first = Landscape();
        var second = first with { Background = new SceneColor(10, 10, 10), Nodes = [] };

        var pair = ScenePainter.PaintPair(first, second, 100, 300);

        Assert.True(pair.First.Pixels.AsSpan().SequenceEqual(ScenePainter.Paint(first, 100, 300).Pixels));
        Assert.True(pair.Second.Pixels.AsSpan().SequenceEqual(ScenePainter.Paint(second, 100, 300).Pixels));
    }

    [Fact]
    public void Every_themes_busiest_shipped_level_paints_as_its_two_pictures_painted_on_their_own()
    {
        var levels = CatalogueFile.Load(RepositoryPaths.ShippedLevels()).Catalogue!.Levels;
        foreach (var theme in ThemeRegistry.All)
        {
            var level = levels.Last(l => l.Definition.Theme == theme.Id);
            var pictures = (VectorPictures)level.Definition.Pictures;

            var pair = level.Paint(1280, 960);

            Assert.True(pair.First.Pixels.AsSpan().SequenceEqual(ScenePainter.Paint(pictures.Scene, 1280, 960).Pixels), level.FileName);
            Assert.True(pair.Second.Pixels.AsSpan().SequenceEqual(ScenePainter.Paint(pictures.BuildSecondScene(), 1280, 960).Pixels), level.FileName);
        }
    }
}
