using System.Globalization;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Checking;
using TwinFrames.Levels.Generation;

namespace TwinFrames.Levels.Tests.Generation;

public class LevelGeneratorTests
{
    [Fact]
    public void The_same_seed_gives_the_same_files_byte_for_byte_in_any_culture()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var culture = CultureInfo.CurrentCulture;
        LevelGenerator.WriteCatalogue(a.Path, 7, 3);
        try
        {
            // A culture that writes decimal commas must not leak into the files.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            LevelGenerator.WriteCatalogue(b.Path, 7, 3);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        var names = Directory.GetFiles(a.Path).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["catalogue.json", "level01.json", "level02.json", "level03.json"], names);
        foreach (var name in names)
            Assert.Equal(File.ReadAllBytes(Path.Combine(a.Path, name)), File.ReadAllBytes(Path.Combine(b.Path, name)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(100)]
    public void The_shipped_catalogue_is_what_the_generator_makes_from_its_seed(int levelNumber)
    {
        // The shipped levels were written by "levels generate --seed 2024 --count 100".
        var shipped = File.ReadAllText(Path.Combine(RepositoryPaths.ShippedLevels(), LevelGenerator.FileNameFor(levelNumber, 100)));

        Assert.Equal(shipped, LevelFile.Serialize(LevelGenerator.Generate(2024, levelNumber, ThemeRegistry.All)));
    }

    [Fact]
    public void Another_seed_gives_other_levels()
    {
        var themes = ThemeRegistry.All;
        var one = LevelFile.Serialize(LevelGenerator.Generate(1, 2, themes));
        var two = LevelFile.Serialize(LevelGenerator.Generate(2, 2, themes));
        Assert.NotEqual(one, two);
    }

    [Fact]
    public void A_generated_catalogue_loads_and_passes_the_check_with_the_right_number_of_differences()
    {
        using var folder = new TempFolder();
        LevelGenerator.WriteCatalogue(folder.Path, 11, 3);

        var loaded = CatalogueFile.Load(folder.Path);

        Assert.Empty(loaded.Problems);
        Assert.Equal([3, 5, 5], loaded.Catalogue!.Levels.Select(l => l.Markers.Count));
        Assert.Empty(LevelChecker.Check(loaded.Catalogue));
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(10, 5)]
    [InlineData(11, 6)]
    [InlineData(30, 6)]
    [InlineData(31, 7)]
    [InlineData(90, 7)]
    public void Levels_have_more_differences_as_the_game_goes_on(int level, int differences) =>
        Assert.Equal(differences, LevelGenerator.DifferencesFor(level));

    [Fact]
    public void Differences_get_smaller_with_the_level_number_but_stay_well_above_the_fair_minimum()
    {
        var sizes = Enumerable.Range(1, 100).Select(LevelGenerator.TargetSize).ToArray();
        for (int i = 1; i < sizes.Length; i++)
            Assert.True(sizes[i] <= sizes[i - 1]);
        Assert.True(sizes[^1] >= 2 * FairnessRules.MinChangeFraction);
    }
}
