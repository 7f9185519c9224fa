using TwinFrames.Engine;
using TwinFrames.Engine.Rendering;
using TwinFrames.Game.Game;

namespace TwinFrames.Game.Extras;

/// <summary>
/// The player's desktop and accessibility options: full screen, a colour-blind-friendly colour for the found and
/// hint outlines, and reduced motion. They live in the key-value store (the settings file keeps the layout that
/// stored files rely on), take effect at once and are kept across starts. Main thread only.
/// </summary>
public static class Opciones
{
    public const string KeyPantallaCompleta = "OptionFullScreen";
    public const string KeyContornoDaltonico = "OptionColorBlindOutlines";
    public const string KeyMovimientoReducido = "OptionReducedMotion";

    /// <summary>The outline colour that stays clear for every kind of colour blindness, on light and dark pictures alike.</summary>
    public static readonly Color ContornoAccesible = Color.Hex("#1a85ff");

    private static World World => World.Current ?? throw new InvalidOperationException("No world is running.");

    /// <summary>Applies the stored options to a world that is about to run, and keeps the full-screen choice stored whoever changes it.</summary>
    public static void Aplicar(World world)
    {
        world.Application.FullScreen = world.Prefs.GetInt(KeyPantallaCompleta) == 1;
        world.Tweens.ReducedMotion = world.Prefs.GetInt(KeyMovimientoReducido) == 1;
        AplicarContorno(world, world.Prefs.GetInt(KeyContornoDaltonico) == 1);
        world.Application.FullScreenChanged += on => Guardar(world, KeyPantallaCompleta, on);
    }

    public static bool PantallaCompleta
    {
        get => World.Application.FullScreen;
        set => World.Application.FullScreen = value;
    }

    public static bool ContornoDaltonico
    {
        get => World.Prefs.GetInt(KeyContornoDaltonico) == 1;
        set
        {
            Guardar(World, KeyContornoDaltonico, value);
            AplicarContorno(World, value);
        }
    }

    /// <summary>No confetti and no bouncing; tweens that would overshoot or shake ease calmly. How long things take stays the same.</summary>
    public static bool MovimientoReducido
    {
        get => World.Tweens.ReducedMotion;
        set
        {
            World.Tweens.ReducedMotion = value;
            Guardar(World, KeyMovimientoReducido, value);
        }
    }

    // Found outlines take the accessible blue; hints keep their warm yellow, which stays apart from it for every kind of colour blindness.
    private static void AplicarContorno(World world, bool daltonico) => OutlineColors.Of(world).Found = daltonico ? ContornoAccesible : null;

    private static void Guardar(World world, string key, bool value)
    {
        world.Prefs.SetInt(key, value ? 1 : 0);
        world.Prefs.Flush();
    }
}
