using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;

namespace TwinFrames.Game.Menu;

/// <summary>
/// The HUD's mistakes indicator: one slot per error the level allows, filled with each error and emptied
/// again by a continue, so the fail panel never comes as a surprise.
/// </summary>
public sealed class IndicadorErrores : Component
{
    public Image[] Slots = [];
    public Sprite? SlotOff;
    public Color ColorOff = Color.White;
    public Sprite? SlotOn;
    public Color ColorOn = Color.White;
    public int cantErrores;

    public void SetErrores(int errores)
    {
        var grew = errores > cantErrores;
        cantErrores = Math.Clamp(errores, 0, Slots.Length);
        for (var i = 0; i < Slots.Length; i++)
        {
            var on = i < cantErrores;
            Slots[i].Sprite = on ? SlotOn : SlotOff;
            Slots[i].Color = on ? ColorOn : ColorOff;
        }
        if (!grew || cantErrores == 0) return;
        var slot = Slots[cantErrores - 1].GameObject;
        World.Tweens.StopAll(slot);
        slot.Transform.LocalScale = Vector3.One;
        World.Tweens.PunchScale(slot, new Vector3(0.5f, 0.5f, 0), 0.35f);
    }
}
