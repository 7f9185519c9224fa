using TwinFrames.Engine.UI;

namespace TwinFrames.Game.Localization;

/// <summary>The localized text of a key on a plain interface label (tags are shown as written).</summary>
public sealed class LocalizedText : LocalizedLabel<UILabel>
{
    private protected override void SetText(UILabel label, string text)
    {
        label.RichText = false;
        label.Text = text;
    }
}
