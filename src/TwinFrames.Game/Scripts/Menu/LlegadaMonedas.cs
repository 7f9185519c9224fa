using System.Collections;
using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Routines;

namespace TwinFrames.Game.Menu;

/// <summary>
/// A handful of coins flying from one interface object to another (the chest to the balance), so that a
/// payment is seen arriving while the counter counts it.
/// </summary>
public sealed class LlegadaMonedas : Component
{
    public GameObject? Template;
    public GameObject? From;
    public GameObject? To;
    public int Count = 6;
    public float Interval = 0.08f;

    public void Play()
    {
        if (Template is null || From is null || To is null || !GameObject.ActiveInHierarchy) return;
        StartRoutine(Fly());
    }

    private IEnumerator Fly()
    {
        var start = Centre(From!);
        for (var i = 0; i < Count; i++)
        {
            var coin = GameObject.Instantiate(Template!, Template!.Transform.Parent);
            coin.SetActive(true);
            if (coin.GetComponent<PuntoVolador>() is { } flight)
            {
                // Spread the take-off a little, so the coins read as several.
                var spread = new Vector2(((i * 37) % 60) - 30, ((i * 23) % 30) - 15);
                flight.From = start + spread;
                flight.Target = To;
                flight.Seconds = 0.5f;
            }
            yield return Wait.Seconds(Interval);
        }
    }

    private static Vector2 Centre(GameObject target)
    {
        var corners = new Vector3[4];
        target.RectTransform?.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }
}
