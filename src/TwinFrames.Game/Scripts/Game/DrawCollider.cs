using System.Collections;
using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Physics2D;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.Routines;

namespace TwinFrames.Game.Game;

/// <summary>
/// Draws the outline of a marker's hit area with the marker's line renderer, in the marker's own coordinates:
/// growing along the edge in one second when the difference is found, or complete at once for a hint.
/// </summary>
public sealed class DrawCollider : Component
{
    private const int CircleSteps = 100;

    // The last segment of a growing box never gets shorter than this, so even the first frame shows a stroke.
    private const float MinimumStroke = 0.3f;

    public LineRenderer? lineRenderer;

    public void DrawOk()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer is null) return;
        lineRenderer.Enabled = true;
        switch (GetComponent<Collider2D>())
        {
            case CircleCollider2D circle:
                StartRoutine(DrawCircleAnim(CircleSteps, circle.Radius));
                break;
            case BoxCollider2D box:
                StartRoutine(DrawBoxAnim(box.Offset, box.Size));
                break;
        }
    }

    public void DrawHint()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer is null) return;
        lineRenderer.Enabled = true;
        switch (GetComponent<Collider2D>())
        {
            case CircleCollider2D circle:
                DrawCircle(CircleSteps, circle.Radius, 1);
                break;
            case BoxCollider2D box:
                DrawBox(box.Offset, box.Size, 1);
                break;
        }
    }

    public void DrawCircle(int steps, float radius, float progress)
    {
        if (lineRenderer is null) return;
        var n = (int)MathF.Ceiling(steps * progress);
        lineRenderer.Loop = progress >= 1;
        lineRenderer.PositionCount = n;
        for (var i = 0; i < n; i++)
        {
            var theta = (float)i / steps * 2 * MathF.PI;
            lineRenderer.SetPosition(i, new Vector3(MathF.Cos(theta) * radius, MathF.Sin(theta) * radius, 0));
        }
    }

    public void DrawBox(Vector2 offset, Vector2 size, float progress)
    {
        if (lineRenderer is null) return;
        Span<Vector2> corners =
        [
            new(offset.X - size.X / 2, offset.Y + size.Y / 2),
            new(offset.X + size.X / 2, offset.Y + size.Y / 2),
            new(offset.X + size.X / 2, offset.Y - size.Y / 2),
            new(offset.X - size.X / 2, offset.Y - size.Y / 2),
            new(offset.X - size.X / 2, offset.Y + size.Y / 2),
        ];
        lineRenderer.PositionCount = 4;
        if (progress >= 1)
        {
            lineRenderer.Loop = true;
            for (var i = 0; i < 4; i++) lineRenderer.SetPosition(i, new Vector3(corners[i], 0));
            return;
        }

        lineRenderer.Loop = false;
        lineRenderer.PositionCount = 2;
        lineRenderer.SetPosition(0, new Vector3(corners[0], 0));
        var distance = Math.Clamp(progress, 0, 1) * (2 * Vector2.Distance(corners[0], corners[1]) + 2 * Vector2.Distance(corners[1], corners[2]));
        var walked = 0f;
        for (var i = 0; i < 4; i++)
        {
            var edge = corners[i + 1] - corners[i];
            var length = edge.Length();
            if (walked + length > distance)
            {
                var stroke = MathF.Max(distance - walked, MinimumStroke);
                var end = length <= stroke ? corners[i + 1] : corners[i] + edge / length * stroke;
                lineRenderer.SetPosition(i + 1, new Vector3(end, 0));
                return;
            }
            lineRenderer.SetPosition(i + 1, new Vector3(corners[i + 1], 0));
            lineRenderer.PositionCount += 1;
            walked += length;
        }
    }

    public IEnumerator DrawCircleAnim(int steps, float radius) => Animate(progress => DrawCircle(steps, radius, progress));

    public IEnumerator DrawBoxAnim(Vector2 offset, Vector2 size) => Animate(progress => DrawBox(offset, size, progress));

    private IEnumerator Animate(Action<float> draw)
    {
        var t = 0f;
        while (true)
        {
            t += World.Time.DeltaTime;
            if (t >= 1)
            {
                draw(1);
                yield break;
            }
            draw(Math.Clamp(t, 0, 1));
            yield return Wait.EndOfFrame;
        }
    }
}
