namespace TwinFrames.Game.Data;

/// <summary>
/// The player's settings, saved whole to "/settings.bin". The member order is the order of the
/// saved file; the auto-properties keep the backing-field names that files on disk carry.
/// </summary>
public sealed class DatosConfig
{
    public bool sonido { get; set; } = true;

    public bool musica { get; set; } = true;

    /// <summary>Kept in the file for older versions of the game; nothing reads or changes it.</summary>
    public bool conectadoGoogle { get; set; } = true;

    /// <summary>Interface language code; empty until the first boot stores the detected one, absent when a file holds a null.</summary>
    public string? idioma { get; set; } = "";

    public bool primeraCorrida { get; set; } = true;
}
