using System.CommandLine;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Data;
using TwinFrames.IO;

namespace TwinFrames.Commands;

/// <summary>
/// twinframes save dump FILE | save write JSON_FILE OUT_FILE | save path: shows a save file as JSON, or writes
/// one from JSON, with the game's own codec. A member is named as in the record; a date-time is
/// {"ticks": N, "kind": K} (0 unspecified, 1 UTC, 2 local, 3 local in a repeated hour); a float
/// that is not finite is the text "NaN", "Infinity" or "-Infinity". Members left out of the JSON
/// take the values of a new record. Bad input is one line on stderr and exit code 2; nothing is written.
/// A bare "settings.bin" or "gamedata.bin" that is not in the current folder is the data folder's.
/// </summary>
internal static class SaveCommand
{
    private const string Record = "$record";

    private static readonly JsonWriterOptions Output = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static Command Create()
    {
        var save = new Command("save", "Look inside the player's save files, or write one by hand.");

        var dumpFile = new Argument<string>("FILE") { Description = "The save file; a bare settings.bin or gamedata.bin not in the current folder is the data folder's" };
        var dumpData = CommandOptions.DataDirectory();
        var dump = new Command("dump", "Print a save file (settings.bin or gamedata.bin) as one JSON object.");
        dump.AddAll(dumpFile, dumpData);
        dump.SetAction(result => Dump(InDataFolder(result.GetValue(dumpFile)!, result.GetValue(dumpData))));

        var json = new Argument<string>("JSON_FILE") { Description = "A JSON object as save dump prints it; members left out take the values of a new player" };
        var outFile = new Argument<string>("OUT_FILE") { Description = "The save file to replace; a bare settings.bin or gamedata.bin not in the current folder is the data folder's" };
        var writeData = CommandOptions.DataDirectory();
        var write = new Command("write", "Write a save file from JSON, refusing what the game could never hold; nothing is written on any problem.");
        write.AddAll(json, outFile, writeData);
        write.SetAction(result => Write(result.GetValue(json)!, InDataFolder(result.GetValue(outFile)!, result.GetValue(writeData))));

        var pathData = CommandOptions.DataDirectory();
        var path = new Command("path", "Print the data folder: where the game keeps settings.bin, gamedata.bin, its log and services.json.");
        path.AddAll(pathData);
        path.SetAction(result =>
        {
            Console.WriteLine(DataDirectory.Resolve(result.GetValue(pathData)));
            return 0;
        });

        save.AddAll(dump, write, path);
        return save;
    }

    /// <summary>The data folder's save file for a bare name of one that is not in the current folder; else the path as given.</summary>
    internal static string InDataFolder(string file, string? dataDirectory) =>
        (file == SaveFiles.SettingsFile[1..] || file == SaveFiles.GameDataFile[1..]) && !File.Exists(file)
            ? System.IO.Path.Combine(DataDirectory.Resolve(dataDirectory), file)
            : file;

    private static int Dump(string file)
    {
        byte[] bytes;
        try
        {
            if (new FileInfo(file).Length > SaveFiles.MaxFileLength) return Fail($"{file} is too large to be a save file");
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"cannot read {file}: {OneLine(e.Message)}");
        }
        if (!SaveFileCodec.TryDecode(bytes, out var record, out var problem)) return Fail($"{file} is not a readable save file: {problem}");

        using var stdout = Console.OpenStandardOutput();
        using (var json = new Utf8JsonWriter(stdout, Output))
        {
            json.WriteStartObject();
            if (record is DatosConfig config)
            {
                json.WriteString(Record, SaveFileCodec.ConfigClassName);
                json.WriteBoolean("sonido", config.sonido);
                json.WriteBoolean("musica", config.musica);
                json.WriteBoolean("conectadoGoogle", config.conectadoGoogle);
                json.WriteString("idioma", config.idioma);
                json.WriteBoolean("primeraCorrida", config.primeraCorrida);
            }
            else
            {
                var datos = (DatosAGuardar)record;
                json.WriteString(Record, SaveFileCodec.GameClassName);
                json.WriteNumber("partidasHastaRate", datos.partidasHastaRate);
                json.WriteBoolean("muestraRate", datos.muestraRate);
                json.WriteNumber("VERSION", datos.VERSION);
                WriteFloat(json, "dontUpdateVersion", datos.dontUpdateVersion);
                json.WriteNumber("PuntosTotales", datos.PuntosTotales);
                json.WriteNumber("CantJugadasTot", datos.CantJugadasTot);
                json.WriteNumber("cantInterstitials", datos.cantInterstitials);
                json.WriteNumber("cantRewarded", datos.cantRewarded);
                json.WriteNumber("ultimoNivel", datos.ultimoNivel);
                json.WriteNumber("cantMinTot", datos.cantMinTot);
                json.WriteNumber("coins", datos.coins);
                var raw = DateTimeBits.ToRaw(datos.ultimoInicio);
                json.WriteStartObject("ultimoInicio");
                json.WriteNumber("ticks", DateTimeBits.Ticks(raw));
                json.WriteNumber("kind", DateTimeBits.Kind(raw));
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        stdout.Write("\n"u8);
        return 0;
    }

    private static int Write(string jsonFile, string output)
    {
        JsonDocument document;
        try
        {
            // Generous: the tool reports a record too long to read back itself.
            document = GameFile.ParseJson(GameFile.ReadAllBytes(jsonFile, 64 * 1024 * 1024));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"cannot read {jsonFile}: {OneLine(e.Message)}");
        }
        catch (JsonException e)
        {
            return Fail($"{jsonFile} is not valid JSON: {OneLine(e.Message)}");
        }

        byte[] image;
        using (document)
        {
            try
            {
                image = Encode(document.RootElement);
                if (image.Length > SaveFiles.MaxFileLength)
                    throw new InvalidSaveJson($"the file would be {image.Length} bytes, more than the {SaveFiles.MaxFileLength} bytes the game reads");
            }
            catch (InvalidSaveJson e)
            {
                return Fail($"{jsonFile}: {e.Message}");
            }
        }

        try
        {
            SaveFiles.WriteAtomically(output, image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"twinframes: cannot write {output}: {OneLine(e.Message)}");
            return 1;
        }
        Console.WriteLine($"wrote {Path.GetFullPath(output)}");
        return 0;
    }

    private static byte[] Encode(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidSaveJson("the JSON must be an object");
        if (!root.TryGetProperty(Record, out var kind) || kind.ValueKind != JsonValueKind.String)
            throw new InvalidSaveJson($"\"{Record}\" must be \"{SaveFileCodec.ConfigClassName}\" or \"{SaveFileCodec.GameClassName}\"");

        var seen = new HashSet<string>(StringComparer.Ordinal);
        switch (kind.GetString())
        {
            case SaveFileCodec.ConfigClassName:
                var config = new DatosConfig();
                foreach (var member in root.EnumerateObject())
                {
                    if (!seen.Add(member.Name)) throw new InvalidSaveJson($"\"{member.Name}\" appears twice");
                    var value = member.Value;
                    switch (member.Name)
                    {
                        case Record: break;
                        case "sonido": config.sonido = Boolean(member); break;
                        case "musica": config.musica = Boolean(member); break;
                        case "conectadoGoogle": config.conectadoGoogle = Boolean(member); break;
                        case "primeraCorrida": config.primeraCorrida = Boolean(member); break;
                        case "idioma":
                            config.idioma = value.ValueKind switch
                            {
                                JsonValueKind.String when IsLanguageCode(value.GetString()!) => value.GetString(),
                                JsonValueKind.Null => null,
                                _ => throw new InvalidSaveJson(LanguageRule),
                            };
                            break;
                        default: throw Unknown(member.Name, SaveFileCodec.ConfigClassName);
                    }
                }
                return SaveFileCodec.Encode(config);

            case SaveFileCodec.GameClassName:
                var datos = new DatosAGuardar();
                foreach (var member in root.EnumerateObject())
                {
                    if (!seen.Add(member.Name)) throw new InvalidSaveJson($"\"{member.Name}\" appears twice");
                    switch (member.Name)
                    {
                        case Record: break;
                        case "partidasHastaRate": datos.partidasHastaRate = Int32(member); break;
                        case "muestraRate": datos.muestraRate = Boolean(member); break;
                        case "VERSION": datos.VERSION = Int32(member); break;
                        case "dontUpdateVersion": datos.dontUpdateVersion = Float(member); break;
                        case "PuntosTotales": datos.PuntosTotales = Count(member); break;
                        case "CantJugadasTot": datos.CantJugadasTot = Count(member); break;
                        case "cantInterstitials": datos.cantInterstitials = Count(member); break;
                        case "cantRewarded": datos.cantRewarded = Count(member); break;
                        case "ultimoNivel": datos.ultimoNivel = Count(member); break;
                        case "cantMinTot": datos.cantMinTot = Count(member); break;
                        case "coins": datos.coins = Count(member); break;
                        case "ultimoInicio": datos.ultimoInicio = DateTimeMember(member); break;
                        default: throw Unknown(member.Name, SaveFileCodec.GameClassName);
                    }
                }
                return SaveFileCodec.Encode(datos);

            default:
                throw new InvalidSaveJson($"\"{Record}\" must be \"{SaveFileCodec.ConfigClassName}\" or \"{SaveFileCodec.GameClassName}\"");
        }
    }

    private static bool Boolean(JsonProperty member) => member.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidSaveJson($"\"{member.Name}\" must be true or false"),
    };

    private static int Int32(JsonProperty member) =>
        member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var value)
            ? value
            : throw new InvalidSaveJson($"\"{member.Name}\" must be a whole number from {int.MinValue} to {int.MaxValue}");

    // The game only ever counts these up from 0: a negative one is a typing mistake, which the menus would show as it stands.
    private static int Count(JsonProperty member) =>
        member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var value) && value >= 0
            ? value
            : throw new InvalidSaveJson($"\"{member.Name}\" must be a whole number from 0 to {int.MaxValue}");

    private const string LanguageRule =
        "\"idioma\" must be a language code of letters, digits and hyphens (such as \"es\" or \"pt-BR\"), an empty text (not chosen yet) or null";

    /// <summary>Letters a-z and A-Z, digits and hyphens, or nothing: the codes of the game's language list.</summary>
    private static bool IsLanguageCode(string text) => text.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    private static float Float(JsonProperty member)
    {
        var value = member.Value;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number)) return number;
        if (value.ValueKind == JsonValueKind.String)
        {
            switch (value.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new InvalidSaveJson($"\"{member.Name}\" must be a number within the range of a float, or \"NaN\", \"Infinity\" or \"-Infinity\"");
    }

    private static DateTime DateTimeMember(JsonProperty member)
    {
        var value = member.Value;
        const string shape = "must be {\"ticks\": 0 to 3155378975999999999, \"kind\": 0 to 3}";
        if (value.ValueKind != JsonValueKind.Object) throw new InvalidSaveJson($"\"{member.Name}\" {shape}");
        long? ticks = null;
        int? kind = null;
        foreach (var part in value.EnumerateObject())
        {
            switch (part.Name)
            {
                case "ticks" when ticks is null && part.Value.ValueKind == JsonValueKind.Number && part.Value.TryGetInt64(out var t)
                    && t >= 0 && t <= DateTime.MaxValue.Ticks:
                    ticks = t;
                    break;
                case "kind" when kind is null && part.Value.ValueKind == JsonValueKind.Number && part.Value.TryGetInt32(out var k) && k is >= 0 and <= 3:
                    kind = k;
                    break;
                default:
                    throw new InvalidSaveJson($"\"{member.Name}\" {shape}; \"{part.Name}\" is not");
            }
        }
        if (ticks is null || kind is null) throw new InvalidSaveJson($"\"{member.Name}\" {shape}");
        DateTimeBits.TryFromRaw((ulong)ticks.Value | ((ulong)kind.Value << 62), out var date);
        return date;
    }

    private static void WriteFloat(Utf8JsonWriter json, string name, float value)
    {
        if (float.IsFinite(value)) json.WriteNumber(name, value);
        else json.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }

    private static InvalidSaveJson Unknown(string name, string record) => new($"\"{name}\" is not a member of {record}");

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private static int Fail(string message)
    {
        Console.Error.WriteLine("twinframes: " + OneLine(message));
        return 2;
    }

    private sealed class InvalidSaveJson(string message) : Exception(message);
}
