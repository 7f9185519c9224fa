using TwinFrames.Engine.Objects;
using TwinFrames.Engine.UI;

namespace TwinFrames.Game.Menu;

/// <summary>One row of the language picker: the language's flag and native name, and a marker while it is the current one.</summary>
public sealed class ItemIdioma : Component
{
    public UILabel? TextoIdioma;
    public Image? Flag;
    public Image? Selected;
    public string CodigoIdioma = "";
    public UIIdioma? PanelIdioma;

    /// <summary>The row's button action.</summary>
    public void SetIdioma() => PanelIdioma?.CambiaIdioma(CodigoIdioma);
}
