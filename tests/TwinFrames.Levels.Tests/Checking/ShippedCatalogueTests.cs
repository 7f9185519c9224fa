using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Checking;
using TwinFrames.Levels.Generation;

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

    [Fact]
    public void The_game_ships_a_hundred_levels_in_which_every_theme_takes_its_turn()
    {
        var levels = CatalogueFile.Load(RepositoryPaths.ShippedLevels()).Catalogue!.Levels;

        Assert.Equal(100, levels.Count);
        var themes = levels.Select(l => l.Definition.Theme).ToArray();
        Assert.Equal(ThemeRegistry.All.Select(t => t.Id).Order(), themes.Distinct().Order());
        // Twelve themes in turn: no theme comes back before all the others have had a level.
        Assert.All(Enumerable.Range(0, 88), i => Assert.Equal(12, themes.Skip(i).Take(12).Distinct().Count()));
    }
}
