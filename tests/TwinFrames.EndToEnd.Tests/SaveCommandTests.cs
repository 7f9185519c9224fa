using System.Text.Json;
using TwinFrames.Game.Data;
using TwinFrames.Testing;

namespace TwinFrames.EndToEnd.Tests;

public sealed class SaveCommandTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twinframes-tests", Guid.NewGuid().ToString("N"));

    public SaveCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Dump_shows_a_settings_file_as_one_JSON_object()
    {
        var file = Save("settings.bin", SaveFileCodec.Encode(new DatosConfig { musica = false, idioma = "日本" }));

        var (code, stdout, stderr) = Twinframes("save", "dump", file);

        Assert.Equal((0, ""), (code, stderr));
        Assert.Equal(
            """{"$record":"DatosConfig","sonido":true,"musica":false,"conectadoGoogle":true,"idioma":"日本","primeraCorrida":true}""",
            Compact(stdout));
    }

    [Fact]
    public void Dump_shows_a_progress_file_with_every_member()
    {
        var datos = new DatosAGuardar { coins = 135, ultimoNivel = 14, VERSION = 3, dontUpdateVersion = float.NaN };
        Assert.True(DateTimeBits.TryFromRaw(638_000_000_000_000_000UL | (2UL << 62), out datos.ultimoInicio));
        var file = Save("gamedata.bin", SaveFileCodec.Encode(datos));

        var (code, stdout, stderr) = Twinframes("save", "dump", file);

        Assert.Equal((0, ""), (code, stderr));
        Assert.Equal(
            """{"$record":"DatosAGuardar","partidasHastaRate":20,"muestraRate":true,"VERSION":3,"dontUpdateVersion":"NaN","PuntosTotales":0,"CantJugadasTot":0,"cantInterstitials":0,"cantRewarded":0,"ultimoNivel":14,"cantMinTot":0,"coins":135,"ultimoInicio":{"ticks":638000000000000000,"kind":2}}""",
            Compact(stdout));
    }

    [Fact]
    public void Write_fills_left_out_members_with_the_new_record_values_and_dump_reads_it_back()
    {
        var json = Save("in.json", """{"$record": "DatosAGuardar", "coins": 40, "ultimoInicio": {"ticks": 5, "kind": 3}, "dontUpdateVersion": -0.1}""");
        var output = Path.Combine(_folder, "sub", "gamedata.bin");

        var (code, _, stderr) = Twinframes("save", "write", json, output);

        Assert.Equal((0, ""), (code, stderr));
        var expected = new DatosAGuardar { coins = 40, dontUpdateVersion = -0.1f };
        Assert.True(DateTimeBits.TryFromRaw(5UL | (3UL << 62), out expected.ultimoInicio));
        Assert.Equal(SaveFileCodec.Encode(expected), File.ReadAllBytes(output));

        var dumped = Save("dumped.json", Twinframes("save", "dump", output).Stdout);
        var again = Path.Combine(_folder, "again.bin");
        Assert.Equal(0, Twinframes("save", "write", dumped, again).Code);
        Assert.Equal(File.ReadAllBytes(output), File.ReadAllBytes(again));
    }

    [Fact]
    public void Write_of_a_settings_object_with_a_null_language()
    {
        var json = Save("in.json", """{"sonido": false, "idioma": null, "$record": "DatosConfig"}""");
        var output = Path.Combine(_folder, "settings.bin");

        Assert.Equal(0, Twinframes("save", "write", json, output).Code);

        Assert.Equal(SaveFileCodec.Encode(new DatosConfig { sonido = false, idioma = null }), File.ReadAllBytes(output));
    }

    public static TheoryData<string, string, string> BadJson() => new()
    {
        { "not JSON", "{\"$record\": ", "is not valid JSON" },
        { "not an object", "[1]", "the JSON must be an object" },
        { "no record kind", "{\"coins\": 1}", "\"$record\" must be" },
        { "another record kind", "{\"$record\": \"Otra\"}", "\"$record\" must be" },
        { "unknown member", "{\"$record\": \"DatosAGuardar\", \"coin\": 1}", "\"coin\" is not a member of DatosAGuardar" },
        { "member of the other record", "{\"$record\": \"DatosConfig\", \"coins\": 1}", "\"coins\" is not a member of DatosConfig" },
        { "member twice", "{\"$record\": \"DatosAGuardar\", \"coins\": 1, \"coins\": 2}", "\"coins\" appears twice" },
        { "text for an integer", "{\"$record\": \"DatosAGuardar\", \"coins\": \"1\"}", "\"coins\" must be a whole number" },
        { "fraction for an integer", "{\"$record\": \"DatosAGuardar\", \"coins\": 1.5}", "\"coins\" must be a whole number" },
        { "integer out of range", "{\"$record\": \"DatosAGuardar\", \"ultimoNivel\": 2147483648}", "\"ultimoNivel\" must be a whole number" },
        { "number for a Boolean", "{\"$record\": \"DatosConfig\", \"musica\": 1}", "\"musica\" must be true or false" },
        { "number for the language", "{\"$record\": \"DatosConfig\", \"idioma\": 5}", "\"idioma\" must be a language code" },
        { "language with an underscore", "{\"$record\": \"DatosConfig\", \"idioma\": \"es_ES\"}", "\"idioma\" must be a language code of letters, digits and hyphens" },
        { "language with a path", "{\"$record\": \"DatosConfig\", \"idioma\": \"../en\"}", "\"idioma\" must be a language code" },
        { "language beyond ASCII", "{\"$record\": \"DatosConfig\", \"idioma\": \"日本\"}", "\"idioma\" must be a language code" },
        { "language too long to read back", "{\"$record\": \"DatosConfig\", \"idioma\": \"" + new string('a', 1 << 20) + "\"}", "more than the 1048576 bytes the game reads" },
        { "negative coins", "{\"$record\": \"DatosAGuardar\", \"coins\": -5}", "\"coins\" must be a whole number from 0 to 2147483647" },
        { "negative level", "{\"$record\": \"DatosAGuardar\", \"ultimoNivel\": -1}", "\"ultimoNivel\" must be a whole number from 0" },
        { "negative plays", "{\"$record\": \"DatosAGuardar\", \"CantJugadasTot\": -1}", "\"CantJugadasTot\" must be a whole number from 0" },
        { "negative videos", "{\"$record\": \"DatosAGuardar\", \"cantRewarded\": -1}", "\"cantRewarded\" must be a whole number from 0" },
        { "negative minutes", "{\"$record\": \"DatosAGuardar\", \"cantMinTot\": -2147483648}", "\"cantMinTot\" must be a whole number from 0" },
        { "float out of range", "{\"$record\": \"DatosAGuardar\", \"dontUpdateVersion\": 1e39}", "\"dontUpdateVersion\" must be a number within the range of a float" },
        { "date as a number", "{\"$record\": \"DatosAGuardar\", \"ultimoInicio\": 5}", "\"ultimoInicio\" must be {" },
        { "kind out of range", "{\"$record\": \"DatosAGuardar\", \"ultimoInicio\": {\"ticks\": 0, \"kind\": 4}}", "\"kind\" is not" },
        { "ticks past the last date", "{\"$record\": \"DatosAGuardar\", \"ultimoInicio\": {\"ticks\": 3155378976000000000, \"kind\": 0}}", "\"ticks\" is not" },
        { "negative ticks", "{\"$record\": \"DatosAGuardar\", \"ultimoInicio\": {\"ticks\": -1, \"kind\": 0}}", "\"ticks\" is not" },
        { "date without its kind", "{\"$record\": \"DatosAGuardar\", \"ultimoInicio\": {\"ticks\": 0}}", "\"ultimoInicio\" must be {" },
        { "date with more", "{\"$record\": \"DatosAGuardar\", \"ultimoInicio\": {\"ticks\": 0, \"kind\": 0, \"x\": 1}}", "\"x\" is not" },
    };

    [Theory]
    [MemberData(nameof(BadJson))]
    public void Write_refuses_bad_JSON_with_one_line_and_writes_nothing(string problem, string json, string expected)
    {
        var input = Save("in.json", json);
        var output = Path.Combine(_folder, "out.bin");
        File.WriteAllText(output, "untouched");

        var (code, stdout, stderr) = Twinframes("save", "write", input, output);

        Assert.Equal((2, ""), (code, stdout));
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, stderr);
        Assert.True(File.ReadAllText(output) == "untouched", problem);
        Assert.Equal(["in.json", "out.bin"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
    }

    public static TheoryData<string[], string> FilesThatCannotBeRead() => new()
    {
        { ["dump", "missing.bin"], "twinframes: cannot read missing.bin" },
        { ["write", "missing.json", "out.bin"], "twinframes: cannot read missing.json" },
    };

    [Theory]
    [MemberData(nameof(FilesThatCannotBeRead))]
    public void A_file_that_cannot_be_read_is_one_line_and_exit_code_2(string[] arguments, string expected)
    {
        var (code, stdout, stderr) = Twinframes(["save", .. arguments]);

        Assert.Equal((2, ""), (code, stdout));
        Assert.StartsWith(expected, Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void Write_keeps_what_the_game_may_hold_at_its_limits()
    {
        var json = Save("in.json", """{"$record": "DatosAGuardar", "coins": 0, "ultimoNivel": 2147483647, "partidasHastaRate": -3}""");
        var output = Path.Combine(_folder, "gamedata.bin");

        Assert.Equal(0, Twinframes("save", "write", json, output).Code);

        Assert.Equal(SaveFileCodec.Encode(new DatosAGuardar { coins = 0, ultimoNivel = int.MaxValue, partidasHastaRate = -3 }), File.ReadAllBytes(output));
    }

    [Fact]
    public void Dump_of_a_damaged_file_names_the_problem()
    {
        var file = Save("gamedata.bin", SaveFileCodec.Encode(new DatosAGuardar())[..360]);

        var (code, stdout, stderr) = Twinframes("save", "dump", file);

        Assert.Equal((2, ""), (code, stdout));
        Assert.Equal($"twinframes: {file} is not a readable save file: the file ends too early (at byte 358)", stderr.TrimEnd());
    }

    private string Save(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private string Save(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static string Compact(string json) => JsonSerializer.Serialize(JsonDocument.Parse(json).RootElement,
        new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    private (int Code, string Stdout, string Stderr) Twinframes(params string[] arguments) =>
        ChildProcess.RunDotnet("TwinFrames.dll", TimeSpan.FromMinutes(1), arguments, _folder);
}
