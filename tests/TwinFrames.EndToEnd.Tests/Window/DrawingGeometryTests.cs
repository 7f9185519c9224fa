using System.Numerics;
using TwinFrames.Engine.Raylib.Drawing;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>The window's drawing arithmetic, without a window: line strips, partial fills, the letterbox.</summary>
public sealed class DrawingGeometryTests
{
    [Fact]
    public void A_closed_square_is_a_frame_of_even_width_with_sharp_outer_corners_and_no_overlap()
    {
        var triangles = Strip([new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)], loop: true, width: 0.2f);

        // Outer square 2.2 wide minus inner 1.8: exactly the centre line's length times the width.
        Assert.Equal(8 * 0.2f, Area(triangles), 4);
        Assert.Equal(1.1f, triangles.Max(p => p.X), 4);
        Assert.Equal(-1.1f, triangles.Min(p => p.Y), 4);
        Assert.Contains(triangles, p => Vector2.Distance(p, new Vector2(1.1f, 1.1f)) < 1e-4f);
        Assert.Contains(triangles, p => Vector2.Distance(p, new Vector2(0.9f, 0.9f)) < 1e-4f);
    }

    [Fact]
    public void An_open_line_has_square_ends_and_a_repeated_closing_point_is_not_a_spike()
    {
        var open = Strip([new(0, 0), new(4, 0)], loop: false, width: 1);
        Assert.Equal(4f, Area(open), 4);
        Assert.Equal((0f, 4f, -0.5f, 0.5f), (open.Min(p => p.X), open.Max(p => p.X), open.Min(p => p.Y), open.Max(p => p.Y)));

        var closedTwice = Strip([new(0, 0), new(0, 2), new(2, 2), new(2, 0), new(0, 0)], loop: true, width: 0.2f);
        Assert.Equal(8 * 0.2f, Area(closedTwice), 4);
    }

    [Fact]
    public void A_hairpin_turn_is_bevelled_instead_of_mitred_far_out()
    {
        var points = new Vector2[] { new(0, 0), new(10, 0), new(0, 0.5f) };
        var triangles = Strip(points, loop: false, width: 0.4f);

        var reach = triangles.Select(p => Vector2.Distance(p, points[1])).Where(d => d < 5).Max();
        Assert.True(reach <= LineStrip.MiterLimit * 0.2f + 1e-4f, $"the joint reaches {reach} from its point");
        // The outer side is cut straight across at the line's own width.
        Assert.Contains(triangles, p => Vector2.Distance(p, new Vector2(10, -0.2f)) < 1e-4f);
    }

    [Fact]
    public void A_round_line_rounds_its_corners_and_caps_and_keeps_the_mitres_of_gentle_turns()
    {
        Vector2[] corner = [new(0, 0), new(10, 0), new(10, 10)];
        var square = new List<Vector2>();
        LineStrip.Build(corner, false, 2, square, [], []);
        var round = new List<Vector2>();
        LineStrip.Build(corner, false, 2, round, [], [], round: true);

        // The square corner reaches the mitre point (11, -1); the round one stops at the line's half width.
        Assert.Contains(square, p => Vector2.Distance(p, new Vector2(11, -1)) < 1e-4f);
        Assert.All(round, p => Assert.True(DistanceToPath(p, corner) <= 1 + 1e-4f, $"{p} lies beyond the round stroke"));
        // The caps are half discs: the stroke reaches a half width beyond both ends.
        Assert.Contains(round, p => Vector2.Distance(p, new Vector2(-1, 0)) < 1e-4f);
        Assert.Contains(round, p => Vector2.Distance(p, new Vector2(10, 11)) < 1e-4f);

        // A circle of many points turns gently at each one: no discs, the same triangles as a square line.
        var circle = Enumerable.Range(0, 100).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 100), MathF.Sin(i * MathF.Tau / 100)) * 5).ToArray();
        var plain = new List<Vector2>();
        LineStrip.Build(circle, true, 0.3f, plain, [], []);
        var rounded = new List<Vector2>();
        LineStrip.Build(circle, true, 0.3f, rounded, [], [], round: true);
        Assert.Equal(plain, rounded);
    }

    private static float DistanceToPath(Vector2 p, Vector2[] path)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i];
            var ab = path[i + 1] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    public static TheoryData<FillMethod, float> Fills() => new()
    {
        { FillMethod.Horizontal, 0.3f },
        { FillMethod.Vertical, 0.75f },
        { FillMethod.Radial360, 0.125f },
        { FillMethod.Radial360, 0.5f },
        { FillMethod.Radial360, 0.875f },
        { FillMethod.Radial360, 1f },
        { FillMethod.Horizontal, 1.5f },
    };

    // A radial fill sweeps an angle, so its area is its share only at the square's corners and edge middles.
    [Theory]
    [MemberData(nameof(Fills))]
    public void A_partial_fill_covers_its_share_of_the_quad(FillMethod method, float amount)
    {
        var triangles = new List<Vector2>();
        QuadFill.Build(method, amount, triangles);
        Assert.Equal(Math.Min(amount, 1), Area(triangles), 4);
        Assert.All(triangles, p => Assert.InRange(p.X, 0, 1));
    }

    [Fact]
    public void Fills_start_where_they_should_and_an_empty_fill_draws_nothing()
    {
        var horizontal = new List<Vector2>();
        QuadFill.Build(FillMethod.Horizontal, 0.25f, horizontal);
        Assert.Equal(0.25f, horizontal.Max(p => p.X));

        // A quarter of the clock is the top-right quadrant.
        var radial = new List<Vector2>();
        QuadFill.Build(FillMethod.Radial360, 0.25f, radial);
        Assert.All(radial, p => Assert.True(p.X >= 0.5f - 1e-5f && p.Y >= 0.5f - 1e-5f, $"{p} lies outside the top-right quadrant"));

        // Seven tenths of a turn ends on the left edge, a little below the middle.
        var sweep = new List<Vector2>();
        QuadFill.Build(FillMethod.Radial360, 0.7f, sweep);
        var end = sweep[^1] - new Vector2(0.5f);
        Assert.Equal(0.7 * 360, (Math.Atan2(end.X, end.Y) * 180 / Math.PI + 360) % 360, 3);

        var none = new List<Vector2>();
        QuadFill.Build(FillMethod.Radial360, 0, none);
        Assert.Empty(none);
    }

    [Theory]
    [InlineData(1280, 720, 1, 0, 0)]
    [InlineData(1000, 720, 0.78125f, 0, 78.75f)]
    [InlineData(2560, 1080, 1.5f, 320, 0)]
    public void The_virtual_screen_fits_the_window_centred_with_bars(int width, int height, float scale, float left, float top)
    {
        var box = Letterbox.For(width, height);
        Assert.Equal((scale, left, top), (box.Scale, box.OffsetX, box.OffsetY));

        // The screen's corners: top-left of the window rectangle is the virtual (0, 720).
        Assert.Equal(new Vector2(0, 720), box.WindowToVirtual(new Vector2(left, top)));
        Assert.Equal(new Vector2(1280, 0), box.WindowToVirtual(new Vector2(width - left, height - top)));
        Assert.False(Letterbox.OnScreen(box.WindowToVirtual(new Vector2(left - 1, top + 10))));
        Assert.False(Letterbox.OnScreen(box.WindowToVirtual(new Vector2(width / 2f, height - top + 1))));
        Assert.True(Letterbox.OnScreen(box.WindowToVirtual(new Vector2(width / 2f, height / 2f))));

        var corner = Vector2.Transform(new Vector2(1280, 720), box.InterfaceToWindow);
        Assert.Equal(new Vector2(width - left, top), corner);
    }

    [Fact]
    public void A_camera_maps_its_view_onto_its_rectangle_and_the_fragment_map_undoes_it()
    {
        var box = Letterbox.For(1000, 720);
        var rect = new RectF(660, 90, 600, 450);
        var toWindow = box.CameraToWindow(rect, new Vector2(2, 1), 1.5f);

        var window = box.VirtualToWindow(rect);
        Assert.Equal(window.Center, Vector2.Transform(new Vector2(2, 1), toWindow));
        // The top of the view (1.5 units up) is the top edge of the rectangle.
        Assert.Equal(window.Y, Vector2.Transform(new Vector2(2, 2.5f), toWindow).Y, 3);

        Matrix3x2.Invert(toWindow, out var toWorld);
        var fragment = new Vector2(window.Center.X, 720 - window.Center.Y);
        var world = Vector2.Transform(fragment, box.FragmentToWindow * toWorld);
        Assert.True(Vector2.Distance(new Vector2(2, 1), world) < 1e-4f);
    }

    [Fact]
    public void A_zoomed_in_picture_is_drawn_as_the_part_its_camera_sees_with_the_same_texture_mapping()
    {
        // The game's picture camera, zoomed in twice and panned: the picture reaches far past its view.
        var box = Letterbox.For(1280, 720);
        var view = new RectF(13, 90.5f, 620, 465);
        var toWindow = box.CameraToWindow(new RectF(13, 164.5f, 620, 465), new Vector2(1.5f, -0.75f), 3);
        var picture = Quad(-8, -6, 8, 6);

        Assert.True(QuadFill.Box(FillMethod.Horizontal, 1, out var fill));
        Assert.True(QuadClip.Visible(picture, toWindow, view, fill, out var from, out var to));
        // Its view is 8 by 6 units of the 16 by 12 picture.
        Assert.Equal((0.5f, 0.5f), (MathF.Round(to.X - from.X, 4), MathF.Round(to.Y - from.Y, 4)));
        // The part drawn lands exactly on the view, each corner at the (u, v) the whole picture has there.
        var corners = new[] { from, new Vector2(from.X, to.Y), to, new Vector2(to.X, from.Y) }
            .Select(uv => Vector2.Transform(QuadFill.Map(picture, uv), toWindow)).ToList();
        Assert.Equal(view.X, corners.Min(c => c.X), 3);
        Assert.Equal(view.XMax, corners.Max(c => c.X), 3);
        Assert.Equal(view.Y, corners.Min(c => c.Y), 3);
        Assert.Equal(view.YMax, corners.Max(c => c.Y), 3);
        Assert.True(QuadClip.Covers(picture, toWindow, view));

        // A partial fill keeps its end; a quad beside the view shows nothing; a turned one is not clipped.
        Assert.True(QuadFill.Box(FillMethod.Horizontal, 0.1f, out var tenth));
        Assert.True(QuadClip.Visible(picture, toWindow, view, tenth, out var a, out var b));
        Assert.True(b.X <= a.X, "the first tenth of the picture lies left of the view");
        Assert.True(QuadClip.Visible(Quad(20, 0, 24, 2), toWindow, view, fill, out a, out b));
        Assert.True(b.X <= a.X);
        var turned = Quad(-1, -1, 1, 1);
        turned.TopLeft = new Vector2(-0.5f, 1);
        Assert.False(QuadClip.Visible(turned, toWindow, view, fill, out _, out _));
        Assert.False(QuadClip.Covers(turned, toWindow, view));
        Assert.False(QuadFill.Box(FillMethod.Radial360, 0.5f, out _));
    }

    [Fact]
    public void A_picture_a_little_short_of_its_view_does_not_hide_what_is_under_it()
    {
        var toWindow = Letterbox.For(1280, 720).InterfaceToWindow;
        var rect = new RectF(100, 100, 200, 100);
        Assert.True(QuadClip.Covers(Quad(100, 520, 300, 620), toWindow, rect));
        Assert.False(QuadClip.Covers(Quad(100, 520, 299.5f, 620), toWindow, rect));
        Assert.False(QuadClip.Covers(Quad(100, 520.5f, 300, 620), toWindow, rect));

        // The game's picture sits half a pixel off its view: the rows whose centres fall on its edges are left out.
        var picture = QuadClip.CoveredPixels(Quad(13, 164.5f, 633, 629.5f), toWindow);
        Assert.Equal(new RectF(13, 91, 620, 464), picture);
    }

    public static TheoryData<string, byte[], bool, bool> Pixels()
    {
        // 37 pixels: more than a few whole vectors, and a tail after them.
        static byte[] Fill(Func<int, (byte R, byte G, byte B, byte A)> pixel) =>
            Enumerable.Range(0, 37).SelectMany(i => { var p = pixel(i); return new[] { p.R, p.G, p.B, p.A }; }).ToArray();
        return new()
        {
            { "an opaque picture", Fill(i => ((byte)(i * 7), 40, (byte)i, 255)), true, false },
            { "a picture with one clear pixel in its tail", Fill(i => ((byte)i, 40, 9, (byte)(i == 36 ? 0 : 255))), false, false },
            { "a picture with one half-clear pixel first", Fill(i => ((byte)i, 40, 9, (byte)(i == 0 ? 128 : 255))), false, false },
            { "a plain white panel", Fill(_ => (255, 255, 255, 255)), true, true },
            { "a plain translucent shade", Fill(_ => (10, 20, 30, 102)), false, true },
        };
    }

    [Theory]
    [MemberData(nameof(Pixels))]
    public void A_texture_is_known_opaque_or_plain_only_when_every_pixel_is(string what, byte[] rgba, bool opaque, bool plain)
    {
        var facts = TexturePixels.Of(rgba);
        Assert.True(opaque == facts.Opaque, $"{what}: opaque {facts.Opaque}");
        Assert.True(plain == facts.Uniform.HasValue, $"{what}: plain {facts.Uniform}");
        if (facts.Uniform is { } colour)
            Assert.Equal((rgba[0] / 255f, rgba[1] / 255f, rgba[2] / 255f, rgba[3] / 255f), (colour.R, colour.G, colour.B, colour.A));
    }

    private static DrawItem Quad(float left, float bottom, float right, float top) => new()
    {
        Kind = DrawKind.Quad,
        BottomLeft = new Vector2(left, bottom),
        TopLeft = new Vector2(left, top),
        TopRight = new Vector2(right, top),
        BottomRight = new Vector2(right, bottom),
        Color = Color.White,
        FillAmount = 1,
    };

    private static List<Vector2> Strip(Vector2[] points, bool loop, float width)
    {
        var triangles = new List<Vector2>();
        LineStrip.Build(points, loop, width, triangles, [], []);
        Assert.Equal(0, triangles.Count % 3);
        return triangles;
    }

    private static float Area(List<Vector2> triangles)
    {
        var area = 0f;
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var a = triangles[i];
            var b = triangles[i + 1];
            var c = triangles[i + 2];
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }
}
