using TwinFrames.Engine.Objects;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Extras;

namespace TwinFrames.Game.Menu;

/// <summary>Shows a bar's value on an image that glides towards it, so that a bar set in steps still fills smoothly.</summary>
public sealed class BarraSuave : Component
{
    // Share of the remaining distance covered per second, and the least speed so that it always arrives.
    private const float Catch = 8f;
    private const float LeastSpeed = 0.25f;

    public Barra? barra;
    public Image? Content;

    private float _shown;

    protected override void Update()
    {
        if (barra is null || Content is null) return;
        var span = barra.Maximo - barra.Minimo;
        var target = span > 0 ? (barra.Valor - barra.Minimo) / span : 0f;
        // Real time: the boot's bar moves whatever the game's time scale.
        var dt = World.Time.UnscaledDeltaTime;
        var step = MathF.Max((target - _shown) * Catch, LeastSpeed) * dt;
        _shown = target <= _shown ? target : MathF.Min(target, _shown + step);
        Content.FillAmount = _shown;
    }
}
