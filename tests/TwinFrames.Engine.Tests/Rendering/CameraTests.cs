using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void Screen_points_map_to_the_world_rectangle_the_camera_shows()
    {
        using var host = new TestHost();
        var camera = AddCamera(host, new Vector3(10, -3, -10), size: 2, new RectF(100, 50, 400, 200));

        // A 2:1 rectangle at size 2 shows 8 x 4 world units around the camera.
        AssertNear(new Vector3(10, -3, -10), camera.ScreenToWorldPoint(new Vector3(300, 150, 0)));
        AssertNear(new Vector3(14, -1, -10), camera.ScreenToWorldPoint(new Vector3(500, 250, 0)));
        AssertNear(new Vector3(6, -5, -5), camera.ScreenToWorldPoint(new Vector3(100, 50, 5)));
        Assert.Equal(new RectF(6, -5, 8, 4), camera.ViewRect);

        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = 1;
        AssertNear(new Vector3(2, 1, -10), camera.ScreenToWorldPoint(new Vector3(500, 250, 0)));
        AssertNear(new Vector3(500, 250, 0), camera.WorldToScreenPoint(new Vector3(2, 1, -10)));
    }

    [Theory]
    [InlineData(0, 0, 1280, 720, 5, 0, 0)]
    [InlineData(40, 100, 560, 420, 3.5f, 12.25f, -7)]
    [InlineData(700, 20, 300, 650, 8, -100, 42)]
    public void Screen_to_world_and_back_returns_the_same_point_after_moving_and_zooming(float x, float y, float w, float h, float size, float cx, float cy)
    {
        using var host = new TestHost();
        var camera = AddCamera(host, new Vector3(cx, cy, -10), size, new RectF(x, y, w, h));
        Vector3[] screens = [new(x, y, 0), new(x + w, y + h, 0), new(x + w * 0.3f, y + h * 0.8f, 0), new(1280, 0, 3)];

        for (var step = 0; step < 3; step++)
        {
            foreach (var screen in screens)
            {
                AssertNear(screen, camera.WorldToScreenPoint(camera.ScreenToWorldPoint(screen)), 1e-3f);
                var world = new Vector3(cx + step * 3.3f, cy - step, 0);
                AssertNear(world, camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world)), 1e-4f);
            }
            camera.Transform.Position += new Vector3(1.7f, -0.9f, 0);
            camera.OrthographicSize *= 0.6f;
        }
    }

    [Fact]
    public void Two_cameras_showing_the_same_world_rectangle_agree_on_points_at_the_same_place_in_their_rectangles()
    {
        using var host = new TestHost();
        var left = AddCamera(host, new Vector3(2, 1, -10), 4, new RectF(20, 60, 600, 400));
        var right = AddCamera(host, new Vector3(2, 1, -10), 4, new RectF(660, 200, 300, 200));

        foreach (var (u, v) in new[] { (0f, 0f), (0.5f, 0.5f), (0.25f, 0.9f), (1f, 1f) })
        {
            var onLeft = left.ScreenToWorldPoint(new Vector3(20 + u * 600, 60 + v * 400, 0));
            var onRight = right.ScreenToWorldPoint(new Vector3(660 + u * 300, 200 + v * 200, 0));
            AssertNear(onLeft, onRight);
        }
        Assert.Equal(left.ViewRect, right.ViewRect);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_for_it()
    {
        using var host = new TestHost();
        var picture = AddCamera(host, Vector3.Zero, 5, new RectF(0, 0, 640, 720));
        var first = AddCamera(host, Vector3.Zero, 360, new RectF(0, 0, 1280, 720));
        first.GameObject.Tag = Camera.MainCameraTag;
        var second = AddCamera(host, Vector3.Zero, 360, new RectF(0, 0, 1280, 720));
        second.GameObject.Tag = Camera.MainCameraTag;
        second.Depth = -5;

        Assert.Same(first, host.World.Graphics.MainCamera);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, host.World.Graphics.MainCamera);
        second.GameObject.SetActive(false);
        Assert.Null(host.World.Graphics.MainCamera);
        Assert.Equal([picture], host.World.Graphics.Cameras);
    }

    internal static Camera AddCamera(TestHost host, Vector3 position, float size, RectF rect, string name = "camera")
    {
        var gameObject = host.Create(name);
        gameObject.Transform.LocalPosition = position;
        var camera = new Camera { OrthographicSize = size, PixelRect = rect };
        gameObject.AddComponent(camera);
        return camera;
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
