using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Generation.Themes;
using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Tests.Generation.Themes;

public class TownStreetThemeTests
{
    // Seeds that between them paint the street by day, at dusk and at night.
    [Theory]
    [InlineData(1UL)]
    [InlineData(4UL)]
    [InlineData(7UL)]
    public void Every_candidate_changes_the_picture_away_from_its_edges(ulong seed)
    {
        var built = new TownStreetTheme().Build(new ThemeRandom(seed));
        foreach (var problem in ThemeChecks.CandidateProblems(built))
            Assert.Fail(problem);
    }

    [Fact]
    public void The_generator_makes_the_tutorial_and_a_late_level_from_the_street()
    {
        ILevelTheme[] themes = [new TownStreetTheme()];
        Assert.Equal(3, LevelGenerator.Generate(3, 1, themes).Markers.Count);
        Assert.Equal(7, LevelGenerator.Generate(3, 45, themes).Markers.Count);
    }
}
