using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Generation.Themes;

namespace TwinFrames.Levels.Tests.Generation.Themes;

public class HarbourThemeTests
{
    // Seeds that between them paint the harbour at dawn, by day, at sunset and at night, with the quay on either side.
    [Theory]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(7UL)]
    [InlineData(10UL)]
    public void Every_candidate_changes_the_picture_away_from_its_edges(ulong seed)
    {
        var built = new HarbourTheme().Build(new ThemeRandom(seed));
        foreach (var problem in ThemeChecks.CandidateProblems(built))
            Assert.Fail(problem);
    }

    // Boats, sheds and the crane crowd one another, so the first levels, which want large separate differences, are the hard case.
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(50, 7)]
    public void The_generator_makes_levels_of_every_stage_from_the_harbour(int levelNumber, int differences)
    {
        Assert.Equal(differences, LevelGenerator.Generate(11, levelNumber, [new HarbourTheme()]).Markers.Count);
    }
}
