using TwinFrames.Engine.Objects;

namespace TwinFrames.Game.Extras;

/// <summary>Removes its object once it has lived longer than <see cref="DestroyTime"/> seconds of game time.</summary>
public sealed class DestroyOnTime : Component
{
    public float DestroyTime;
    public float tiempoVida;
    public bool destroy;

    protected override void Update()
    {
        if (destroy) return;
        tiempoVida += World.Time.DeltaTime;
        if (tiempoVida > DestroyTime)
        {
            destroy = true;
            GameObject.Destroy(GameObject);
        }
    }
}
