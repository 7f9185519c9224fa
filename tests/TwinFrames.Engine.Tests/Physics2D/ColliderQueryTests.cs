using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Physics2D;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Physics2D;

public class ColliderQueryTests
{
    private const int MarkerLayer = 8;
    private const int MarkerMask = 1 << MarkerLayer;

    [Theory]
    // Position (10, 5), a quarter turn, scale (2, 0.5): the local box x 0..2, y -2..2 lands on x 9..11, y 5..9.
    [InlineData(10.9f, 8.9f, true)]
    [InlineData(9.1f, 5.1f, true)]
    [InlineData(10f, 8.95f, true)]
    [InlineData(11.1f, 6f, false)]
    [InlineData(10f, 4.9f, false)]
    [InlineData(10f, 9.1f, false)]
    [InlineData(8.9f, 7f, false)]
    public void A_box_with_an_offset_on_a_rotated_stretched_object_covers_exactly_its_transformed_rectangle(float x, float y, bool inside)
    {
        using var host = new TestHost();
        var marker = Marker(host, new Vector3(10, 5, 0), 90, new Vector2(2, 0.5f));
        marker.AddComponent(new BoxCollider2D { Size = new Vector2(2, 4), Offset = new Vector2(1, 0) });

        var hit = host.World.Physics.Raycast(new Vector2(x, y), Vector2.Zero, 100, MarkerMask);
        Assert.Equal(inside, hit.Hit);
        if (inside) Assert.Equal((new Vector2(x, y), 0f), (hit.Point, hit.Distance));
    }

    [Fact]
    public void A_box_under_a_rotated_stretched_parent_is_tested_in_its_own_local_space()
    {
        using var host = new TestHost();
        var parent = Marker(host, new Vector3(-3, 2, 0), 30, new Vector2(1.5f, 0.6f));
        var marker = host.Create("marker", parent.Transform);
        marker.Layer = MarkerLayer;
        marker.Transform.LocalPosition = new Vector3(1, -1, 0);
        marker.Transform.LocalRotation = 15;
        marker.AddComponent(new BoxCollider2D { Size = new Vector2(2, 1), Offset = new Vector2(0.5f, 0.25f) });

        // Local x spans -0.5..1.5 and y -0.25..0.75; points just inside and just outside each edge.
        (Vector2 Local, bool Inside)[] cases =
        [
            (new(1.45f, 0.7f), true), (new(-0.45f, -0.2f), true), (new(0.5f, 0.25f), true),
            (new(1.55f, 0.25f), false), (new(-0.55f, 0.25f), false), (new(0.5f, 0.8f), false), (new(0.5f, -0.3f), false),
        ];
        foreach (var (local, inside) in cases)
        {
            var world = marker.Transform.TransformPoint(local);
            Assert.True(inside == (host.World.Physics.OverlapPoint(world, MarkerMask) is not null), $"local {local} (world {world})");
        }
    }

    [Theory]
    // Scale (3, 1) turns the unit circle at local (1, 0) into an ellipse centred on (3, 0) with half-axes 3 and 1.
    [InlineData(5.9f, 0f, true)]
    [InlineData(0.1f, 0f, true)]
    [InlineData(3f, 0.95f, true)]
    [InlineData(6.1f, 0f, false)]
    [InlineData(3f, 1.05f, false)]
    [InlineData(-0.1f, 0f, false)]
    [InlineData(5.5f, 0.7f, false)]
    public void A_circle_with_an_offset_on_a_stretched_object_is_an_ellipse(float x, float y, bool inside)
    {
        using var host = new TestHost();
        var marker = Marker(host, Vector3.Zero, 0, new Vector2(3, 1));
        marker.AddComponent(new CircleCollider2D { Radius = 1, Offset = new Vector2(1, 0) });

        Assert.Equal(inside, host.World.Physics.OverlapPoint(new Vector2(x, y), MarkerMask) is not null);
    }

    [Theory]
    // An L whose notch is the square 1..2 x 1..2, turned half way round about the origin.
    [InlineData(-0.5f, -1.5f, true)]
    [InlineData(-1.5f, -0.5f, true)]
    [InlineData(-0.5f, -0.5f, true)]
    [InlineData(-1.5f, -1.5f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(-2.1f, -0.5f, false)]
    public void A_concave_polygon_leaves_its_notch_open(float x, float y, bool inside)
    {
        using var host = new TestHost();
        var marker = Marker(host, Vector3.Zero, 180, Vector2.One);
        marker.AddComponent(new PolygonCollider2D { Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)] });

        Assert.Equal(inside, host.World.Physics.OverlapPoint(new Vector2(x, y), MarkerMask) is not null);
    }

    [Fact]
    public void Only_enabled_colliders_on_active_objects_in_the_mask_are_hit()
    {
        using var host = new TestHost();
        var marker = Marker(host, Vector3.Zero, 0, Vector2.One);
        var circle = marker.AddComponent<CircleCollider2D>();
        var physics = host.World.Physics;
        RaycastHit2D Query(int mask) => physics.Raycast(Vector2.Zero, Vector2.Zero, 100, mask);

        Assert.Same(circle, Query(MarkerMask).Collider);
        Assert.IsType<CircleCollider2D>(Query(PhysicsWorld.AllLayers).Collider);
        Assert.False(Query(1 << 9).Hit);
        Assert.False(Query(0).Hit);

        circle.Enabled = false;
        Assert.False(Query(MarkerMask).Hit);
        circle.Enabled = true;
        Assert.True(Query(MarkerMask).Hit);

        marker.SetActive(false);
        Assert.False(Query(MarkerMask).Hit);
        marker.SetActive(true);
        Assert.True(Query(MarkerMask).Hit);

        marker.Layer = 9;
        Assert.False(Query(MarkerMask).Hit);
        marker.Layer = MarkerLayer;

        GameObject.Destroy(marker);
        host.Step();
        Assert.False(Query(PhysicsWorld.AllLayers).Hit);
        Assert.Empty(physics.Colliders);
    }

    [Fact]
    public void A_collider_copied_from_a_template_is_queryable_and_the_template_is_not()
    {
        using var host = new TestHost();
        var template = host.Build(() => GameObject.CreateTemplate("points"));
        var child = GameObject.CreateChild("marker", template.Transform);
        child.Layer = MarkerLayer;
        child.AddComponent(new BoxCollider2D { Size = new Vector2(1, 1) });
        Assert.Empty(host.World.Physics.Colliders);

        var parent = host.Create("picture");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        var copy = GameObject.Instantiate(template, parent.Transform);

        var hit = host.World.Physics.Raycast(new Vector2(5.2f, 0.2f), Vector2.Zero, 100, MarkerMask);
        Assert.Same(copy.Transform.GetChild(0).GameObject, hit.Collider?.GameObject);
    }

    [Fact]
    public void A_collapsed_object_catches_no_point()
    {
        using var host = new TestHost();
        var marker = Marker(host, new Vector3(4, 4, 0), 0, new Vector2(0, 1));
        marker.AddComponent<BoxCollider2D>();

        Assert.Null(host.World.Physics.OverlapPoint(new Vector2(-50, 20)));
        Assert.Null(host.World.Physics.OverlapPoint(new Vector2(4, 4)));
    }

    [Fact]
    public void A_ray_stops_at_the_nearest_shape_it_enters_within_its_distance()
    {
        using var host = new TestHost();
        var near = Marker(host, new Vector3(5, 0, 0), 45, Vector2.One);
        near.AddComponent(new BoxCollider2D { Size = new Vector2(2, 2) });
        var far = Marker(host, new Vector3(20, 0, 0), 0, new Vector2(2, 1));
        far.AddComponent(new CircleCollider2D { Radius = 1 });
        var physics = host.World.Physics;

        // The box turned 45 degrees shows its corner, sqrt(2) before its centre.
        var hit = physics.Raycast(new Vector2(-1, 0), new Vector2(3, 0), 100, MarkerMask);
        Assert.Equal(near, hit.Collider?.GameObject);
        Assert.Equal(6 - MathF.Sqrt(2), hit.Distance, 4);
        Assert.Equal(5 - MathF.Sqrt(2), hit.Point.X, 4);

        // The stretched circle reaches 2 units to either side of its centre.
        var fromTheLeft = physics.Raycast(new Vector2(17, 0), new Vector2(1, 0), 100, MarkerMask);
        Assert.Equal((far, 1f), (fromTheLeft.Collider?.GameObject, fromTheLeft.Distance));
        Assert.Equal(18, fromTheLeft.Point.X, 4);

        Assert.False(physics.Raycast(new Vector2(-1, 0), new Vector2(1, 0), 4, MarkerMask).Hit);
        Assert.False(physics.Raycast(new Vector2(-1, 0), new Vector2(-1, 0), 100, MarkerMask).Hit);
        Assert.False(physics.Raycast(new Vector2(-1, 3), new Vector2(1, 0), 100, MarkerMask).Hit);

        var fromInside = physics.Raycast(new Vector2(20.5f, 0.2f), new Vector2(0, 1), 100, MarkerMask);
        Assert.Equal((far, 0f, new Vector2(20.5f, 0.2f)), (fromInside.Collider?.GameObject, fromInside.Distance, fromInside.Point));
    }

    [Fact]
    public void A_ray_enters_a_concave_polygon_at_its_first_edge()
    {
        using var host = new TestHost();
        var marker = Marker(host, Vector3.Zero, 0, Vector2.One);
        marker.AddComponent(new PolygonCollider2D { Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)] });

        // Straight down through the notch, the ray first meets the L's inner edge at y = 1.
        var hit = host.World.Physics.Raycast(new Vector2(1.5f, 5), new Vector2(0, -1), 100, MarkerMask);
        Assert.Equal(4, hit.Distance, 4);
        var past = host.World.Physics.Raycast(new Vector2(3, 1.5f), new Vector2(-1, 0), 100, MarkerMask);
        Assert.Equal(2, past.Distance, 4);
    }

    private static GameObject Marker(TestHost host, Vector3 position, float rotation, Vector2 scale)
    {
        var marker = host.Create("marker");
        marker.Layer = MarkerLayer;
        marker.Transform.LocalPosition = position;
        marker.Transform.LocalRotation = rotation;
        marker.Transform.LocalScale = new Vector3(scale, 1);
        return marker;
    }
}
