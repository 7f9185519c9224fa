using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.UI;

public class RichTextParserTests
{
    private static readonly Color Red = Color.Hex("#FF0000");

    public static TheoryData<string, string> Cases => new()
    {
        // Runs written as text|b|colour|scale, joined by " / ".
        { "Level 3", "Level 3|-|-|1" },
        { "Level <b>3</b> done", "Level |-|-|1 / 3|b|-|1 /  done|-|-|1" },
        { "<color=#FF0000>red</color> plain", "red|-|#FF0000FF|1 /  plain|-|-|1" },
        { "<color=#00FF0080>half</color>", "half|-|#00FF0080|1" },
        { "<size=64>big</size><size=50%>small</size>", "big|-|-|2 / small|-|-|0.5" },
        { "<b>bold <color=#0000FF>blue <size=16>tiny</size></color></b>", "bold |b|-|1 / blue |b|#0000FFFF|1 / tiny|b|#0000FFFF|0.5" },
        { "<b>left open", "left open|b|-|1" },
        { "a<b></b>b", "ab|-|-|1" },
        // Malformed tags are shown as they are written.
        { "1 < 2 and <i>x</i>", "1 < 2 and <i>x</i>|-|-|1" },
        { "</b>oops<color=nope>x</color>", "</b>oops<color=nope>x</color>|-|-|1" },
        { "<size=-3>x <size=abc>", "<size=-3>x <size=abc>|-|-|1" },
        { "<b", "<b|-|-|1" },
        { "<<b>x", "<|-|-|1 / x|b|-|1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_become_styled_runs_and_malformed_ones_stay_text(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichTextParser.Parse(text, fontSize: 32)));
    }

    [Fact]
    public void A_label_parses_once_per_change_and_its_bold_flag_emboldens_every_run()
    {
        using var host = new TestHost();
        var label = host.Build(() => Engine.Objects.GameObject.CreateUI("Label")).AddComponent<UILabel>();
        label.Text = "<color=red>x</color>y";
        var runs = label.Runs;
        Assert.Same(runs, label.Runs);
        Assert.Equal("x|-|#FF0000FF|1 / y|-|-|1", Describe(runs));

        label.Bold = true;
        Assert.Equal("x|b|#FF0000FF|1 / y|b|-|1", Describe(label.Runs));

        label.RichText = false;
        Assert.Equal("<color=red>x</color>y|b|-|1", Describe(label.Runs));
        Assert.Equal(Red, RichTextParser.Parse("<color=#ff0000>r")[0].Color);
    }

    private static string Describe(IEnumerable<TextRun> runs) =>
        string.Join(" / ", runs.Select(r => $"{r.Text}|{(r.Bold ? "b" : "-")}|{(r.Color is { } c ? Hex(c) : "-")}|{r.SizeScale:0.###}"));

    private static string Hex(Color c) =>
        $"#{(int)Math.Round(c.R * 255):X2}{(int)Math.Round(c.G * 255):X2}{(int)Math.Round(c.B * 255):X2}{(int)Math.Round(c.A * 255):X2}";
}
