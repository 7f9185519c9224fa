using System.Numerics;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Objects;

public class TransformTests
{
    [Fact]
    public void World_position_composes_through_rotated_non_uniformly_scaled_parents()
    {
        using var host = new TestHost();
        var parent = host.Create("parent");
        parent.Transform.LocalPosition = new(10, 5, 1);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new(2, 3, 1);
        var child = host.Create("child", parent.Transform);
        child.Transform.LocalPosition = new(1, 1, 2);

        // Scale first (2, 3), then a quarter turn counter-clockwise: (x, y) -> (-y, x).
        AssertNear(new Vector3(10 - 3, 5 + 2, 3), child.Transform.Position);
        Assert.Equal(90, child.Transform.Rotation);

        child.Transform.Position = new(0, 0, 0);
        AssertNear(new Vector3(0, 0, 0), child.Transform.Position);
        Assert.Equal(new Vector2(10, 5), parent.Transform.TransformPoint(Vector2.Zero));
        AssertNear(new Vector3(1, 1, 0), new Vector3(parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(new Vector2(1, 1))), 0));
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement()
    {
        using var host = new TestHost();
        var a = host.Create("a");
        a.Transform.LocalPosition = new(3, 4, 0);
        var b = host.Create("b");
        b.Transform.LocalPosition = new(-2, 1, 0);
        b.Transform.LocalRotation = 45;
        a.Transform.SetParent(b.Transform);
        AssertNear(new Vector3(3, 4, 0), a.Transform.Position);
        Assert.Equal(0, a.Transform.Rotation, 4);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4, $"expected {expected}, got {actual}");
    }
}
