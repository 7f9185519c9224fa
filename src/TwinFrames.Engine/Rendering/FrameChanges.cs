using System.Numerics;
using System.Runtime.InteropServices;

namespace TwinFrames.Engine.Rendering;

/// <summary>
/// Remembers the last frame put on screen, so that a backend can leave the screen as it is while
/// nothing in the frame has changed: a still screen then costs almost nothing to keep up. Of a frame
/// that did change, it tells which items changed, so that a backend can draw again only where they are.
/// It copies into lists it keeps, so a steady scene allocates nothing.
/// </summary>
public sealed class FrameChanges
{
    private readonly List<ItemChange> _cameraChanges = [];
    private FrameCopy _last = new();
    private FrameCopy _before = new();
    private bool _remembered;

    /// <summary>
    /// True when <paramref name="frame"/> differs from the frame remembered last (or none is); the
    /// frame is then remembered in its place, and the one before is kept to tell what changed.
    /// </summary>
    public bool Changed(DrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (_remembered && _last.Same(frame)) return false;
        (_before, _last) = (_last, _before);
        _last.Remember(frame);
        Comparable = _remembered && _before.Background == _last.Background && _before.Passes.Count == _last.Passes.Count;
        _remembered = true;
        _cameraChanges.Clear();
        if (Comparable) Compare();
        return true;
    }

    /// <summary>Forgets the remembered frame, so the next one counts as changed (the screen was lost or resized).</summary>
    public void Forget() => _remembered = false;

    /// <summary>
    /// True when the frame last found changed can be compared with the one before it item by item: there was
    /// one, with the same background and as many camera passes. Only then do the changes below hold.
    /// </summary>
    public bool Comparable { get; private set; }

    /// <summary>What changed in camera pass <paramref name="camera"/> of the frame last found changed.</summary>
    public ItemChange CameraChange(int camera) => _cameraChanges[camera];

    /// <summary>What changed in the interface of the frame last found changed.</summary>
    public ItemChange InterfaceChange { get; private set; }

    /// <summary>The items camera pass <paramref name="camera"/> drew in the frame before the one last found changed.</summary>
    public ReadOnlySpan<DrawItem> PreviousItems(int camera) => CollectionsMarshal.AsSpan(_before.Passes[camera].Items);

    /// <summary>The interface of the frame before the one last found changed.</summary>
    public ReadOnlySpan<DrawItem> PreviousInterface => CollectionsMarshal.AsSpan(_before.Interface);

    /// <summary>The line points the previous items' lines refer to.</summary>
    public ReadOnlySpan<Vector2> PreviousLinePoints => CollectionsMarshal.AsSpan(_before.LinePoints);

    private void Compare()
    {
        for (var i = 0; i < _last.Passes.Count; i++)
        {
            var now = _last.Passes[i];
            var then = _before.Passes[i];
            _cameraChanges.Add(now.SameView(then) ? Difference(now.Items, then.Items) : new ItemChange(true, 0, now.Items.Count, then.Items.Count));
        }
        InterfaceChange = Difference(_last.Interface, _before.Interface);
    }

    // The items that differ lie between the longest run of equal items at the start and at the end.
    private ItemChange Difference(List<DrawItem> now, List<DrawItem> then)
    {
        var a = CollectionsMarshal.AsSpan(now);
        var b = CollectionsMarshal.AsSpan(then);
        var nowPoints = CollectionsMarshal.AsSpan(_last.LinePoints);
        var thenPoints = CollectionsMarshal.AsSpan(_before.LinePoints);
        var start = 0;
        while (start < a.Length && start < b.Length && Drawn(a[start], nowPoints, b[start], thenPoints)) start++;
        var end = 0;
        while (end < a.Length - start && end < b.Length - start && Drawn(a[a.Length - 1 - end], nowPoints, b[b.Length - 1 - end], thenPoints)) end++;
        return new ItemChange(false, start, a.Length - start - end, b.Length - start - end);
    }

    // Draws the same: a line may sit elsewhere in the frame's line points and still draw the same points.
    private static bool Drawn(in DrawItem a, ReadOnlySpan<Vector2> aPoints, in DrawItem b, ReadOnlySpan<Vector2> bPoints)
    {
        if (a.Kind != DrawKind.Line || b.Kind != DrawKind.Line) return Same(a, b);
        if (!Same(a with { LineStart = b.LineStart }, b)) return false;
        return Points(a, aPoints).SequenceEqual(Points(b, bPoints));
    }

    private static ReadOnlySpan<Vector2> Points(in DrawItem line, ReadOnlySpan<Vector2> points) =>
        line.LineStart >= 0 && line.LineCount >= 0 && line.LineStart + line.LineCount <= points.Length ? points.Slice(line.LineStart, line.LineCount) : default;

    private static bool SameItems(List<DrawItem> a, List<DrawItem> b)
    {
        if (a.Count != b.Count) return false;
        var left = CollectionsMarshal.AsSpan(a);
        var right = CollectionsMarshal.AsSpan(b);
        for (var i = 0; i < left.Length; i++)
        {
            if (!Same(left[i], right[i])) return false;
        }
        return true;
    }

    private static bool Same(in DrawItem a, in DrawItem b) =>
        a.Kind == b.Kind && a.Color == b.Color
        && a.BottomLeft == b.BottomLeft && a.TopLeft == b.TopLeft && a.TopRight == b.TopRight && a.BottomRight == b.BottomRight
        && ReferenceEquals(a.Texture, b.Texture) && a.Source == b.Source && a.FillMethod == b.FillMethod && a.FillAmount == b.FillAmount
        && a.Mask == b.Mask && ReferenceEquals(a.MaskTexture, b.MaskTexture) && a.MaskSource == b.MaskSource && a.WorldToMaskUv == b.WorldToMaskUv
        && a.LineStart == b.LineStart && a.LineCount == b.LineCount && a.LineLoop == b.LineLoop && a.LineWidth == b.LineWidth
        && a.LineRound == b.LineRound && a.LineEdgeWidth == b.LineEdgeWidth && a.LineEdgeColor == b.LineEdgeColor
        && SameRuns(a.Runs, b.Runs) && a.FontSize == b.FontSize && a.Alignment == b.Alignment && a.WordWrap == b.WordWrap;

    // Labels keep their runs until their text changes, so the same array is the common case.
    private static bool SameRuns(TextRun[]? a, TextRun[]? b) =>
        ReferenceEquals(a, b) || (a is not null && b is not null && a.AsSpan().SequenceEqual(b));

    /// <summary>A frame as it was drawn, kept in lists of its own.</summary>
    private sealed class FrameCopy
    {
        public readonly List<PassCopy> Passes = [];
        public readonly List<DrawItem> Interface = [];
        public readonly List<Vector2> LinePoints = [];
        public Color Background;

        public bool Same(DrawList frame)
        {
            if (frame.Background != Background || frame.Cameras.Count != Passes.Count) return false;
            if (!SameItems(frame.Interface, Interface)) return false;
            if (!CollectionsMarshal.AsSpan(frame.LinePoints).SequenceEqual(CollectionsMarshal.AsSpan(LinePoints))) return false;
            for (var i = 0; i < Passes.Count; i++)
            {
                var pass = frame.Cameras[i];
                var copy = Passes[i];
                if (pass.PixelRect != copy.PixelRect || pass.ClearColor != copy.ClearColor || pass.Position != copy.Position
                    || pass.OrthographicSize != copy.OrthographicSize || !SameItems(pass.Items, copy.Items)) return false;
            }
            return true;
        }

        public void Remember(DrawList frame)
        {
            Background = frame.Background;
            Copy(frame.Interface, Interface);
            LinePoints.Clear();
            LinePoints.AddRange(frame.LinePoints);
            while (Passes.Count > frame.Cameras.Count) Passes.RemoveAt(Passes.Count - 1);
            for (var i = 0; i < frame.Cameras.Count; i++)
            {
                if (i == Passes.Count) Passes.Add(new PassCopy());
                var pass = frame.Cameras[i];
                var copy = Passes[i];
                copy.PixelRect = pass.PixelRect;
                copy.ClearColor = pass.ClearColor;
                copy.Position = pass.Position;
                copy.OrthographicSize = pass.OrthographicSize;
                Copy(pass.Items, copy.Items);
            }
        }

        private static void Copy(List<DrawItem> from, List<DrawItem> to)
        {
            to.Clear();
            to.AddRange(from);
        }
    }

    private sealed class PassCopy
    {
        public RectF PixelRect;
        public Color? ClearColor;
        public Vector2 Position;
        public float OrthographicSize;
        public List<DrawItem> Items { get; } = [];

        public bool SameView(PassCopy other) =>
            PixelRect == other.PixelRect && ClearColor == other.ClearColor && Position == other.Position && OrthographicSize == other.OrthographicSize;
    }
}
