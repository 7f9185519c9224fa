using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Physics2D;
using TwinFrames.Engine.Rendering;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Game;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Game;

public class MarkerTests
{
    private static (DrawCollider Draw, LineRenderer Line) Marker(TestHost host, Collider2D? collider)
    {
        var marker = host.Create("marker");
        if (collider is not null) marker.AddComponent(collider);
        var line = marker.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Enabled = false;
        var draw = marker.AddComponent<DrawCollider>();
        draw.lineRenderer = line;
        return (draw, line);
    }

    private static Vector2[] Points(LineRenderer line) => [.. Enumerable.Range(0, line.PositionCount).Select(i => new Vector2(line.GetPosition(i).X, line.GetPosition(i).Y))];

    [Theory]
    [InlineData(1f, 100, true)]
    [InlineData(0.999f, 100, false)]
    [InlineData(0.5f, 50, false)]
    [InlineData(0.005f, 1, false)]
    [InlineData(0f, 0, false)]
    public void A_circle_grows_counter_clockwise_from_its_rightmost_point(float progress, int points, bool closed)
    {
        using var host = new TestHost();
        var (draw, line) = Marker(host, new CircleCollider2D { Radius = 2 });
        draw.DrawCircle(100, 2, progress);
        Assert.Equal((points, closed), (line.PositionCount, line.Loop));
        if (points > 0) Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(0));
        if (points > 25) Assert.True(Vector3.Distance(new Vector3(0, 2, 0), line.GetPosition(25)) < 1e-5);
    }

    [Fact]
    public void A_box_walks_its_edges_from_the_top_left_with_a_visible_first_stroke()
    {
        using var host = new TestHost();
        var (draw, line) = Marker(host, new BoxCollider2D { Size = new Vector2(2, 2) });
        var offset = new Vector2(1, 0);

        draw.DrawBox(offset, new Vector2(2, 2), 0);
        Assert.Equal([new(0, 1), new(0.3f, 1)], Points(line));

        draw.DrawBox(offset, new Vector2(2, 2), 0.5f);
        Assert.Equal([new(0, 1), new(2, 1), new(2, -1), new(1.7f, -1)], Points(line).Select(p => new Vector2(MathF.Round(p.X, 4), MathF.Round(p.Y, 4))));
        Assert.False(line.Loop);

        draw.DrawBox(offset, new Vector2(2, 2), 1);
        Assert.Equal([new(0, 1), new(2, 1), new(2, -1), new(0, -1)], Points(line));
        Assert.True(line.Loop);
    }

    [Fact]
    public void The_found_outline_completes_in_one_second_and_a_long_frame_closes_it_at_once()
    {
        using var host = new TestHost();
        var (draw, line) = Marker(host, new CircleCollider2D { Radius = 1, Offset = new Vector2(5, 5) });
        draw.DrawOk();
        host.RunFor(0.5);
        Assert.InRange(line.PositionCount, 40, 60);
        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(0));
        host.RunFor(0.55);
        Assert.Equal((100, true), (line.PositionCount, line.Loop));

        using var slow = new TestHost();
        slow.World.Time.MaximumDeltaTime = 2;
        var (quick, quickLine) = Marker(slow, new BoxCollider2D());
        slow.Step(1.0);
        quick.DrawOk();
        Assert.Equal((4, true), (quickLine.PositionCount, quickLine.Loop));
    }

    [Fact]
    public void Other_collider_kinds_get_no_outline_but_their_line_is_enabled()
    {
        using var host = new TestHost();
        var (draw, line) = Marker(host, new PolygonCollider2D { Points = [new(0, 0), new(1, 0), new(0, 1)] });
        draw.DrawOk();
        draw.DrawHint();
        Assert.True(line.Enabled);
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void Finding_a_hinted_marker_puts_its_scale_back_exactly()
    {
        using var host = new TestHost();
        var (draw, _) = Marker(host, new CircleCollider2D { Radius = 0.5f });
        draw.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1);
        draw.GameObject.AddComponent<SpriteRenderer>();
        var point = draw.GameObject.AddComponent<Point>();
        Assert.False(point.sr!.Enabled);

        point.ShowHint();
        host.RunFor(0.37);
        Assert.NotEqual(new Vector3(1.5f, 0.8f, 1), point.Transform.LocalScale);
        point.ShowOk();
        Assert.Equal(new Vector3(1.5f, 0.8f, 1), point.Transform.LocalScale);
        Assert.True(point.Clicked && point.ActiveHint);
        host.RunFor(0.3);
        Assert.Equal(new Vector3(1.5f, 0.8f, 1), point.Transform.LocalScale);
    }

    [Fact]
    public void A_zero_lifetime_goes_at_the_end_of_its_first_timed_frame()
    {
        using var host = new TestHost();
        var mark = host.Create("mark");
        mark.AddComponent(new DestroyOnTime { DestroyTime = 0 });
        host.World.Time.TimeScale = 0;
        host.RunFrames(3);
        Assert.False(mark.IsDestroyed);
        host.World.Time.TimeScale = 1;
        host.Step();
        Assert.True(mark.IsDestroyed);
    }

    [Fact]
    public void The_markers_template_follows_the_level_file()
    {
        using var game = new GameTestHost();
        var level = LevelList.Current.levelList[0];
        var template = level.Points;
        Assert.True(template.IsTemplate);
        Assert.Equal(level.Entry.Markers.Count, template.Transform.ChildCount);
        foreach (var child in template.Transform.Children)
        {
            var marker = child.GameObject;
            Assert.Equal(("Point", 8), (marker.Tag, marker.Layer));
            Assert.Single(marker.Components.OfType<Collider2D>());
            Assert.NotNull(marker.GetComponent<Point>());
            Assert.NotNull(marker.GetComponent<DrawCollider>());
            Assert.False(marker.GetComponent<LineRenderer>()!.UseWorldSpace);
            Assert.NotNull(marker.GetComponent<SpriteRenderer>());
        }

        // The hit area is the level file's, whatever the template's own normalisation.
        var copy = GameObject.Instantiate(template, game.Host.Create("picture").Transform);
        game.Host.Step();
        for (var i = 0; i < level.Entry.Markers.Count; i++)
        {
            var outline = level.Entry.Markers[i].Outline(16);
            var centre = outline.Aggregate(Vector2.Zero, (sum, p) => sum + p) / outline.Length;
            foreach (var probe in outline.Select(p => Vector2.Lerp(p, centre, 0.05f)).Append(centre))
            {
                var hit = game.Host.World.Physics.OverlapPoint(probe, 1 << 8);
                Assert.Same(copy.Transform.GetChild(i).GameObject, hit?.GameObject);
            }
        }
    }
}
