using TwinFrames.Game.Data;

namespace TwinFrames.Game.Tests.Data;

/// <summary>Member-by-member equality of the records, exact to the bit for floats and dates.</summary>
internal static class RecordAssert
{
    public static void Equal(DatosConfig expected, DatosConfig actual)
    {
        Assert.Equal(
            (expected.sonido, expected.musica, expected.conectadoGoogle, expected.idioma, expected.primeraCorrida),
            (actual.sonido, actual.musica, actual.conectadoGoogle, actual.idioma, actual.primeraCorrida));
    }

    public static void Equal(DatosAGuardar expected, DatosAGuardar actual)
    {
        Assert.Equal(Members(expected), Members(actual));
    }

    private static object[] Members(DatosAGuardar d) =>
    [
        d.partidasHastaRate, d.muestraRate, d.VERSION, BitConverter.SingleToInt32Bits(d.dontUpdateVersion), d.PuntosTotales,
        d.CantJugadasTot, d.cantInterstitials, d.cantRewarded, d.ultimoNivel, d.cantMinTot, d.coins, DateTimeBits.ToRaw(d.ultimoInicio),
    ];
}
