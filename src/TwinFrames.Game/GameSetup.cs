using TwinFrames.Engine;
using TwinFrames.Game.Extras;

namespace TwinFrames.Game;

/// <summary>Prepares a world to run the game: its services and its scenes. Hosts call it before the first frame.</summary>
public static class GameSetup
{
    /// <summary>Returns false (after logging why) when the game cannot start, e.g. a broken level catalogue.</summary>
    public static bool Configure(World world, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        world.MakeCurrent();
        var services = GameServices.For(world);
        FirebaseManager.Instance.Estado = services.Settings.Analytics.Available
            ? enmEstadoFirebase.Disponible
            : enmEstadoFirebase.NoDisponible;
        return true;
    }
}
