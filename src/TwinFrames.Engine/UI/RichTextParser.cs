using System.Globalization;
using System.Text;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.UI;

/// <summary>
/// Turns a label's rich text into styled runs. Tags: &lt;b&gt;…&lt;/b&gt;, &lt;color=#RRGGBB&gt; or
/// &lt;color=#RRGGBBAA&gt; (or a plain colour name) …&lt;/color&gt;, &lt;size=N&gt; (pixels) or &lt;size=N%&gt;
/// (of the label's size) …&lt;/size&gt;. Tags nest; one left open styles the rest of the text. Anything that is not
/// one of these tags, well formed — an unknown tag, a bad value, a closing tag with nothing open, a lone
/// &lt; — is shown as it is written.
/// </summary>
public static class RichTextParser
{
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Hex("#000000"),
        ["blue"] = Color.Hex("#0000FF"),
        ["green"] = Color.Hex("#008000"),
        ["orange"] = Color.Hex("#FFA500"),
        ["purple"] = Color.Hex("#800080"),
        ["red"] = Color.Hex("#FF0000"),
        ["white"] = Color.Hex("#FFFFFF"),
        ["yellow"] = Color.Hex("#FFFF00"),
    };

    /// <param name="text">The text with its tags.</param>
    /// <param name="fontSize">The label's font size, which &lt;size=N&gt; is measured against.</param>
    /// <param name="bold">Whether the whole label is bold.</param>
    public static TextRun[] Parse(string text, float fontSize = 32f, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) return [];

        var runs = new List<TextRun>();
        var pending = new StringBuilder();
        var boldDepth = 0;
        var colors = new List<Color>();
        var sizes = new List<float>();

        void Flush()
        {
            if (pending.Length == 0) return;
            var run = new TextRun(
                pending.ToString(),
                bold || boldDepth > 0,
                colors.Count > 0 ? colors[^1] : null,
                sizes.Count > 0 ? sizes[^1] : 1f);
            pending.Clear();
            if (runs.Count > 0 && SameStyle(runs[^1], run)) runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
            else runs.Add(run);
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var tag, out var end))
            {
                var applied = tag switch
                {
                    "b" => Change(() => boldDepth++),
                    "/b" => boldDepth > 0 && Change(() => boldDepth--),
                    "/color" => colors.Count > 0 && Change(() => colors.RemoveAt(colors.Count - 1)),
                    "/size" => sizes.Count > 0 && Change(() => sizes.RemoveAt(sizes.Count - 1)),
                    _ when tag.StartsWith("color=", StringComparison.Ordinal) && TryColor(tag.AsSpan(6), out var color) =>
                        Change(() => colors.Add(color)),
                    _ when tag.StartsWith("size=", StringComparison.Ordinal) && TrySize(tag.AsSpan(5), fontSize, out var scale) =>
                        Change(() => sizes.Add(scale)),
                    _ => false,
                };
                if (applied)
                {
                    i = end + 1;
                    continue;
                }
            }
            pending.Append(text[i]);
            i++;
        }
        Flush();
        return [.. runs];

        bool Change(Action change)
        {
            Flush();
            change();
            return true;
        }
    }

    private static bool SameStyle(TextRun a, TextRun b) => a.Bold == b.Bold && a.Color == b.Color && a.SizeScale == b.SizeScale;

    // A tag runs from '<' to the next '>' with no other '<' between.
    private static bool TryReadTag(string text, int start, out string tag, out int end)
    {
        tag = "";
        end = -1;
        for (var j = start + 1; j < text.Length; j++)
        {
            if (text[j] == '<') return false;
            if (text[j] != '>') continue;
            end = j;
            tag = text.Substring(start + 1, j - start - 1);
            return tag.Length > 0;
        }
        return false;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        value = Unquote(value);
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        return NamedColors.TryGetValue(value.ToString(), out color);
    }

    private static bool TrySize(ReadOnlySpan<char> value, float fontSize, out float scale)
    {
        scale = 1f;
        value = Unquote(value);
        var percent = value.Length > 0 && value[^1] == '%';
        if (percent) value = value[..^1];
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number) || number <= 0)
            return false;
        scale = percent ? number / 100f : fontSize > 0 ? number / fontSize : 1f;
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;
}
