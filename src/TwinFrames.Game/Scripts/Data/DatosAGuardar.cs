namespace TwinFrames.Game.Data;

/// <summary>
/// The player's progress and statistics, saved whole to "/gamedata.bin". The member order is the
/// order of the saved file; the auto-properties keep the backing-field names that files on disk carry.
/// </summary>
public sealed class DatosAGuardar
{
    public const int VERSION_CONFIG_ULTIMA = 5;

    public const int PARTIDAS_HASTA_RATE = 20;

    public int partidasHastaRate { get; set; } = PARTIDAS_HASTA_RATE;

    public bool muestraRate { get; set; } = true;

    /// <summary>The version the record was written with; a loaded record keeps it unchanged.</summary>
    public int VERSION = VERSION_CONFIG_ULTIMA;

    public float dontUpdateVersion { get; set; }

    public int PuntosTotales;

    public int CantJugadasTot;

    /// <summary>Reserved: never changed, carried through load and save.</summary>
    public int cantInterstitials;

    public int cantRewarded;

    /// <summary>The last completed level; the level played next is this plus one.</summary>
    public int ultimoNivel;

    public int cantMinTot;

    public int coins;

    /// <summary>Kept exactly as stored, kind included (a local time in a repeated hour keeps that mark too).</summary>
    public DateTime ultimoInicio;

    public static int UltimaVersion() => VERSION_CONFIG_ULTIMA;
}
