using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Tests.Generation;

public class ThemeToolkitTests
{
    [Fact]
    public void Things_on_the_ground_are_drawn_from_the_back_to_the_front_whatever_the_order_of_planning()
    {
        var row = new DepthRow();
        void Plan(string id, float depth) => row.Add(depth, layer => layer.Add(new RectNode(0, depth - 10, 10, 10) { Id = id }), id);
        Plan("near", 1100);
        Plan("far", 700);
        Plan("middle-a", 900);
        Plan("middle-b", 900);

        var scene = new SceneBuilder(default);
        row.DrawInto(scene.Layer("middle"));
        var drawn = ((GroupNode)scene.Build().Nodes[0]).Children.Select(n => n.Id ?? "").ToArray();

        Assert.Equal(["far", "middle-a", "middle-b", "near"], drawn);
        // Something added later at depth 800 goes in before the first thing that stands in front of it.
        Assert.Equal("middle-a", row.FirstIdInFront(800));
        Assert.Null(row.FirstIdInFront(1200));
    }

    [Fact]
    public void People_from_one_source_are_not_copies_of_each_other()
    {
        var random = new ThemeRandom(4);
        var children = Enumerable.Range(0, 6).Select(_ => FigureKit.Random(random, [new SceneColor(200, 40, 40), new SceneColor(40, 80, 200)], FigureAge.Child)).ToArray();

        Assert.Equal(children.Length, children.Distinct().Count());
        Assert.All(children, c => Assert.Equal(FigureAge.Child, c.Age));
    }
}
