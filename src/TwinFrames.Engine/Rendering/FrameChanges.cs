using System.Numerics;
using System.Runtime.InteropServices;

namespace TwinFrames.Engine.Rendering;

/// <summary>
/// Remembers the last frame put on screen, so that a backend can leave the screen as it is while
/// nothing in the frame has changed: a still screen then costs almost nothing to keep up. It copies
/// into lists it keeps, so a steady scene allocates nothing.
/// </summary>
public sealed class FrameChanges
{
    private readonly List<PassCopy> _passes = [];
    private readonly List<DrawItem> _interface = [];
    private readonly List<Vector2> _linePoints = [];
    private Color _background;
    private bool _remembered;

    /// <summary>
    /// True when <paramref name="frame"/> differs from the frame remembered last (or none is); the
    /// frame is then remembered in its place.
    /// </summary>
    public bool Changed(DrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (_remembered && Same(frame)) return false;
        Remember(frame);
        return true;
    }

    /// <summary>Forgets the remembered frame, so the next one counts as changed (the screen was lost or resized).</summary>
    public void Forget() => _remembered = false;

    private bool Same(DrawList frame)
    {
        if (frame.Background != _background || frame.Cameras.Count != _passes.Count) return false;
        if (!SameItems(frame.Interface, _interface)) return false;
        if (!CollectionsMarshal.AsSpan(frame.LinePoints).SequenceEqual(CollectionsMarshal.AsSpan(_linePoints))) return false;
        for (var i = 0; i < _passes.Count; i++)
        {
            var pass = frame.Cameras[i];
            var copy = _passes[i];
            if (pass.PixelRect != copy.PixelRect || pass.ClearColor != copy.ClearColor || pass.Position != copy.Position
                || pass.OrthographicSize != copy.OrthographicSize || !SameItems(pass.Items, copy.Items)) return false;
        }
        return true;
    }

    private void Remember(DrawList frame)
    {
        _background = frame.Background;
        Copy(frame.Interface, _interface);
        _linePoints.Clear();
        _linePoints.AddRange(frame.LinePoints);
        while (_passes.Count > frame.Cameras.Count) _passes.RemoveAt(_passes.Count - 1);
        for (var i = 0; i < frame.Cameras.Count; i++)
        {
            if (i == _passes.Count) _passes.Add(new PassCopy());
            var pass = frame.Cameras[i];
            var copy = _passes[i];
            copy.PixelRect = pass.PixelRect;
            copy.ClearColor = pass.ClearColor;
            copy.Position = pass.Position;
            copy.OrthographicSize = pass.OrthographicSize;
            Copy(pass.Items, copy.Items);
        }
        _remembered = true;
    }

    private static void Copy(List<DrawItem> from, List<DrawItem> to)
    {
        to.Clear();
        to.AddRange(from);
    }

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

    private sealed class PassCopy
    {
        public RectF PixelRect;
        public Color? ClearColor;
        public Vector2 Position;
        public float OrthographicSize;
        public List<DrawItem> Items { get; } = [];
    }
}
