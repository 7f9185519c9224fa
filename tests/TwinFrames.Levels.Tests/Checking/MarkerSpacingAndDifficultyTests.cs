using System.Numerics;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Checking;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Tests.Checking;

public class MarkerSpacingAndDifficultyTests
{
    private static readonly SceneColor DarkBlue = new(30, 40, 120);

    private static string[] Check(LevelDefinition level) =>
        LevelChecker.Check(level, 2, "level.json").Select(p => p.ToString()).ToArray();

    [Theory]
    [InlineData(2.85f, false)]
    [InlineData(2.9f, true)]
    public void Markers_that_come_closer_than_the_gap_touch(float radius, bool touches)
    {
        // Blocks 1 and 5 are 5.83 units apart: two radii of 2.9 leave a gap of 0.03, two of 2.85 one of 0.13.
        var level = TestLevels.Level(
            [new RemoveEdit("block-1"), new RemoveEdit("block-5")],
            TestLevels.MarkerOn(1, radius), TestLevels.MarkerOn(5, radius));

        var problems = Check(level);

        Assert.Equal(touches, problems.Contains("level 2 (level.json), marker 1: touches marker 2: outlines keep a gap of 0.08"));
        Assert.DoesNotContain(problems, p => p.Contains("overlaps"));
    }

    [Theory]
    [InlineData(2.85f, false)]
    [InlineData(2.95f, true)]
    public void A_marker_whose_outline_would_be_cut_by_the_picture_s_edge_is_found(float radius, bool atEdge)
    {
        // Block 1 sits 3 units from the top edge and 3 from the left one.
        var level = TestLevels.Level([new RemoveEdit("block-1")], TestLevels.MarkerOn(1, radius));

        Assert.Equal(atEdge ? ["level 2 (level.json), marker 1: reaches the picture's edge: its outline must stay 0.1 inside"] : [], Check(level));
    }

    [Fact]
    public void A_level_with_three_plain_recolours_is_too_easy_and_two_with_a_move_is_fine()
    {
        var recolour = (string id) => new RecolorEdit(id) { Fill = new SolidPaint(DarkBlue) };
        var three = TestLevels.Level([recolour("block-1"), recolour("block-2"), recolour("block-3")],
            TestLevels.MarkerOn(1), TestLevels.MarkerOn(2), TestLevels.MarkerOn(3));
        var twoAndAMove = TestLevels.Level([recolour("block-1"), recolour("block-2"), new MoveEdit("block-3", new Vector2(60, 0))],
            TestLevels.MarkerOn(1), TestLevels.MarkerOn(2), TestLevels.MarkerOn(3, 2.2f));

        Assert.Equal(["level 2 (level.json): 3 differences are plain recolours (markers 1, 2, 3); at most 2 per level"], Check(three));
        Assert.Empty(Check(twoAndAMove));
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void Whole_objects_vanish_only_in_the_early_levels_while_parts_of_them_may_go_later(int levelNumber, bool refused)
    {
        var plain = TestLevels.Scene();
        var layer = (GroupNode)plain.Nodes[0];
        // Blocks 1 and 2 become the two windows of one house; block 3 stays an object of its own.
        var house = new GroupNode([layer.Children[0], layer.Children[1]]) { Id = "house" };
        var scene = plain with { Nodes = [layer with { Children = [house, .. layer.Children.Skip(2)] }] };
        var level = new LevelDefinition(new VectorPictures(scene, [new RemoveEdit("block-1"), new RemoveEdit("block-3")]),
            [TestLevels.MarkerOn(1), TestLevels.MarkerOn(3)]);

        var problems = LevelChecker.Check(level, levelNumber, "level.json").Select(p => p.ToString()).ToArray();

        Assert.Equal(refused ? [$"level {levelNumber} (level.json), marker 2: takes away a whole object (block-3); only levels up to 10 may, later ones change shapes and details"] : [], problems);
    }

    [Fact]
    public void A_difference_scores_by_its_area_and_its_lightness_contrast()
    {
        var gone = TestLevels.Level([new RemoveEdit("block-1")], TestLevels.MarkerOn(1));
        var faint = TestLevels.Level([new RecolorEdit("block-1") { Fill = new SolidPaint(TestLevels.Red.Lighten(0.3)) }], TestLevels.MarkerOn(1));
        var small = TestLevels.Level([new ScaleEdit("block-1", new Vector2(0.75f, 0.75f)) { Pivot = TestLevels.Centers[0] }], TestLevels.MarkerOn(1));

        double Score(LevelDefinition level) => Assert.Single(LevelChecker.Inspect(level, 2, "level.json").Differences);

        // A block of 4% of the picture, red on light grey: its whole area changes.
        Assert.InRange(Score(gone), 1.5, 4);
        Assert.True(Score(faint) < Score(gone));
        Assert.True(Score(small) < Score(gone));
    }

    [Fact]
    public void A_late_level_as_easy_as_the_early_average_fails_the_curve()
    {
        var levels = Enumerable.Range(1, 40)
            .Select(n => new LevelReport(n, $"level{n:00}.json", [], n switch
            {
                <= 10 => [1.0, 1.0, 0.5],
                31 => [1.0, 1.0, 0.5],
                _ => [0.5, 0.5, 0.5],
            }))
            .ToList();

        var problem = Assert.Single(DifficultyCurve.Problems(levels));
        Assert.Equal("level 31 (level31.json): as easy as the early levels: visibility 2.50, the average of levels 2-10 is 2.50", problem.ToString());
        Assert.Empty(DifficultyCurve.Problems(levels.Take(10).ToList()));
        Assert.Equal(4, DifficultyCurve.Report(levels).Count);
    }
}
