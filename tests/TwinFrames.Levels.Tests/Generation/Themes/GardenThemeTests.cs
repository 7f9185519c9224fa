using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Generation.Themes;

namespace TwinFrames.Levels.Tests.Generation.Themes;

public class GardenThemeTests
{
    // Seeds that between them paint the garden in the morning, at noon, in the golden hour and at dusk, with a tree, a shed or both.
    [Theory]
    [InlineData(3UL)]
    [InlineData(7UL)]
    [InlineData(10UL)]
    [InlineData(11UL)]
    public void Every_candidate_changes_the_picture_away_from_its_edges(ulong seed)
    {
        var built = new GardenTheme().Build(new ThemeRandom(seed));
        foreach (var problem in ThemeChecks.CandidateProblems(built))
            Assert.Fail(problem);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(50, 7)]
    public void The_generator_makes_levels_of_every_stage_from_the_garden(int levelNumber, int differences)
    {
        Assert.Equal(differences, LevelGenerator.Generate(5, levelNumber, [new GardenTheme()]).Markers.Count);
    }
}
