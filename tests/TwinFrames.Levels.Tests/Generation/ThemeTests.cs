using System.Numerics;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Tests.Generation;

/// <summary>What every registered theme must give the generator.</summary>
public class ThemeTests
{
    public static TheoryData<string> Themes => new(ThemeRegistry.All.Select(t => t.Id));

    private static string Text(VectorScene scene) => LevelFile.Serialize(
        new LevelDefinition(new VectorPictures(scene, []), [new LevelMarker(Vector2.Zero, 0, Vector2.One, new CircleCollider(1))]));

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_theme_builds_the_same_scene_from_the_same_seed(string id)
    {
        var theme = ThemeRegistry.Find(id)!;
        Assert.Equal(Text(theme.Build(new ThemeRandom(5)).Scene), Text(theme.Build(new ThemeRandom(5)).Scene));
        Assert.NotEqual(Text(theme.Build(new ThemeRandom(5)).Scene), Text(theme.Build(new ThemeRandom(6)).Scene));
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_theme_draws_three_layers_of_30_to_100_objects_and_offers_candidates_that_apply(string id)
    {
        var theme = ThemeRegistry.Find(id)!;
        for (ulong seed = 0; seed < 6; seed++)
        {
            var built = theme.Build(new ThemeRandom(seed));
            var layers = built.Scene.Nodes.OfType<GroupNode>().ToDictionary(g => g.Id ?? "");
            Assert.Contains("background", layers.Keys);
            Assert.Contains("middle", layers.Keys);
            Assert.Contains("foreground", layers.Keys);
            int objects = built.Scene.Nodes.OfType<GroupNode>().Sum(g => g.Children.Count);
            Assert.InRange(objects, 30, 100);
            Assert.True(built.Candidates.Count >= 15, $"seed {seed}: {built.Candidates.Count} candidates");
            Assert.True(built.Candidates.Select(c => c.Kind).Distinct().Count() >= 4, $"seed {seed}: too few kinds of difference");
        }
    }
}
