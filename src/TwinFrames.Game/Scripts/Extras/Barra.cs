using TwinFrames.Engine.Objects;
using TwinFrames.Engine.UI;

namespace TwinFrames.Game.Extras;

/// <summary>A progress bar: <see cref="Valor"/>, clamped to [<see cref="Minimo"/>, <see cref="Maximo"/>], drives an image's fill amount.</summary>
public sealed class Barra : Component
{
    public float Minimo;
    public float Maximo = 100;
    private float _valor;
    public Image? Content;

    public float Valor
    {
        get => _valor;
        set
        {
            _valor = value > Maximo ? Maximo : value < Minimo ? Minimo : value;
            if (Content is not null) Content.FillAmount = Maximo > Minimo ? (_valor - Minimo) / (Maximo - Minimo) : 0f;
        }
    }
}
