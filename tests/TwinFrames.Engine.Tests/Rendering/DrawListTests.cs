using System.Numerics;
using TwinFrames.Engine.Cameras;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Physics2D;
using TwinFrames.Engine.Rendering;
using TwinFrames.Testing;
using static TwinFrames.Engine.Tests.Rendering.CameraTests;

namespace TwinFrames.Engine.Tests.Rendering;

public class DrawListTests
{
    private static readonly RectF FullScreen = new(0, 0, 1280, 720);

    [Fact]
    public void Passes_follow_camera_depth_and_items_go_back_to_front_by_sorting_order_then_creation()
    {
        using var host = new TestHost();
        var top = AddCamera(host, new Vector3(0, 0, -10), 5, FullScreen, "top");
        top.Depth = 2;
        top.ClearColor = Color.White;
        AddCamera(host, new Vector3(1, 2, -10), 3, new RectF(0, 0, 640, 360), "first");
        var second = AddCamera(host, new Vector3(0, 0, -10), 5, FullScreen, "second");
        var a = AddSprite(host, "a", sortingOrder: 5);
        AddSprite(host, "b", sortingOrder: -1);
        AddSprite(host, "c", sortingOrder: 5);
        AddSprite(host, "d", sortingOrder: 0);

        host.Step();
        var passes = host.World.Frame.Cameras;
        Assert.Equal(3, passes.Count);
        Assert.Equal((new RectF(0, 0, 640, 360), (Color?)null, new Vector2(1, 2), 3f),
            (passes[0].PixelRect, passes[0].ClearColor, passes[0].Position, passes[0].OrthographicSize));
        Assert.Equal(FullScreen, passes[1].PixelRect);
        Assert.Equal(Color.White, passes[2].ClearColor);
        Assert.Equal(["b", "d", "a", "c"], Names(passes[0]));

        a.SortingOrder = -2;
        top.Depth = -1;
        second.Enabled = false;
        host.Step();
        Assert.Equal([Color.White, null], passes.Select(p => p.ClearColor));
        Assert.Equal(["a", "b", "d", "c"], Names(passes[1]));
    }

    [Fact]
    public void A_camera_draws_only_the_layers_in_its_mask_and_what_lies_in_its_view()
    {
        using var host = new TestHost();
        var picture1 = AddCamera(host, new Vector3(0, 0, -10), 5, new RectF(0, 0, 640, 720));
        picture1.CullingMask = 1 << 6;
        var picture2 = AddCamera(host, new Vector3(0, 0, -10), 5, new RectF(640, 0, 640, 720));
        picture2.CullingMask = (1 << 7) | (1 << 8);
        AddSprite(host, "image1").GameObject.Layer = 6;
        AddSprite(host, "image2").GameObject.Layer = 7;
        AddSprite(host, "marker").GameObject.Layer = 8;
        // The view is 4.44 wide either side: a 1-unit sprite at 4.9 still shows its left half, at 5.1 nothing.
        AddSprite(host, "edge", position: new Vector3(4.9f, 0, 0)).GameObject.Layer = 8;
        AddSprite(host, "beyond", position: new Vector3(5.1f, 0, 0)).GameObject.Layer = 8;
        AddSprite(host, "above", position: new Vector3(0, 5.6f, 0)).GameObject.Layer = 8;
        AddSprite(host, "empty", noSprite: true).GameObject.Layer = 8;

        host.Step();
        Assert.Equal(["image1"], Names(host.World.Frame.Cameras[0]));
        Assert.Equal(["image2", "marker", "edge"], Names(host.World.Frame.Cameras[1]));
    }

    [Fact]
    public void Hidden_renderers_and_cameras_draw_nothing_until_shown_again()
    {
        using var host = new TestHost();
        var camera = AddCamera(host, new Vector3(0, 0, -10), 5, FullScreen);
        var sprite = AddSprite(host, "s");
        var line = AddLine(host, "l", [new(0, 0, 0), new(1, 1, 0)]);
        var frame = host.World.Frame;

        sprite.Enabled = false;
        line.GameObject.SetActive(false);
        host.Step();
        Assert.Empty(frame.Cameras[0].Items);
        Assert.Empty(frame.LinePoints);

        sprite.Enabled = true;
        line.GameObject.SetActive(true);
        camera.GameObject.SetActive(false);
        host.Step();
        Assert.Empty(frame.Cameras);

        camera.GameObject.SetActive(true);
        GameObject.Destroy(sprite.GameObject);
        host.Step();
        host.Step();
        Assert.Equal([DrawKind.Line], frame.Cameras[0].Items.Select(i => i.Kind));
    }

    [Fact]
    public void A_sprite_quad_takes_its_size_and_pivot_under_rotation_and_non_uniform_scale_and_flips_across_the_pivot()
    {
        using var host = new TestHost();
        AddCamera(host, new Vector3(0, 0, -10), 10, FullScreen);
        // 200 x 100 pixels at 100 per unit, pivot a quarter in from the left: local x -0.5..1.5, y -0.5..0.5.
        var sprite = new Sprite("wide", Texture.FromPixels("wide", 200, 100, new byte[200 * 100 * 4]), 100, new Vector2(0.25f, 0.5f));
        var renderer = AddSprite(host, "s", position: new Vector3(3, 2, 0), sprite: sprite);
        renderer.Transform.LocalRotation = 90;
        renderer.Transform.LocalScale = new Vector3(2, 3, 1);
        renderer.Color = new Color(1, 0, 0, 0.5f);

        host.Step();
        var item = Assert.Single(host.World.Frame.Cameras[0].Items);
        // Local (x, y) -> scaled (2x, 3y) -> quarter turn (-3y, 2x) -> + (3, 2).
        AssertNear(new Vector2(4.5f, 1), item.BottomLeft);
        AssertNear(new Vector2(1.5f, 1), item.TopLeft);
        AssertNear(new Vector2(1.5f, 5), item.TopRight);
        AssertNear(new Vector2(4.5f, 5), item.BottomRight);
        Assert.Equal((DrawKind.Quad, sprite.Texture, new RectF(0, 0, 200, 100), new Color(1, 0, 0, 0.5f), 1f, MaskInteraction.None),
            (item.Kind, item.Texture, item.Source, item.Color, item.FillAmount, item.Mask));

        renderer.FlipX = true;
        renderer.FlipY = true;
        host.Step();
        item = Assert.Single(host.World.Frame.Cameras[0].Items);
        // Flipped both ways the sprite's bottom-left corner lands on local (0.5, 0.5).
        AssertNear(new Vector2(1.5f, 3), item.BottomLeft);
        AssertNear(new Vector2(4.5f, -1), item.TopRight);
    }

    [Fact]
    public void Local_line_points_follow_a_rotated_scaled_parent_and_world_points_do_not()
    {
        using var host = new TestHost();
        AddCamera(host, new Vector3(0, 0, -10), 10, FullScreen);
        var parent = host.Create("picture");
        parent.Transform.LocalPosition = new Vector3(2, 1, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        var local = AddLine(host, "outline", [new(0, 0, 0), new(1, 0, 0), new(1, 2, 0), new(0, 2, 0)], parent.Transform);
        local.Transform.LocalPosition = new Vector3(1, 0, 0);
        local.UseWorldSpace = false;
        local.Loop = true;
        local.Width = 0.25f;
        local.Color = Color.Black;
        var world = AddLine(host, "world", [new(-1, -1, 0), new(-2, -3, 0)], parent.Transform);

        host.Step();
        var frame = host.World.Frame;
        var items = frame.Cameras[0].Items;
        Assert.Equal(2, items.Count);
        var outline = items[0];
        Assert.Equal((DrawKind.Line, 4, true, 0.25f, Color.Black), (outline.Kind, outline.LineCount, outline.LineLoop, outline.LineWidth, outline.Color));
        // Through the child (1, 0) then the parent: (x, y) -> (2x, 0.5y) -> (-0.5y, 2x) -> + (2, 1).
        Vector2[] expected = [new(2, 3), new(2, 5), new(1, 5), new(1, 3)];
        for (var i = 0; i < 4; i++) AssertNear(expected[i], frame.LinePoints[outline.LineStart + i]);
        var straight = items[1];
        Assert.False(straight.LineLoop);
        Assert.Equal([new Vector2(-1, -1), new Vector2(-2, -3)], frame.LinePoints.Skip(straight.LineStart).Take(straight.LineCount));

        local.PositionCount = 1;
        world.SetPositions([new(50, 50, 0), new(60, 60, 0)]);
        host.Step();
        Assert.Empty(frame.Cameras[0].Items);
        Assert.Empty(frame.LinePoints);
    }

    [Fact]
    public void A_line_kept_inside_a_rectangle_runs_along_its_border_with_room_for_its_width_and_edge()
    {
        using var host = new TestHost();
        AddCamera(host, new Vector3(0, 0, -10), 10, FullScreen);
        var line = AddLine(host, "outline", [new(-9, 0, 0), new(0, 7, 0), new(3, 2, 0)]);
        line.Width = 0.2f;
        line.EdgeWidth = 0.05f;
        line.Round = true;
        line.EdgeColor = Color.Black;
        line.KeepInside = new RectF(-8, -6, 16, 12);

        host.Step();
        var item = host.World.Frame.Cameras[0].Items[0];
        Assert.Equal((true, 0.05f, Color.Black), (item.LineRound, item.LineEdgeWidth, item.LineEdgeColor));
        Vector2[] expected = [new(-7.85f, 0), new(0, 5.85f), new(3, 2)];
        for (var i = 0; i < 3; i++) AssertNear(expected[i], host.World.Frame.LinePoints[item.LineStart + i]);
    }

    [Fact]
    public void A_masked_sprite_gets_the_first_mask_its_camera_sees_with_uv_across_the_mask_quad()
    {
        using var host = new TestHost();
        var camera = AddCamera(host, new Vector3(0, 0, -10), 10, FullScreen);
        var circle = new Sprite("circle", Texture.FromPixels("circle", 64, 64, new byte[64 * 64 * 4]), 64);
        var maskObject = host.Create("hint");
        maskObject.Transform.LocalPosition = new Vector3(3, -1, 0);
        maskObject.Transform.LocalRotation = 30;
        maskObject.Transform.LocalScale = new Vector3(2, 4, 1);
        maskObject.AddComponent(new SpriteMask { Sprite = circle });
        var hidden = host.Create("other-mask");
        hidden.Layer = 5;
        hidden.AddComponent(new SpriteMask { Sprite = circle });
        var overlay = AddSprite(host, "overlay");
        overlay.MaskInteraction = MaskInteraction.VisibleOutsideMask;
        var inside = AddSprite(host, "inside");
        inside.MaskInteraction = MaskInteraction.VisibleInsideMask;

        host.Step();
        var items = host.World.Frame.Cameras[0].Items;
        Assert.Equal([MaskInteraction.VisibleOutsideMask, MaskInteraction.VisibleInsideMask], items.Select(i => i.Mask));
        var item = items[0];
        Assert.Equal((circle.Texture, new RectF(0, 0, 64, 64)), (item.MaskTexture, item.MaskSource));
        AssertNear(new Vector2(0.5f, 0.5f), Vector2.Transform(new Vector2(3, -1), item.WorldToMaskUv));
        var t = maskObject.Transform;
        AssertNear(new Vector2(0, 0), Vector2.Transform(t.TransformPoint(new Vector2(-0.5f, -0.5f)), item.WorldToMaskUv));
        AssertNear(new Vector2(1, 1), Vector2.Transform(t.TransformPoint(new Vector2(0.5f, 0.5f)), item.WorldToMaskUv));
        AssertNear(new Vector2(0.5f, 1), Vector2.Transform(t.TransformPoint(new Vector2(0, 0.5f)), item.WorldToMaskUv));

        // A camera that does not see the mask's layer draws the overlay whole and what belongs inside not at all.
        camera.CullingMask = 1 << 3;
        overlay.GameObject.Layer = 3;
        inside.GameObject.Layer = 3;
        host.Step();
        item = Assert.Single(host.World.Frame.Cameras[0].Items);
        Assert.Equal((MaskInteraction.None, (Texture?)null), (item.Mask, item.MaskTexture));

        // The next mask in creation order takes over when its camera can see it.
        camera.CullingMask = 1 << 5 | 1 << 3;
        host.Step();
        Assert.Equal(2, host.World.Frame.Cameras[0].Items.Count);
        AssertNear(new Vector2(0.5f, 0.5f), Vector2.Transform(Vector2.Zero, host.World.Frame.Cameras[0].Items[0].WorldToMaskUv));
    }

    [Fact]
    public void A_steady_frame_with_sprites_lines_masks_a_confined_pan_and_two_cameras_allocates_nothing()
    {
        using var host = new TestHost();
        var left = AddCamera(host, new Vector3(0, 0, -10), 5, new RectF(0, 0, 640, 720));
        var right = AddCamera(host, new Vector3(0, 0, -10), 5, new RectF(640, 0, 640, 720));
        right.Depth = 1;
        var bounds = new BoxCollider2D { Size = new Vector2(12, 9) };
        host.Create("bounds").AddComponent(bounds);
        var vcam = host.Create("vcam", left.Transform);
        vcam.AddComponent(new VirtualCamera { OrthographicSize = 3 });
        vcam.AddComponent(new Confiner2D { BoundingShape = bounds });
        var overlay = AddSprite(host, "overlay", sortingOrder: 10);
        overlay.MaskInteraction = MaskInteraction.VisibleOutsideMask;
        host.Create("mask").AddComponent(new SpriteMask { Sprite = overlay.Sprite });
        for (var i = 0; i < 40; i++)
        {
            var sprite = AddSprite(host, $"s{i}", sortingOrder: i % 3, position: new Vector3(i % 8 - 4, i / 8 - 2, 0));
            sprite.Transform.LocalRotation = i * 9;
        }
        for (var i = 0; i < 10; i++)
        {
            var line = AddLine(host, $"l{i}", [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)]);
            line.UseWorldSpace = false;
            line.Loop = true;
            line.Transform.LocalPosition = new Vector3(i - 5, 0, 0);
        }
        var mover = host.Create("mover").AddComponent<Spinner>();
        mover.Line = host.World.Graphics.Renderers.OfType<LineRenderer>().First();
        mover.Panned = left;

        host.RunFrames(60);
        var allocated = Allocations.InSteps(300, () => host.Step());

        Assert.Equal(0, allocated);
        Assert.Equal(2, host.World.Frame.Cameras.Count);
        Assert.True(host.World.Frame.Cameras[0].Items.Count > 40);
        Assert.True(host.World.Frame.LinePoints.Count >= 40);
        Assert.InRange(host.World.Frame.Cameras[0].Position.X, -6 + 3 * left.Aspect - 1e-4f, 6 - 3 * left.Aspect + 1e-4f);
    }

    /// <summary>Turns, reshapes a line and pans a camera in a one-second cycle, so warming up one cycle sizes every buffer.</summary>
    private sealed class Spinner : Component
    {
        public LineRenderer? Line;
        public Camera? Panned;
        private int _frame;

        protected internal override void Update()
        {
            var phase = ++_frame % 60 * (MathF.PI / 30);
            Transform.LocalRotation = _frame % 60 * 6;
            Line?.SetPosition(0, new Vector3(MathF.Sin(phase), 0, 0));
            if (Panned is not null) Panned.Transform.Position = new Vector3(MathF.Sin(phase) * 20, 0, -10);
        }
    }

    /// <summary>A sprite renderer whose texture is named after its object, so that items can be told apart.</summary>
    internal static SpriteRenderer AddSprite(TestHost host, string name, int sortingOrder = 0, Vector3 position = default, Sprite? sprite = null, bool noSprite = false)
    {
        var gameObject = host.Create(name);
        gameObject.Transform.LocalPosition = position;
        sprite ??= noSprite ? null : new Sprite(name, Texture.FromPixels(name, 4, 4, new byte[64]), 4);
        var renderer = new SpriteRenderer { Sprite = sprite, SortingOrder = sortingOrder };
        gameObject.AddComponent(renderer);
        return renderer;
    }

    private static LineRenderer AddLine(TestHost host, string name, Vector3[] points, Transform? parent = null)
    {
        var line = new LineRenderer();
        line.SetPositions(points);
        host.Create(name, parent).AddComponent(line);
        return line;
    }

    private static string[] Names(CameraPass pass) => [.. pass.Items.Select(i => i.Texture?.Name ?? i.Kind.ToString())];

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
