using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.UI;

/// <summary>
/// Text in its object's rectangle. With <see cref="RichText"/> on, &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; and
/// &lt;size=N&gt; / &lt;size=N%&gt; tags style parts of it (see <see cref="RichTextParser"/>); the text is parsed
/// once when it changes. <see cref="FontSize"/> is in virtual-screen pixels and grows with the object's scale.
/// Labels let pointer events through unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class UILabel : Graphic
{
    private string _text = "";
    private bool _richText = true;
    private float _fontSize = 32f;
    private bool _bold;

    [NotCopied]
    private TextRun[]? _runs;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            _runs = null;
        }
    }

    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            _runs = null;
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize == value) return;
            _fontSize = value;
            _runs = null;
        }
    }

    /// <summary>Draws all of the text bold (tags can embolden parts without it).</summary>
    public bool Bold
    {
        get => _bold;
        set
        {
            if (_bold == value) return;
            _bold = value;
            _runs = null;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool WordWrap { get; set; } = true;

    /// <summary>The styled stretches of the text; a run without a colour takes the label's.</summary>
    public IReadOnlyList<TextRun> Runs => CurrentRuns();

    internal override void AppendTo(List<DrawItem> items)
    {
        if (RectTransform is not { } rect || _text.Length == 0) return;
        var color = Color * StateTint;
        if (color.A <= 0) return;
        rect.GetWorldCorners(out var bl, out var tl, out var tr, out var br);
        items.Add(new DrawItem
        {
            Kind = DrawKind.Text,
            Color = color,
            BottomLeft = bl,
            TopLeft = tl,
            TopRight = tr,
            BottomRight = br,
            Runs = CurrentRuns(),
            FontSize = _fontSize * MathF.Abs(rect.LossyScale.Y),
            Alignment = Alignment,
            WordWrap = WordWrap,
            FillAmount = 1f,
        });
    }

    private TextRun[] CurrentRuns() =>
        _runs ??= _richText
            ? RichTextParser.Parse(_text, _fontSize, _bold)
            : _text.Length == 0 ? [] : [new TextRun(_text, _bold, null)];
}
