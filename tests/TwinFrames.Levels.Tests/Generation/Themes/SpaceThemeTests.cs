using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Generation.Themes;

namespace TwinFrames.Levels.Tests.Generation.Themes;

public class SpaceThemeTests
{
    // Between them these seeds turn the station, the satellite, the rocket and the astronaut at several angles, on grey and red ground.
    [Theory]
    [InlineData(1UL)]
    [InlineData(5UL)]
    [InlineData(8UL)]
    [InlineData(16UL)]
    [InlineData(37UL)]
    public void Every_candidate_changes_the_picture_away_from_its_edges(ulong seed)
    {
        Assert.Empty(PaintedCandidates.Problems(new SpaceTheme().Build(new ThemeRandom(seed))));
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 5)]
    [InlineData(18, 6)]
    [InlineData(49, 7)]
    public void The_generator_makes_levels_of_every_stage_from_space(int levelNumber, int differences)
    {
        Assert.Equal(differences, LevelGenerator.Generate(5, levelNumber, [new SpaceTheme()]).Markers.Count);
    }
}
