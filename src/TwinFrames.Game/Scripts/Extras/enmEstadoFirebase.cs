namespace TwinFrames.Game.Extras;

/// <summary>Whether the analytics and remote-configuration services may be used.</summary>
public enum enmEstadoFirebase
{
    NoInicializado = 0,
    Disponible = 1,
    NoDisponible = 2,
}
