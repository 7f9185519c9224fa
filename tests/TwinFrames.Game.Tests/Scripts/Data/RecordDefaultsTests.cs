using TwinFrames.Game.Data;

namespace TwinFrames.Game.Tests.Data;

public class RecordDefaultsTests
{
    [Fact]
    public void New_records_carry_the_defaults_of_a_fresh_install()
    {
        RecordAssert.Equal(
            new DatosConfig { sonido = true, musica = true, conectadoGoogle = true, idioma = "", primeraCorrida = true },
            new DatosConfig());
        var datos = new DatosAGuardar();
        Assert.Equal(
            (20, true, 5, 0f, 0, 0, 0, 0, 0, 0, 0, 0L, DateTimeKind.Unspecified),
            (datos.partidasHastaRate, datos.muestraRate, datos.VERSION, datos.dontUpdateVersion, datos.PuntosTotales, datos.CantJugadasTot,
                datos.cantInterstitials, datos.cantRewarded, datos.ultimoNivel, datos.cantMinTot, datos.coins, datos.ultimoInicio.Ticks, datos.ultimoInicio.Kind));
        Assert.Equal((5, 20, 5), (DatosAGuardar.VERSION_CONFIG_ULTIMA, DatosAGuardar.PARTIDAS_HASTA_RATE, DatosAGuardar.UltimaVersion()));
    }

    [Theory]
    [InlineData(DateTimeKind.Unspecified)]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    public void A_date_time_is_its_ticks_with_the_kind_in_the_top_two_bits(DateTimeKind kind)
    {
        // The save file relies on this being the whole of a DateTime.
        var value = new DateTime(638_000_000_123_456_789, kind);

        Assert.Equal(638_000_000_123_456_789UL | ((ulong)kind << 62), DateTimeBits.ToRaw(value));
        Assert.True(DateTimeBits.TryFromRaw(DateTimeBits.ToRaw(value), out var back));
        Assert.Equal((value.Ticks, kind), (back.Ticks, back.Kind));
    }

    [Fact]
    public void The_repeated_hour_mark_of_a_local_time_is_kept_as_kind_three()
    {
        var raw = 638_000_000_123_456_789UL | (3UL << 62);

        Assert.True(DateTimeBits.TryFromRaw(raw, out var value));

        Assert.Equal(DateTimeKind.Local, value.Kind);
        Assert.Equal(raw, DateTimeBits.ToRaw(value));
        Assert.False(DateTimeBits.TryFromRaw((ulong)DateTime.MaxValue.Ticks + 1, out _));
    }
}
