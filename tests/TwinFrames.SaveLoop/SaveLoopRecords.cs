using TwinFrames.Game.Data;

namespace TwinFrames.SaveLoop;

/// <summary>Record number n of the save loop, and the test's way of telling which n a loaded record is.</summary>
public static class SaveLoopRecords
{
    public static DatosAGuardar Game(int n) => new()
    {
        coins = n, ultimoNivel = n, CantJugadasTot = n, PuntosTotales = 7 * n, cantMinTot = n % 13, dontUpdateVersion = n / 4f,
        ultimoInicio = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(n),
    };

    // The text changes length with n so that successive files differ in size.
    public static DatosConfig Config(int n) => new() { idioma = new string('x', n % 40) + n, musica = n % 2 == 0 };

    /// <summary>The n whose record this is, or -1 if its members come from different records.</summary>
    public static int NumberOf(DatosAGuardar datos) =>
        IsSame(Game(datos.coins), datos) ? datos.coins : -1;

    public static int NumberOf(DatosConfig datos)
    {
        var digits = datos.idioma?.TrimStart('x') ?? "";
        if (!int.TryParse(digits, out var n)) return -1;
        var expected = Config(n);
        return expected.idioma == datos.idioma && expected.musica == datos.musica ? n : -1;
    }

    private static bool IsSame(DatosAGuardar a, DatosAGuardar b) =>
        (a.coins, a.ultimoNivel, a.CantJugadasTot, a.PuntosTotales, a.cantMinTot, a.dontUpdateVersion, a.ultimoInicio, a.ultimoInicio.Kind)
        == (b.coins, b.ultimoNivel, b.CantJugadasTot, b.PuntosTotales, b.cantMinTot, b.dontUpdateVersion, b.ultimoInicio, b.ultimoInicio.Kind);
}
