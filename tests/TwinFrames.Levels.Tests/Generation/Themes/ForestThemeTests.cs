using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Generation.Themes;

namespace TwinFrames.Levels.Tests.Generation.Themes;

public class ForestThemeTests
{
    // Between them these seeds paint a cabin, a deer, a fox, a bridge, stepping stones and the near trunks on either side.
    [Theory]
    [InlineData(1UL)]
    [InlineData(3UL)]
    [InlineData(6UL)]
    [InlineData(11UL)]
    public void Every_candidate_changes_the_picture_away_from_its_edges(ulong seed)
    {
        Assert.Empty(PaintedCandidates.Problems(new ForestTheme().Build(new ThemeRandom(seed))));
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(4, 5)]
    [InlineData(22, 6)]
    [InlineData(47, 7)]
    public void The_generator_makes_levels_of_every_stage_from_the_forest(int levelNumber, int differences)
    {
        Assert.Equal(differences, LevelGenerator.Generate(9, levelNumber, [new ForestTheme()]).Markers.Count);
    }
}
