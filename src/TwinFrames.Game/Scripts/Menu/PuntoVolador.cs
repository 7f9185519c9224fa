using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.UI;

namespace TwinFrames.Game.Menu;

/// <summary>
/// A lit dot that flies from the spot of a find to its place in the counter, shrinking on the way, and
/// removes itself when it lands. Positions are in the canvas's pixels.
/// </summary>
public sealed class PuntoVolador : Component
{
    public float Seconds = 0.4f;
    public Vector2 From;
    public GameObject? Target;

    private float _elapsed;
    private Vector2 _startSize;

    protected override void Start()
    {
        if (RectTransform is { } rect) _startSize = rect.SizeDelta;
        Place(0);
    }

    protected override void Update()
    {
        _elapsed += World.Time.DeltaTime;
        var t = Math.Clamp(_elapsed / Seconds, 0, 1);
        if (t >= 1)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Place(t);
    }

    private RectTransform? RectTransform => GameObject.RectTransform;

    private void Place(float t)
    {
        if (RectTransform is not { } rect || Target?.RectTransform is not { } target) return;
        var corners = new Vector3[4];
        target.GetWorldCorners(corners);
        var to = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        var eased = t * t * (3 - 2 * t);
        // A little arc upwards on the way, so the flight reads as a throw rather than a slide.
        var arc = World.Tweens.ReducedMotion ? Vector2.Zero : new Vector2(0, 60 * MathF.Sin(MathF.PI * t));
        rect.AnchoredPosition = Vector2.Lerp(From, to, eased) + arc;
        rect.SizeDelta = _startSize * (1.6f - 0.6f * eased);
    }
}
