using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Generation.Themes;

namespace TwinFrames.Levels.Tests.Generation.Themes;

public class UnderwaterThemeTests
{
    // Seeds that between them paint a tropical reef, deep blue water, a green lagoon and the dusk.
    [Theory]
    [InlineData(1UL)]
    [InlineData(3UL)]
    [InlineData(7UL)]
    [InlineData(12UL)]
    public void Every_candidate_changes_the_picture_away_from_its_edges(ulong seed)
    {
        var built = new UnderwaterTheme().Build(new ThemeRandom(seed));
        foreach (var problem in ThemeChecks.CandidateProblems(built))
            Assert.Fail(problem);
    }

    [Fact]
    public void The_generator_makes_the_tutorial_and_a_late_level_from_the_sea_floor()
    {
        ILevelTheme[] themes = [new UnderwaterTheme()];
        Assert.Equal(3, LevelGenerator.Generate(3, 1, themes).Markers.Count);
        Assert.Equal(7, LevelGenerator.Generate(3, 45, themes).Markers.Count);
    }
}
