using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Raylib.Text;

/// <summary>
/// Lays rich text out in a box: runs of different size, weight and colour on shared baselines, lines
/// broken at newlines and (when wrapping) at spaces and between Chinese and Japanese characters (never
/// before a closing mark or after an opening one), aligned horizontally and vertically. Text that does
/// not fit its box is made smaller, down to <see cref="MinScale"/> of its size; a word still too long
/// for a line is then broken between letters. Reused from label to label, so laying out a steady
/// interface allocates nothing; the size found for a text that had to shrink is remembered with it.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Line height as a multiple of the line's largest font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>The smallest share of its size that text shrinks to; below it, it would no longer read.</summary>
    public const float MinScale = 0.6f;

    /// <summary>Each try at fitting is this much smaller than the one before.</summary>
    private const float ShrinkStep = 0.94f;

    /// <summary>Characters that must not begin a line: closing marks, small kana, the long vowel mark.</summary>
    private const string NoLineStart = "、。，．・：；？！ー〜～）」』】〕〉》〟’”ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ…‥!?),.:;%］｝";

    /// <summary>Characters that must not end a line: opening marks.</summary>
    private const string NoLineEnd = "（「『【〔〈《〝‘“([［｛";

    private readonly List<PlacedGlyph> _glyphs = [];
    private readonly List<Line> _lines = [];
    private readonly ConditionalWeakTable<TextRun[], Fit> _fits = [];
    private bool _wordTooLong;

    public List<PlacedGlyph> Glyphs => _glyphs;

    public int LineCount => _lines.Count;

    /// <summary>The size the text was laid out at, after any shrinking to fit.</summary>
    public float Size { get; private set; }

    /// <summary>
    /// Lays <paramref name="runs"/> out in <paramref name="box"/> (window pixels: X, Y is its top-left corner).
    /// A run without a colour takes <paramref name="colour"/>; every run takes its alpha.
    /// </summary>
    public void Layout(TextRun[] runs, Color colour, float size, RectF box, TextAlignment alignment, bool wrap, IGlyphMetrics metrics)
    {
        Break(runs, colour, size, box, wrap, breakWords: false, metrics);
        if (!Fits(box, wrap, size, metrics))
        {
            if (_fits.TryGetValue(runs, out var fit) && fit.Matches(box, size, wrap))
            {
                Break(runs, colour, fit.Size, box, wrap, breakWords: fit.BreakWords, metrics);
            }
            else
            {
                var found = false;
                var smaller = size;
                while (!found && (smaller *= ShrinkStep) >= size * MinScale)
                {
                    Break(runs, colour, smaller, box, wrap, breakWords: false, metrics);
                    found = Fits(box, wrap, smaller, metrics);
                }
                if (!found)
                {
                    smaller = size * MinScale;
                    Break(runs, colour, smaller, box, wrap, breakWords: wrap, metrics);
                }
                _fits.AddOrUpdate(runs, new Fit(box.Width, box.Height, size, wrap, Size, !found && wrap));
            }
        }
        Place(box, alignment, metrics);
    }

    /// <summary>Whether a character of Chinese, Japanese or Korean script, between which lines may break without a space.</summary>
    internal static bool IsCjk(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF
            or >= 0xAC00 and <= 0xD7AF
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Whether a line may break between these two characters without a space.</summary>
    internal static bool MayBreakBetween(int before, int after)
    {
        if (!IsCjk(before) && !IsCjk(after)) return false;
        if (after <= 0xFFFF && NoLineStart.Contains((char)after, StringComparison.Ordinal)) return false;
        return before > 0xFFFF || !NoLineEnd.Contains((char)before, StringComparison.Ordinal);
    }

    /// <summary>Places the glyphs on lines at one size, each line starting at x = 0.</summary>
    private void Break(TextRun[] runs, Color colour, float size, RectF box, bool wrap, bool breakWords, IGlyphMetrics metrics)
    {
        _glyphs.Clear();
        _lines.Clear();
        _wordTooLong = false;
        Size = size;
        var lineStart = 0;
        var x = 0f;
        var breakAt = -1;
        var previous = -1;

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
                    previous = -1;
                    continue;
                }
                var space = Rune.IsWhiteSpace(rune);
                if (codepoint == '\t') codepoint = ' ';
                var advance = metrics.Advance(codepoint, runSize, run.Bold);
                if (!space && previous >= 0 && previous != ' ' && MayBreakBetween(previous, codepoint)) breakAt = _glyphs.Count;
                if (!space && wrap && x + advance > box.Width && _glyphs.Count > lineStart)
                {
                    if (breakAt <= lineStart)
                    {
                        // A word longer than the line: broken here only as the last resort.
                        _wordTooLong = true;
                        if (breakWords) breakAt = _glyphs.Count;
                    }
                    if (breakAt > lineStart)
                    {
                        // Carry what overflows down to a new line.
                        _lines.Add(new Line(lineStart, breakAt - lineStart, runSize));
                        // The break may fall right here, after the last space laid so far.
                        var shift = breakAt < _glyphs.Count ? _glyphs[breakAt].X : x;
                        var glyphs = CollectionsMarshal.AsSpan(_glyphs);
                        for (var i = breakAt; i < glyphs.Length; i++) glyphs[i].X -= shift;
                        x -= shift;
                        lineStart = breakAt;
                        breakAt = -1;
                    }
                }
                _glyphs.Add(new PlacedGlyph { Codepoint = codepoint, X = x, Size = runSize, Advance = advance, Bold = run.Bold, Color = runColour });
                x += advance;
                if (space) breakAt = _glyphs.Count;
                previous = codepoint;
            }
        }
        if (_glyphs.Count > lineStart || _lines.Count == 0) _lines.Add(new Line(lineStart, _glyphs.Count - lineStart, size));
        Measure(metrics);
    }

    private void Measure(IGlyphMetrics metrics)
    {
        var glyphs = CollectionsMarshal.AsSpan(_glyphs);
        foreach (ref var line in CollectionsMarshal.AsSpan(_lines))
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
        }
    }

    /// <summary>
    /// Whether the lines fit the box: no word wider than a line, no line wider than the box, and the lines
    /// (the last without its spacing below) no taller than the box. One line always fits in height: a
    /// label's box may be a little lower than its text.
    /// </summary>
    private bool Fits(RectF box, bool wrap, float size, IGlyphMetrics metrics)
    {
        if (wrap && _wordTooLong) return false;
        var height = 0f;
        var last = 0f;
        foreach (ref var line in CollectionsMarshal.AsSpan(_lines))
        {
            if (line.Width > box.Width + 0.5f) return false;
            height += line.Largest * LineSpacing;
            last = line.Largest;
        }
        return _lines.Count <= 1 || height - last * (LineSpacing - 1) <= box.Height + 0.5f;
    }

    private void Place(RectF box, TextAlignment alignment, IGlyphMetrics metrics)
    {
        var glyphs = CollectionsMarshal.AsSpan(_glyphs);
        var lines = CollectionsMarshal.AsSpan(_lines);
        var total = 0f;
        foreach (ref var line in lines) total += line.Largest * LineSpacing;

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

    /// <summary>The size a text was shrunk to for a box; kept with the text's runs, and dropped with them.</summary>
    private sealed record Fit(float BoxWidth, float BoxHeight, float AskedSize, bool Wrap, float Size, bool BreakWords)
    {
        public bool Matches(RectF box, float size, bool wrap) =>
            MathF.Abs(box.Width - BoxWidth) < 0.5f && MathF.Abs(box.Height - BoxHeight) < 0.5f && size == AskedSize && wrap == Wrap;
    }
}
