using System.Runtime.InteropServices;
using System.Text;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Raylib.Text;

/// <summary>
/// Lays rich text out in a box: runs of different size, weight and colour on shared baselines, lines
/// broken at newlines and (when wrapping) at spaces, aligned horizontally and vertically. Reused from
/// label to label, so laying out a steady interface allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Line height as a multiple of the line's largest font size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly List<PlacedGlyph> _glyphs = [];
    private readonly List<Line> _lines = [];

    public List<PlacedGlyph> Glyphs => _glyphs;

    public int LineCount => _lines.Count;

    /// <summary>
    /// Lays <paramref name="runs"/> out in <paramref name="box"/> (window pixels: X, Y is its top-left corner).
    /// A run without a colour takes <paramref name="colour"/>; every run takes its alpha.
    /// </summary>
    public void Layout(TextRun[] runs, Color colour, float size, RectF box, TextAlignment alignment, bool wrap, IGlyphMetrics metrics)
    {
        _glyphs.Clear();
        _lines.Clear();
        var lineStart = 0;
        var x = 0f;
        var breakAt = -1;

        foreach (var run in runs)
        {
            if (string.IsNullOrEmpty(run.Text)) continue;
            var runSize = size * (run.SizeScale > 0 ? run.SizeScale : 1);
            var runColour = run.Color is { } c ? c with { A = c.A * colour.A } : colour;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var codepoint = rune.Value;
                if (codepoint == '\r') continue;
                if (codepoint == '\n')
                {
                    _lines.Add(new Line(lineStart, _glyphs.Count - lineStart, runSize));
                    lineStart = _glyphs.Count;
                    x = 0;
                    breakAt = -1;
                    continue;
                }
                var space = Rune.IsWhiteSpace(rune);
                if (codepoint == '\t') codepoint = ' ';
                var advance = metrics.Advance(codepoint, runSize, run.Bold);
                if (!space && wrap && x + advance > box.Width && breakAt > lineStart)
                {
                    // Carry the word that overflows down to a new line.
                    _lines.Add(new Line(lineStart, breakAt - lineStart, runSize));
                    // The break may fall right here, after the last space laid so far.
                    var shift = breakAt < _glyphs.Count ? _glyphs[breakAt].X : x;
                    var glyphs = CollectionsMarshal.AsSpan(_glyphs);
                    for (var i = breakAt; i < glyphs.Length; i++) glyphs[i].X -= shift;
                    x -= shift;
                    lineStart = breakAt;
                    breakAt = -1;
                }
                _glyphs.Add(new PlacedGlyph { Codepoint = codepoint, X = x, Size = runSize, Advance = advance, Bold = run.Bold, Color = runColour });
                x += advance;
                if (space) breakAt = _glyphs.Count;
            }
        }
        if (_glyphs.Count > lineStart || _lines.Count == 0) _lines.Add(new Line(lineStart, _glyphs.Count - lineStart, size));

        Place(box, alignment, metrics);
    }

    private void Place(RectF box, TextAlignment alignment, IGlyphMetrics metrics)
    {
        var glyphs = CollectionsMarshal.AsSpan(_glyphs);
        var total = 0f;
        var lines = CollectionsMarshal.AsSpan(_lines);
        foreach (ref var line in lines)
        {
            var largest = line.Count == 0 ? line.EmptySize : 0;
            var ascent = line.Count == 0 ? metrics.Ascent(line.EmptySize, false) : 0;
            var width = 0f;
            for (var i = line.Start; i < line.Start + line.Count; i++)
            {
                ref var g = ref glyphs[i];
                largest = MathF.Max(largest, g.Size);
                ascent = MathF.Max(ascent, metrics.Ascent(g.Size, g.Bold));
                if (g.Codepoint != ' ') width = g.X + g.Advance;
            }
            line.Largest = largest;
            line.Ascent = ascent;
            line.Width = width;
            total += largest * LineSpacing;
        }

        var top = (alignment & TextAlignment.Bottom) != 0 ? box.Y + box.Height - total
            : (alignment & TextAlignment.Middle) != 0 ? box.Y + (box.Height - total) / 2
            : box.Y;
        foreach (ref var line in lines)
        {
            var height = line.Largest * LineSpacing;
            var left = (alignment & TextAlignment.Right) != 0 ? box.X + box.Width - line.Width
                : (alignment & TextAlignment.Center) != 0 ? box.X + (box.Width - line.Width) / 2
                : box.X;
            // Whole pixels for the line keep the glyphs of a bitmap font sharp.
            left = MathF.Round(left);
            var baseline = MathF.Round(top + (height - line.Largest) / 2 + line.Ascent);
            for (var i = line.Start; i < line.Start + line.Count; i++)
            {
                ref var g = ref glyphs[i];
                g.X += left;
                g.Y = baseline - metrics.Ascent(g.Size, g.Bold);
            }
            top += height;
        }
    }

    private struct Line(int start, int count, float emptySize)
    {
        public readonly int Start = start;
        public readonly int Count = count;
        public readonly float EmptySize = emptySize;
        public float Largest;
        public float Ascent;
        public float Width;
    }
}
