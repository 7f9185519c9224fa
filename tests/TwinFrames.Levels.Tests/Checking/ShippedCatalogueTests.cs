using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Checking;

namespace TwinFrames.Levels.Tests.Checking;

public class ShippedCatalogueTests
{
    [Fact]
    public void The_game_s_catalogue_loads_and_every_level_is_fair()
    {
        var loaded = CatalogueFile.Load(RepositoryPaths.ShippedLevels());

        Assert.Empty(loaded.Problems.Select(p => p.ToString()));
        Assert.NotEmpty(loaded.Catalogue!.Levels);
        Assert.Equal(FairnessRules.TutorialDifferences, loaded.Catalogue.Levels[0].Markers.Count);
        Assert.Empty(LevelChecker.Check(loaded.Catalogue).Select(p => p.ToString()));
    }
}
