using TwinFrames.Levels.Generation;

namespace TwinFrames.Levels.Tests.Generation;

/// <summary>Every registered theme, painted with several seeds and turned into levels of every stage.</summary>
public class ThemeCandidateTests
{
    /// <summary>Seeds that between them paint each theme's times of day and weathers, both sides of its main subject and its optional buildings.</summary>
    private static readonly ulong[] Seeds = [1, 2, 3, 4, 7];

    /// <summary>More seeds for variants the common ones miss.</summary>
    private static readonly Dictionary<string, ulong[]> MoreSeeds = new()
    {
        // A bridge, stepping stones and near trunks on either side.
        ["forest"] = [6, 11],
        // The golden hour and dusk, with a tree, a shed or both.
        ["garden"] = [10, 11],
        // The harbour at night.
        ["harbour"] = [10],
        // The station, the satellite, the rocket and the astronaut at other angles, on red ground.
        ["space"] = [5, 8, 16, 37],
        // Deep blue water and the dusk.
        ["underwater"] = [12],
        // The village at night without its church.
        ["wintervillage"] = [13],
    };

    public static TheoryData<string, ulong> ThemesAndSeeds
    {
        get
        {
            var data = new TheoryData<string, ulong>();
            foreach (var theme in ThemeRegistry.All)
            {
                foreach (ulong seed in Seeds.Concat(MoreSeeds.GetValueOrDefault(theme.Id, [])))
                    data.Add(theme.Id, seed);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ThemesAndSeeds))]
    public void Every_candidate_changes_the_picture_inside_its_marker_and_away_from_the_edges(string id, ulong seed)
    {
        var built = ThemeRegistry.Find(id)!.Build(new ThemeRandom(seed));
        var problems = PaintedCandidates.Problems(built);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    public static TheoryData<string, int> ThemesAndStages
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var theme in ThemeRegistry.All)
            {
                // The tutorial, then a level of each later stage: 3, 5, 6 and 7 differences.
                foreach (int level in new[] { 1, 4, 22, 50 })
                    data.Add(theme.Id, level);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ThemesAndStages))]
    public void The_generator_makes_levels_of_every_stage_from_the_theme(string id, int levelNumber)
    {
        var level = LevelGenerator.Generate(3, levelNumber, [ThemeRegistry.Find(id)!]);
        Assert.Equal(LevelGenerator.DifferencesFor(levelNumber), level.Markers.Count);
        Assert.Equal(id, level.Theme);
    }
}
