using TwinFrames.Engine.UI;

namespace TwinFrames.Game.Localization;

/// <summary>The localized text of a key on an interface rich-text label.</summary>
public sealed class LocalizedRichTextUI : LocalizedLabel<UILabel>
{
    private protected override void SetText(UILabel label, string text)
    {
        label.RichText = true;
        label.Text = text;
    }
}
