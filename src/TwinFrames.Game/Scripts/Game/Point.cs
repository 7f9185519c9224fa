using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.Tweening;

namespace TwinFrames.Game.Game;

/// <summary>
/// The hit area of one difference. It knows whether it has been found or hinted and shows itself so;
/// it never decides anything about the level.
/// </summary>
public sealed class Point : Component
{
    public bool Clicked;
    public bool ActiveHint;
    public DrawCollider? drawCollider;
    public SpriteRenderer? sr;
    public Vector3 oriScale;

    // Set up as soon as the marker is copied: markers copied during a frame only start in the next one,
    // and the first level's first hint comes at the end of the frame that copied them.
    protected override void Awake()
    {
        drawCollider = GetComponent<DrawCollider>();
        sr = GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Enabled = false;
        ActiveHint = false;
        oriScale = Transform.LocalScale;
    }

    public void ShowHint()
    {
        ActiveHint = true;
        drawCollider?.DrawHint();
        World.Tweens.ScaleTo(GameObject, new Vector3(oriScale.X + 0.4f, oriScale.Y + 0.4f, oriScale.Z), 0.5f)
            .Loop(LoopType.PingPong)
            .Ease(Ease.Linear);
    }

    public void ShowOk()
    {
        if (ActiveHint)
        {
            World.Tweens.StopAll(GameObject);
            Transform.LocalScale = oriScale;
        }
        drawCollider?.DrawOk();
        Clicked = true;
        if (ActiveHint && sr is not null) sr.Enabled = false;
    }
}
