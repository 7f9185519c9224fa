using TwinFrames.Engine.Raylib.Text;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>Rich text laid out in a box, with a font whose every character is half its size wide.</summary>
public sealed class TextLayoutTests
{
    private static readonly Color White = Color.White;

    [Fact]
    public void Words_wrap_at_spaces_and_lines_align_without_their_trailing_spaces()
    {
        var layout = Lay([new TextRun("aaaa bbbb cc", false, null)], size: 10, box: new RectF(0, 0, 50, 100), TextAlignment.TopCenter, wrap: true);

        Assert.Equal(2, layout.LineCount);
        // "aaaa " is 25 wide, "bbbb" would end at 45 but "cc" not: line one is "aaaa bbbb" (45), line two "cc" (10).
        Assert.Equal(Math.Round((50 - 45) / 2f), Glyph(layout, 'a').X);
        Assert.Equal((50 - 10) / 2f, Glyph(layout, 'c').X);
        Assert.Equal(12, Glyph(layout, 'c').Y - Glyph(layout, 'a').Y);
    }

    [Fact]
    public void Without_wrapping_only_newlines_break_and_alignment_is_per_line()
    {
        var layout = Lay([new TextRun("aaaa bbbb cc\nd", false, null)], size: 10, box: new RectF(100, 200, 70, 100), TextAlignment.MiddleRight, wrap: false);

        Assert.Equal(2, layout.LineCount);
        Assert.Equal(170 - 60, Glyph(layout, 'a').X);
        Assert.Equal(170 - 5, Glyph(layout, 'd').X);
        // Two lines of 12 pixels centred in 100, each glyph centred in its line.
        Assert.Equal(200 + (100 - 24) / 2f + 1, Glyph(layout, 'a').Y);
    }

    [Fact]
    public void Runs_keep_their_colour_weight_and_size_on_one_baseline()
    {
        var gold = Color.Hex("#FFD23F");
        var layout = Lay(
            [new TextRun("a", false, null), new TextRun("B", true, gold with { A = 0.5f }), new TextRun("c", false, null, SizeScale: 2)],
            size: 10, box: new RectF(0, 0, 100, 100), TextAlignment.TopLeft, wrap: true, colour: White with { A = 0.5f });

        var a = Glyph(layout, 'a');
        var b = Glyph(layout, 'B');
        var c = Glyph(layout, 'c');
        Assert.Equal((false, 10f, 0f), (a.Bold, a.Size, a.X));
        Assert.Equal((true, 5f), (b.Bold, b.X));
        Assert.Equal(gold with { A = 0.25f }, b.Color);
        Assert.Equal((20f, 10f), (c.Size, c.X));
        Assert.Equal(a.Y + 0.8f * 10, c.Y + 0.8f * 20);
    }

    [Fact]
    public void Chinese_and_japanese_break_between_characters_but_never_before_a_closing_mark()
    {
        var layout = Lay([new TextRun("日本語のテキスト。", false, null)], size: 10, box: new RectF(0, 0, 20, 100), TextAlignment.TopLeft, wrap: true);

        // Four characters a line; the full stop may not begin the third, so it takes the character before it along.
        Assert.Equal(3, layout.LineCount);
        Assert.Equal(0, Glyph(layout, 'テ').X);
        Assert.Equal((0f, Glyph(layout, 'ト').Y), (Glyph(layout, 'ト').X, Glyph(layout, '。').Y));
        Assert.Equal(10, layout.Size);
    }

    [Theory]
    [InlineData("aaaa bbbb", 30, 100, false, 1)]
    [InlineData("aa bb cc dd", 25, 20, true, 2)]
    public void Text_too_large_for_its_box_shrinks_until_it_fits(string text, float width, float height, bool wrap, int lines)
    {
        var layout = Lay([new TextRun(text, false, null)], size: 10, box: new RectF(0, 0, width, height), TextAlignment.TopLeft, wrap);

        Assert.InRange(layout.Size, 10 * TextLayout.MinScale, 9.5f);
        Assert.Equal(lines, layout.LineCount);
        Assert.All(layout.Glyphs.Where(g => g.Codepoint != ' '), g => Assert.InRange(g.X + g.Advance, 0, width));
        Assert.InRange(layout.Glyphs[^1].Y + layout.Size, 0, height + 1);
    }

    [Fact]
    public void A_word_too_long_even_at_the_smallest_size_breaks_between_letters()
    {
        var layout = Lay([new TextRun("Einstellungen", false, null)], size: 10, box: new RectF(0, 0, 30, 100), TextAlignment.TopLeft, wrap: true);

        Assert.Equal(10 * TextLayout.MinScale, layout.Size);
        Assert.Equal(2, layout.LineCount);
        Assert.All(layout.Glyphs, g => Assert.InRange(g.X + g.Advance, 0, 30.01f));
    }

    private static TextLayout Lay(TextRun[] runs, float size, RectF box, TextAlignment alignment, bool wrap, Color? colour = null)
    {
        var layout = new TextLayout();
        layout.Layout(runs, colour ?? White, size, box, alignment, wrap, new HalfWidth());
        return layout;
    }

    private static PlacedGlyph Glyph(TextLayout layout, char c) => layout.Glyphs.First(g => g.Codepoint == c);

    private sealed class HalfWidth : IGlyphMetrics
    {
        public float Advance(int codepoint, float size, bool bold) => size / 2;

        public float Ascent(float size, bool bold) => 0.8f * size;
    }
}
