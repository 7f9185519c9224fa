using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Generation.Themes;

namespace TwinFrames.Levels.Tests.Generation.Themes;

public class KitchenTableThemeTests
{
    // Seeds that between them paint every hour from morning to night, the window on either side and the cat on the floor and on the sill.
    [Theory]
    [InlineData(1UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(7UL)]
    public void Every_candidate_changes_the_picture_away_from_its_edges(ulong seed)
    {
        var built = new KitchenTableTheme().Build(new ThemeRandom(seed));
        foreach (var problem in ThemeChecks.CandidateProblems(built))
            Assert.Fail(problem);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(50, 7)]
    public void The_generator_makes_levels_of_every_stage_from_the_kitchen_table(int levelNumber, int differences)
    {
        Assert.Equal(differences, LevelGenerator.Generate(5, levelNumber, [new KitchenTableTheme()]).Markers.Count);
    }
}
