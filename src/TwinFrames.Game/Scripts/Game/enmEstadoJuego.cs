namespace TwinFrames.Game.Game;

/// <summary>The level controller's state.</summary>
public enum enmEstadoJuego
{
    Activo = 0,
    Pausado = 1,
    PreActivo = 2,
    Tutorial = 3,
    Terminado = 4,
}
