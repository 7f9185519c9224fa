using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Tweening;

namespace TwinFrames.Game.Extras;

/// <summary>Makes its object pop up from nothing to its own scale when it starts (error marks).</summary>
public sealed class PopIn : Component
{
    public float Seconds = 0.25f;

    protected override void Start()
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(0.01f, 0.01f, scale.Z);
        World.Tweens.ScaleTo(GameObject, scale, Seconds).Ease(Ease.OutBack);
    }
}
