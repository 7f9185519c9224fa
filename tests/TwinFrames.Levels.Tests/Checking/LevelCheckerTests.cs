using System.Numerics;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Checking;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Tests.Checking;

public class LevelCheckerTests
{
    private static readonly SceneColor DarkBlue = new(30, 40, 120);

    private static string[] Check(LevelDefinition level, int number = 2) =>
        LevelChecker.Check(level, number, "level.json").Select(p => p.ToString()).ToArray();

    [Fact]
    public void A_fair_level_passes()
    {
        var level = TestLevels.Level(
            [new RemoveEdit("block-1"), new RecolorEdit("block-2") { Fill = new SolidPaint(DarkBlue) }, new MoveEdit("block-3", new Vector2(60, 0))],
            TestLevels.MarkerOn(1), TestLevels.MarkerOn(2), TestLevels.MarkerOn(3, 2.2f));

        Assert.Empty(Check(level));
    }

    [Fact]
    public void A_change_outside_every_marker_is_found()
    {
        var level = TestLevels.Level([new RemoveEdit("block-1"), new RemoveEdit("block-4")], TestLevels.MarkerOn(1));

        var problem = Assert.Single(Check(level));
        Assert.StartsWith("level 2 (level.json): a change of ", problem);
        Assert.EndsWith("around (5.00, -3.00) is inside no marker", problem);
    }

    [Fact]
    public void A_marker_over_nothing_that_changed_is_found()
    {
        var level = TestLevels.Level([new RemoveEdit("block-1")], TestLevels.MarkerOn(1), TestLevels.MarkerOn(4));

        Assert.Equal(["level 2 (level.json), marker 2: covers no visible change"], Check(level));
    }

    [Fact]
    public void A_marker_over_a_speck_of_change_is_too_small()
    {
        var speck = new AddEdit(new RectNode(1290, 890, 12, 12) { Id = "speck", Fill = new SceneColor(0, 0, 0) }) { Parent = "middle" };
        var level = TestLevels.Level([new RemoveEdit("block-1"), speck], TestLevels.MarkerOn(1), TestLevels.MarkerOn(4));

        var problem = Assert.Single(Check(level));
        Assert.StartsWith("level 2 (level.json), marker 2: covers too small a change: 0.0", problem);
        Assert.EndsWith("of the picture, 0.15% needed", problem);
    }

    [Theory]
    [InlineData(50, 0.0011, 0.0015, false)]
    [InlineData(58, 0.0015, 0.0019, true)]
    public void A_change_just_under_the_smallest_fair_size_is_too_small_and_just_over_it_is_fair(int side, double fractionFrom, double fractionTo, bool fair)
    {
        var spot = new AddEdit(new RectNode(800 - side / 2f, 600 - side / 2f, side, side) { Id = "spot", Fill = new SceneColor(0, 0, 0) }) { Parent = "middle" };
        var scene = new VectorScene(new SceneColor(235, 235, 235), [new GroupNode([]) { Id = "middle" }]);
        var level = new LevelDefinition(new VectorPictures(scene, [spot]), [new LevelMarker(Vector2.Zero, 0, Vector2.One, new CircleCollider(1))]);

        var measured = LevelChecker.Measure(level, TwinFrames.Levels.Painting.LevelPainter.Paint(level, FairnessRules.CheckWidth, FairnessRules.CheckHeight));
        Assert.InRange((double)measured.ChangedInside[0] / measured.Area, fractionFrom, fractionTo);

        var problems = Check(level);
        if (fair)
            Assert.Empty(problems);
        else
            Assert.StartsWith("level 2 (level.json), marker 1: covers too small a change", Assert.Single(problems));
    }

    [Fact]
    public void Overlapping_markers_are_found()
    {
        var level = TestLevels.Level(
            [new RemoveEdit("block-1"), new RemoveEdit("block-5")],
            TestLevels.MarkerOn(1), TestLevels.MarkerOn(5, 4.5f));

        Assert.Contains("level 2 (level.json), marker 1: overlaps marker 2", Check(level));
    }

    [Fact]
    public void A_change_of_hue_alone_is_unfair_and_a_change_of_lightness_is_not()
    {
        var green = TestLevels.SameLightnessGreen(TestLevels.Red);
        var hueOnly = TestLevels.Level([new RecolorEdit("block-1") { Fill = new SolidPaint(green) }], TestLevels.MarkerOn(1));
        var lighter = TestLevels.Level([new RecolorEdit("block-1") { Fill = new SolidPaint(green.Lighten(0.5)) }], TestLevels.MarkerOn(1));

        var problem = Assert.Single(Check(hueOnly));
        Assert.StartsWith("level 2 (level.json), marker 1: the difference is in colour alone", problem);
        Assert.Empty(Check(lighter));
    }

    [Theory]
    [InlineData(32, 0.25, 0.30, false)]
    [InlineData(42, 0.30, 0.35, true)]
    public void A_change_whose_lightness_share_is_just_under_the_threshold_is_unfair_and_just_over_it_fair(int lightHeight, double shareFrom, double shareTo, bool fair)
    {
        // Beside each other inside one marker: a patch that turns green at the same lightness, and a strip that turns dark.
        // Both together stay under the 0.15% that would make the change fair by its lightness alone.
        var hue = new RectNode(700, 560, 80, 60) { Id = "hue", Fill = TestLevels.Red };
        var light = new RectNode(800, 560, 56, lightHeight) { Id = "light", Fill = TestLevels.Red };
        var scene = new VectorScene(new SceneColor(235, 235, 235), [new GroupNode([hue, light]) { Id = "middle" }]);
        var edits = new SceneEdit[]
        {
            new RecolorEdit("hue") { Fill = new SolidPaint(TestLevels.SameLightnessGreen(TestLevels.Red)) },
            new RecolorEdit("light") { Fill = new SolidPaint(DarkBlue) },
        };
        var level = new LevelDefinition(new VectorPictures(scene, edits), [new LevelMarker(DesignSpace.ToLocal(new Vector2(790, 590)), 0, Vector2.One, new CircleCollider(1.6f))]);

        var measured = LevelChecker.Measure(level, TwinFrames.Levels.Painting.LevelPainter.Paint(level, FairnessRules.CheckWidth, FairnessRules.CheckHeight));
        double share = (double)measured.LightInside[0] / measured.ChangedInside[0];
        Assert.InRange(share, shareFrom, shareTo);
        Assert.True(measured.LightInside[0] < FairnessRules.MinChangeFraction * measured.Area, "the dark strip alone is too small to count");

        var problems = Check(level);
        if (fair)
            Assert.Empty(problems);
        else
            Assert.StartsWith("level 2 (level.json), marker 1: the difference is in colour alone", Assert.Single(problems));
    }

    [Fact]
    public void A_shape_that_moves_passes_even_in_colours_of_equal_lightness()
    {
        // The outline moves with the block, so the change shows without telling red from green.
        var scene = TestLevels.Scene() with { Background = TestLevels.SameLightnessGreen(TestLevels.Red) };
        var level = new LevelDefinition(new VectorPictures(scene, [new MoveEdit("block-1", new Vector2(70, 0))]), [TestLevels.MarkerOn(1, 2.2f)]);

        Assert.Empty(Check(level));
    }

    [Fact]
    public void The_first_level_must_have_exactly_three_markers()
    {
        var two = TestLevels.Level([new RemoveEdit("block-1"), new RemoveEdit("block-2")], TestLevels.MarkerOn(1), TestLevels.MarkerOn(2));

        Assert.Equal(["level 1 (level.json): the first level is the tutorial and must have exactly 3 markers, not 2"], Check(two, number: 1));
        Assert.Empty(Check(two, number: 2));
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 3.4f, 0.8f, true)]
    [InlineData(90f, 1f, 1f, 0.8f, 3.4f, true)]
    [InlineData(90f, 2f, 0.5f, 0.4f, 6.8f, true)]
    [InlineData(30f, 1f, 1f, 3.4f, 0.8f, false)]
    [InlineData(0f, 1f, 1f, 0.8f, 3.4f, false)]
    public void Box_markers_follow_their_rotation_and_scale(float rotation, float scaleX, float scaleY, float width, float height, bool covers)
    {
        // A bar 3 x 0.5 local units across the centre, removed; the marker covers it only when turned and stretched right.
        var bar = new RectNode(650, 575, 300, 50) { Id = "bar", Fill = new SceneColor(20, 20, 20) };
        var scene = new VectorScene(new SceneColor(240, 240, 240), [new GroupNode([bar]) { Id = "middle" }]);
        var marker = new LevelMarker(Vector2.Zero, rotation, new Vector2(scaleX, scaleY), new BoxCollider(new Vector2(width, height), Vector2.Zero));
        var level = new LevelDefinition(new VectorPictures(scene, [new RemoveEdit("bar")]), [marker]);

        Assert.Equal(covers, Check(level).Length == 0);
    }
}
