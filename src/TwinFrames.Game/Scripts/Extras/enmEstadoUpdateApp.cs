namespace TwinFrames.Game.Extras;

/// <summary>Where the boot's update check stands.</summary>
public enum enmEstadoUpdateApp
{
    NoIniciado = 0,
    Verificando = 1,
    ActualizacionDisponible = 2,
    Actualizando = 3,
    Finalizado = 4,
    Cancelado = 5,
}
