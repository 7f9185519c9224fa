using System.Numerics;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Tests.Rendering;

public class FrameChangesTests
{
    private static readonly RectF Left = new(0, 0, 640, 720);
    private static readonly RectF Right = new(640, 0, 640, 720);
    private static readonly Color Warm = new(1, 0.76f, 0.24f, 1);

    [Fact]
    public void A_changed_frame_tells_which_items_changed_pass_by_pass()
    {
        var changes = new FrameChanges();
        Assert.True(changes.Changed(Frame()));
        Assert.False(changes.Comparable);
        Assert.False(changes.Changed(Frame()));

        // One label of the interface changes colour: only it, in place.
        Assert.True(changes.Changed(Frame(labelColour: Warm)));
        Assert.True(changes.Comparable);
        Assert.Equal(new ItemChange(false, 1, 1, 1), changes.InterfaceChange);
        Assert.True(changes.CameraChange(0).None && changes.CameraChange(1).None);
        Assert.Equal(Color.White, changes.PreviousInterface[1].Color);

        // A mark appears over the right picture.
        Assert.True(changes.Changed(Frame(labelColour: Warm, mark: true)));
        Assert.Equal(new ItemChange(false, 2, 1, 0), changes.CameraChange(1));
        Assert.True(changes.InterfaceChange.None);

        // The left outline grows: the right one's points move along in the frame's list but draw the same.
        Assert.True(changes.Changed(Frame(labelColour: Warm, mark: true, leftOutline: 5)));
        Assert.Equal(new ItemChange(false, 1, 1, 1), changes.CameraChange(0));
        Assert.True(changes.CameraChange(1).None);
        Assert.Equal(4, changes.PreviousItems(0)[1].LineCount);
        Assert.Equal(new Vector2(3, 0), changes.PreviousLinePoints[changes.PreviousItems(0)[1].LineStart + 3]);

        // The left camera pans: all it shows moves.
        Assert.True(changes.Changed(Frame(labelColour: Warm, mark: true, leftOutline: 5, leftAt: new Vector2(1, 0))));
        Assert.True(changes.CameraChange(0).ViewChanged);
        Assert.True(changes.CameraChange(1).None);
    }

    [Fact]
    public void Frames_with_other_cameras_or_after_forgetting_cannot_be_compared()
    {
        var changes = new FrameChanges();
        changes.Changed(Frame());
        Assert.True(changes.Changed(Frame(cameras: 1)));
        Assert.False(changes.Comparable);

        changes.Changed(Frame());
        changes.Forget();
        Assert.True(changes.Changed(Frame()));
        Assert.False(changes.Comparable);
    }

    // Two pictures with an outline on each, the right one's points after the left one's, and a label bar.
    private static DrawList Frame(Color? labelColour = null, bool mark = false, int leftOutline = 4, Vector2 leftAt = default, int cameras = 2)
    {
        var frame = new DrawList();
        var left = frame.AddPass(Left, Color.Black, leftAt, 5);
        left.Items.Add(Quad(new Vector2(-4, -3), new Vector2(4, 3), Color.White));
        left.Items.Add(Line(frame, leftOutline));
        if (cameras == 2)
        {
            var right = frame.AddPass(Right, Color.Black, Vector2.Zero, 5);
            right.Items.Add(Quad(new Vector2(-4, -3), new Vector2(4, 3), Color.White));
            right.Items.Add(Line(frame, 4));
            if (mark) right.Items.Add(Quad(new Vector2(1, 1), new Vector2(2, 2), Warm));
        }
        frame.Interface.Add(Quad(new Vector2(0, 640), new Vector2(1280, 720), Color.Black));
        frame.Interface.Add(Quad(new Vector2(10, 650), new Vector2(200, 710), labelColour ?? Color.White));
        return frame;
    }

    private static DrawItem Quad(Vector2 min, Vector2 max, Color colour) => new()
    {
        Kind = DrawKind.Quad, Color = colour, FillAmount = 1,
        BottomLeft = min, TopLeft = new Vector2(min.X, max.Y), TopRight = max, BottomRight = new Vector2(max.X, min.Y),
    };

    private static DrawItem Line(DrawList frame, int points)
    {
        var start = frame.LinePoints.Count;
        for (var i = 0; i < points; i++) frame.LinePoints.Add(new Vector2(i, 0));
        return new DrawItem { Kind = DrawKind.Line, Color = Warm, LineStart = start, LineCount = points, LineWidth = 0.1f };
    }
}
