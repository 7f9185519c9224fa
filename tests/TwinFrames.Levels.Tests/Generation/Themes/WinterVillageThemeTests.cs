using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Generation.Themes;

namespace TwinFrames.Levels.Tests.Generation.Themes;

public class WinterVillageThemeTests
{
    // Between them these seeds paint the village by day, at dusk and at night, with and without the church.
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(4UL)]
    [InlineData(7UL)]
    [InlineData(13UL)]
    public void Every_candidate_changes_the_picture_away_from_its_edges(ulong seed)
    {
        Assert.Empty(PaintedCandidates.Problems(new WinterVillageTheme().Build(new ThemeRandom(seed))));
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(6, 5)]
    [InlineData(25, 6)]
    [InlineData(52, 7)]
    public void The_generator_makes_levels_of_every_stage_from_the_village(int levelNumber, int differences)
    {
        Assert.Equal(differences, LevelGenerator.Generate(4, levelNumber, [new WinterVillageTheme()]).Markers.Count);
    }
}
