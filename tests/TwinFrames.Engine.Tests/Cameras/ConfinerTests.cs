/*
 * Checks that a Confiner2D keeps a camera's view inside a collider's bounds. A test writes the
 * wanted position to the camera's transform and steps the host; the virtual camera, a child of
 * that camera, takes the position over, the confiner corrects it, and the result is written back
 * to the camera and to the frame's passes. The virtual camera's State keeps the wanted and the
 * corrected position side by side, and CameraWasDisplaced tells whether they differ. PictureView
 * builds this arrangement for the tests.
 */
using System.Numerics;
using TwinFrames.Engine.Cameras;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Physics2D;
using TwinFrames.Engine.Rendering;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Cameras;

public class ConfinerTests
{
    // The picture's bounds are x -8..8, y -4.5..4.5; at 16:9 an orthographic size of 4.5 shows exactly all of it.
    private static readonly RectF PictureBounds = new(-8, -4.5f, 16, 9);

    /// <summary>
    /// The view reaches size up and down and size x 16/9 to the sides, and its centre must stay
    /// that far from the edges. At size 2.25 that leaves x -4..4 and y -2.25..2.25, so (100, 0) is
    /// held at (4, 0), while (4, 2.25) lies just on the limit and isn't displaced. At 3 the limits
    /// are about 2.67 and 1.5. From 4.5 up there is no room left and the view is centred on the
    /// picture.
    /// </summary>
    [Theory]
    [InlineData(2.25f, 1f, 1f, 1f, 1f, false)]
    [InlineData(2.25f, 100f, 0f, 4f, 0f, true)]
    [InlineData(2.25f, -100f, -100f, -4f, -2.25f, true)]
    [InlineData(2.25f, 4f, 2.25f, 4f, 2.25f, false)]
    [InlineData(4.5f, 3f, 1f, 0f, 0f, true)]
    [InlineData(6f, 2f, -2f, 0f, 0f, true)]
    [InlineData(3f, 0.5f, 9f, 0.5f, 1.5f, true)]
    public void The_view_stays_inside_the_bounding_box_when_panned_beyond_an_edge_or_zoomed_out(
        float size, float x, float y, float expectedX, float expectedY, bool displaced)
    {
        using var host = new TestHost();
        var view = PictureView.Create(host, new RectF(0, 0, 640, 360));
        host.Step();

        view.VirtualCamera.OrthographicSize = size;
        view.Camera.Transform.Position = new Vector3(x, y, -10);
        host.Step();

        var pass = Assert.Single(host.World.Frame.Cameras);
        Assert.Equal(new Vector2(expectedX, expectedY), pass.Position);
        Assert.Equal(size, pass.OrthographicSize);
        // The correction is written back to the camera itself, with its depth of -10 kept.
        Assert.Equal(new Vector3(expectedX, expectedY, -10), view.Camera.Transform.Position);
        Assert.Equal(new CameraState(new Vector3(x, y, -10), new Vector3(expectedX, expectedY, -10)), view.VirtualCamera.State);
        Assert.Equal(displaced, view.Confiner.CameraWasDisplaced(view.VirtualCamera));
        var shown = view.Camera.ViewRect;
        // At size 6 the view is larger than the picture and can't lie within it, so only the
        // smaller sizes are checked.
        if (size <= 4.5f) Assert.True(Inside(shown, PictureBounds), $"{shown} leaves the picture");
    }

    /// <summary>
    /// Both cameras have 16:9 rectangles and the same orthographic size, so the same world movement
    /// must show the same part of each picture, though the second rectangle is half as large.
    /// </summary>
    [Fact]
    public void A_pan_of_both_pictures_never_shows_beyond_them_and_nothing_jumps_on_release()
    {
        using var host = new TestHost();
        var first = PictureView.Create(host, new RectF(0, 0, 640, 360));
        var second = PictureView.Create(host, new RectF(660, 400, 320, 180));
        first.VirtualCamera.OrthographicSize = second.VirtualCamera.OrthographicSize = 2.25f;
        host.Step();

        var anchor = new Vector3(320, 180, 0);
        var start1 = first.Camera.Transform.Position;
        var start2 = second.Camera.Transform.Position;
        var previous = Vector2.Zero;
        for (var frame = 1; frame <= 40; frame++)
        {
            // The finger drags left and down: the pictures follow it, so the views move right and up.
            var pointer = anchor + new Vector3(-12 * frame, -5 * frame, 0);
            // Both points are converted with the camera where it now stands, so its position
            // cancels out and only the finger's distance remains. At 4.5 units over 360 pixels a
            // pixel is 0.0125 units. The same distance moves both cameras; measured in the second,
            // smaller rectangle it would be twice as large.
            var moved = first.Camera.ScreenToWorldPoint(pointer) - first.Camera.ScreenToWorldPoint(anchor);
            // Counted from the start of the pan, not from the last frame, so the wanted position
            // may run beyond the edge while the view is held there.
            first.Camera.Transform.Position = start1 - moved;
            second.Camera.Transform.Position = start2 - moved;
            host.Step();

            var passes = host.World.Frame.Cameras;
            Assert.Equal(passes[0].Position, passes[1].Position);
            Assert.True(Inside(first.Camera.ViewRect, PictureBounds), $"frame {frame}: {first.Camera.ViewRect}");
            // A frame moves the view by 0.15 and 0.0625 units, about 0.163 in all, so a step of
            // 0.2 or more would be a jump.
            Assert.True(Vector2.Distance(previous, passes[0].Position) < 0.2f, $"frame {frame} jumped to {passes[0].Position}");
            previous = passes[0].Position;
        }
        // After 40 frames the finger asks for (6, 2.5), and the view is held at the corner (4,
        // 2.25).
        Assert.Equal(new Vector2(4, 2.25f), previous);
        Assert.True(first.Confiner.CameraWasDisplaced(first.VirtualCamera));

        // On release the first virtual camera is put where its view was held.
        first.VirtualCamera.Transform.Position = first.VirtualCamera.State.CorrectedPosition;
        host.Step();
        // The wanted and the corrected position now agree, so the view stays put and no longer
        // counts as displaced.
        Assert.Equal(previous, host.World.Frame.Cameras[0].Position);
        Assert.False(first.Confiner.CameraWasDisplaced(first.VirtualCamera));

        // A new pan starts from the held view: no movement before the finger moves.
        start1 = first.Camera.Transform.Position;
        first.Camera.Transform.Position = start1 - Vector3.Zero;
        host.Step();
        Assert.Equal(previous, host.World.Frame.Cameras[0].Position);
    }

    [Fact]
    public void A_confiner_on_an_ancestor_uses_the_world_bounds_of_a_rotated_polygon_and_stops_when_disabled()
    {
        using var host = new TestHost();
        var shapeObject = host.Create("bounds");
        shapeObject.Transform.LocalPosition = new Vector3(10, 0, 0);
        shapeObject.Transform.LocalRotation = 90;
        var polygon = new PolygonCollider2D { Points = [new(-2, -5), new(2, -5), new(2, 5), new(-2, 5)] };
        shapeObject.AddComponent(polygon);
        // Turned a quarter, the 4 x 10 polygon covers x 5..15, y -2..2.
        var view = PictureView.Create(host, new RectF(0, 0, 400, 400), polygon, confinerOnCamera: true);
        // In a square rectangle a size of 1 reaches one unit each way, so the centre may lie in x
        // 6..14, y -1..1, and (0, 5) is moved to (6, 1).
        view.VirtualCamera.OrthographicSize = 1;
        view.Camera.Transform.Position = new Vector3(0, 5, -10);
        host.Step();
        Assert.Equal(new Vector3(6, 1, -10), view.Camera.Transform.Position);
        Assert.True(view.Confiner.CameraWasDisplaced(view.VirtualCamera));

        // Without the confiner the same position passes through unchanged, and the earlier
        // displacement is no longer reported.
        view.Confiner.Enabled = false;
        view.Camera.Transform.Position = new Vector3(0, 5, -10);
        host.Step();
        Assert.Equal(new Vector3(0, 5, -10), view.Camera.Transform.Position);
        Assert.False(view.Confiner.CameraWasDisplaced(view.VirtualCamera));
    }

    /// <summary>
    /// A confined view often lies exactly on an edge, so a tolerance of 0.0001 absorbs float
    /// rounding.
    /// </summary>
    private static bool Inside(RectF view, RectF bounds) =>
        view.X >= bounds.X - 1e-4f && view.Y >= bounds.Y - 1e-4f && view.XMax <= bounds.XMax + 1e-4f && view.YMax <= bounds.YMax + 1e-4f;

    /// <summary>A picture camera driven by a virtual camera at its origin, confined to the picture (or another shape).</summary>
    private sealed record PictureView(Camera Camera, VirtualCamera VirtualCamera, Confiner2D Confiner)
    {
        /// <summary>
        /// Without a shape, a 16 x 9 box around the origin stands for the picture. The confiner
        /// normally sits beside the virtual camera; confinerOnCamera puts it on the parent instead,
        /// where it must still apply to the child.
        /// </summary>
        public static PictureView Create(TestHost host, RectF rect, Collider2D? shape = null, bool confinerOnCamera = false)
        {
            if (shape is null)
            {
                var picture = host.Create("picture");
                shape = new BoxCollider2D { Size = new Vector2(16, 9) };
                picture.AddComponent(shape);
                // Disabled so that the bounds take no part in taps; the confiner still reads them.
                shape.Enabled = false;
            }
            var cameraObject = host.Create("camera");
            cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
            var camera = new Camera { PixelRect = rect };
            cameraObject.AddComponent(camera);
            // As a child with no offset of its own, the virtual camera moves along when a test
            // sets the camera's position.
            var vcamObject = host.Create("vcam", cameraObject.Transform);
            var vcam = new VirtualCamera { OrthographicSize = 4.5f };
            vcamObject.AddComponent(vcam);
            var confiner = new Confiner2D { BoundingShape = shape };
            (confinerOnCamera ? cameraObject : vcamObject).AddComponent(confiner);
            return new PictureView(camera, vcam, confiner);
        }
    }
}
