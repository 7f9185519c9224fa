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

    // The found colour the markers template gave the outline, unless the outline colours replace it.
    private Color _foundColor = Color.White;

    // Set up as soon as the marker is copied: markers copied during a frame only start in the next one,
    // and the first level's first hint comes at the end of the frame that copied them.
    protected override void Awake()
    {
        drawCollider = GetComponent<DrawCollider>();
        sr = GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Enabled = false;
        ActiveHint = false;
        oriScale = Transform.LocalScale;
        if (GetComponent<LineRenderer>() is { } line) _foundColor = line.Color;
    }

    private void SetOutlineColor(Color color)
    {
        if (GetComponent<LineRenderer>() is { } line) line.Color = color;
    }

    public void ShowHint()
    {
        ActiveHint = true;
        SetOutlineColor(OutlineColors.Current.Hint);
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
        SetOutlineColor(OutlineColors.Current.Found ?? _foundColor);
        drawCollider?.DrawOk();
        Clicked = true;
        if (ActiveHint && sr is not null) sr.Enabled = false;
    }
}
