using System.Numerics;
using TwinFrames.Levels.Generation;
using TwinFrames.Levels.Generation.Toolkit;
using TwinFrames.Levels.Painting;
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
    public void Something_only_the_second_picture_has_goes_in_behind_whatever_ends_up_in_front_of_it()
    {
        var row = new DepthRow();
        var deer = new RectNode(0, 0, 10, 10) { Id = "deer" };
        row.Offer(800, DifferenceKind.Add, "a deer", deer);
        row.Offer(1150, DifferenceKind.Add, "a fox", new RectNode(0, 0, 10, 10) { Id = "fox" });
        // Planned after the additions, yet still in front of the deer.
        row.Add(900, _ => { }, "tree");
        row.Add(700, _ => { }, "far-tree");

        var added = row.Additions("middle").ToArray();

        Assert.Equal(["a deer", "a fox"], added.Select(a => a.Description));
        var deerEdit = Assert.IsType<AddEdit>(Assert.Single(added[0].Edits));
        Assert.Same(deer, deerEdit.Node);
        Assert.Equal(("middle", "tree"), (deerEdit.Parent, deerEdit.Before));
        Assert.Null(((AddEdit)added[1].Edits[0]).Before);
    }

    [Fact]
    public void The_light_of_the_hour_tints_the_scene_and_its_differences_but_not_what_gives_its_own_light()
    {
        var dusk = new SceneColor(40, 40, 120);
        var light = new SceneLight(c => c.Mix(dusk, 0.5));
        var white = new SceneColor(255, 255, 255);
        var scene = new SceneBuilder(white);
        var layer = scene.Layer("middle");
        layer.Add(new RectNode(0, 0, 10, 10) { Id = "wall", Fill = new SolidPaint(white), Stroke = white });
        var lamp = layer.Group(light.Unlit("lamp"));
        lamp.Add(new EllipseNode(5, 5, 5, 5) { Id = "lamp-glass", Fill = new SolidPaint(white) });
        DifferenceCandidate[] candidates =
        [
            new(DifferenceKind.Recolor, "the wall", new RecolorEdit("wall") { Fill = new SolidPaint(white) }),
            new(DifferenceKind.Recolor, "the lamp", new RecolorEdit("lamp") { Fill = new SolidPaint(white) }),
            new(DifferenceKind.Add, "a cat", new AddEdit(new RectNode(0, 0, 4, 4) { Id = "cat", Fill = new SolidPaint(white) })),
        ];

        var lit = light.Apply(scene.Build(), candidates);

        var tinted = white.Mix(dusk, 0.5);
        var nodes = SceneGeometry.AllNodes(lit.Scene).Where(n => n.Id is not null).ToDictionary(n => n.Id!);
        Assert.Equal(tinted, lit.Scene.Background);
        Assert.Equal((new SolidPaint(tinted), tinted), (((ShapeNode)nodes["wall"]).Fill, ((ShapeNode)nodes["wall"]).Stroke));
        Assert.Equal(new SolidPaint(white), ((ShapeNode)nodes["lamp-glass"]).Fill);
        Assert.Equal(new SolidPaint(tinted), ((RecolorEdit)lit.Candidates[0].Edits[0]).Fill);
        Assert.Equal(new SolidPaint(white), ((RecolorEdit)lit.Candidates[1].Edits[0]).Fill);
        Assert.Equal(new SolidPaint(tinted), ((ShapeNode)((AddEdit)lit.Candidates[2].Edits[0]).Node).Fill);
    }

    [Fact]
    public void People_from_one_source_are_not_copies_of_each_other()
    {
        var random = new ThemeRandom(4);
        var children = Enumerable.Range(0, 6).Select(_ => FigureKit.Random(random, [new SceneColor(200, 40, 40), new SceneColor(40, 80, 200)], FigureAge.Child)).ToArray();

        Assert.Equal(children.Length, children.Distinct().Count());
        Assert.All(children, c => Assert.Equal(FigureAge.Child, c.Age));
    }

    public static TheoryData<string> Postures => ["lying", "swimming", "diving", "suited"];

    [Theory]
    [MemberData(nameof(Postures))]
    public void A_person_lying_swimming_diving_or_suited_keeps_to_the_place_it_is_given(string posture)
    {
        var person = FigureKit.Random(new ThemeRandom(9), [new SceneColor(200, 40, 40)], FigureAge.Adult) with { Build = 1.3f };
        var scene = new SceneBuilder(default);
        var layer = scene.Layer("middle");
        const float X = 800, Y = 600;
        switch (posture)
        {
            case "lying": FigureKit.DrawLying(layer, "p", X, Y, 1, false, person, c => c); break;
            case "swimming": FigureKit.DrawSwimming(layer, "p", X, Y, 1, false, person, c => c); break;
            case "diving": FigureKit.DrawDiving(layer, "p", X, Y, 1, false, person, new SceneColor(240, 200, 60), c => c); break;
            default: FigureKit.DrawSpacesuit(layer, "p", X, Y, 1, false, 15, person, new SceneColor(40, 60, 110), new SceneColor(200, 50, 40)); break;
        }
        var bounds = SceneGeometry.WorldBounds(scene.Build(), "p")!.Value;

        switch (posture)
        {
            case "lying":
                // Resting on the ground line, not sunk into it nor floating above, and longer than it is high.
                Assert.InRange(bounds.Bottom, Y - 2, Y + 4);
                Assert.True(bounds.Width > 2 * bounds.Height, $"{bounds}");
                Assert.InRange(bounds.Center.X, X - 20, X + 20);
                break;
            case "swimming":
                // Nothing drawn far below the water line, where a ring or the sea covers the body.
                Assert.InRange(bounds.Bottom, Y, Y + 12);
                Assert.True(bounds.Top < Y - 60, $"{bounds}");
                break;
            default:
                Assert.InRange(bounds.Center.X, X - 40, X + 40);
                Assert.InRange(bounds.Center.Y, Y - 40, Y + 40);
                if (posture == "diving")
                    Assert.True(bounds.Width > bounds.Height, $"{bounds}");
                break;
        }
    }

    [Theory]
    [InlineData(1280, 960)]
    [InlineData(800, 600)]
    [InlineData(1000, 750)]
    [InlineData(333, 250)]
    public void Gradient_bands_look_like_the_gradient_at_any_size_with_no_seam_of_what_lies_beneath(int width, int height)
    {
        // A loud background shows through any seam between bands; the gradients change by more than a level a band.
        var beneath = new SceneColor(255, 0, 255);
        var sky = Paints.Vertical(0, 620, new SceneColor(20, 40, 200), new SceneColor(250, 240, 30));
        var land = Paints.Vertical(500, 1200, new SceneColor(200, 230, 90), new SceneColor(10, 60, 20));
        var edge = Enumerable.Range(0, 81).Select(i => new Vector2(i * 20, 600 + 90 * MathF.Sin(i / 6f))).ToArray();

        var banded = new SceneBuilder(beneath);
        var layer = banded.Layer("background");
        GradientBands.Rect(layer, 0, 1600, 0, 700, sky);
        GradientBands.Below(layer, edge, 1200, land, outlined: false);
        var whole = new VectorScene(beneath,
        [
            new RectNode(0, 0, 1600, 700) { Fill = sky },
            new PolygonNode([.. edge, new(1600, 1200), new(0, 1200)]) { Fill = land },
        ]);

        var a = ScenePainter.Paint(banded.Build(), width, height).Pixels;
        var b = ScenePainter.Paint(whole, width, height).Pixels;
        int worst = Enumerable.Range(0, a.Length).Max(i => Math.Abs(a[i] - b[i]));
        Assert.InRange(worst, 0, 3);
    }

    [Fact]
    public void Land_below_an_outlined_edge_is_cut_into_bands_that_follow_the_edge()
    {
        // A ridge that dips below a band's bottom row and comes back: that band holds two pieces.
        Vector2[] edge = [new(0, 400), new(500, 400), new(800, 520), new(1100, 400), new(1600, 400)];

        var pieces = GradientBands.Slice(edge, 440, 460);

        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.All(p, q => Assert.InRange(q.Y, 440, 460)));
        Assert.Equal((0f, 500 + 300 * 60 / 120f), (pieces[0].Min(q => q.X), pieces[0].Max(q => q.X)));
        Assert.Equal((1100 - 300 * 60 / 120f, 1600f), (pieces[1].Min(q => q.X), pieces[1].Max(q => q.X)));
    }
}
