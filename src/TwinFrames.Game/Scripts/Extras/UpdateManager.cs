using TwinFrames.Engine.Objects;

namespace TwinFrames.Game.Extras;

/// <summary>The boot screen's check for a newer version of the game.</summary>
public sealed class UpdateManager : Component
{
    public enmEstadoUpdateApp EstadoUpdate = enmEstadoUpdateApp.NoIniciado;

    public GameObject? MenuUpdate;

    protected override void Start() => EstadoUpdate = enmEstadoUpdateApp.Finalizado;
}
