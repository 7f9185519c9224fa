using System.Diagnostics;
using System.Globalization;
using System.Text;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Data;
using SkiaSharp;
using TwinFrames.Levels.Catalogue;
using TwinFrames.Levels.Painting;
using TwinFrames.Services;

namespace TwinFrames.Benchmarks;

/// <summary>
/// Random and mutated files through the game's real loaders, counted: crashes (an exception out of a
/// loader), hangs (a load slower than the limit) and, for save files, saves lost (an unloadable file
/// neither kept aside nor still in place after the next save). Run outside the test run:
/// <c>dotnet run -c Release --project bench/TwinFrames.Benchmarks -- fuzz [--count N] [--seed S]</c>.
/// </summary>
public static class LoaderFuzz
{
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(5);

    public static async Task<int> Run(string[] args)
    {
        var count = 25_000;
        var seed = 2024;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--count") count = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        var folder = Path.Combine(Path.GetTempPath(), $"twinframes-fuzz-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        // The loaders' own warnings would flood the console: they are counted, not shown.
        using var log = new CountingSink();
        Log.Install(log);
        var random = new Random(seed);
        var results = new List<Result>
        {
            await Target("save files", count, random, folder, SaveFileSeeds(), SaveFileCase),
            await Target("key-value stores", count, random, folder, JsonSeeds("""{"ShowWelcome": {"int": 1}, "LastRateDate": {"string": "-8585000000000000000"}, "LastRateCount": {"int": 2}, "f": {"float": 1.5}}"""), KeyValueCase),
            await Target("services settings", count, random, folder, JsonSeeds("""{"analytics": {"available": true}, "ads": {"initSeconds": 0.5, "loadSeconds": 1.0, "fill": "alternate", "videoSeconds": 5, "showFails": false}, "remoteConfig": {"fetch": "success", "values": {"partidas_rate": 7}}}"""), ServicesCase),
            await Target("level files", count, random, folder, LevelSeeds(), LevelCase),
            await Target("photographs", Math.Max(1, count / 5), random, folder, PhotoSeeds(), PhotoCase),
        };
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        Console.WriteLine($"seed {seed}, {count} files per loader");
        foreach (var r in results)
            Console.WriteLine($"{r.Name,-18} {r.Files,7} files  {r.Crashes} crashes  {r.Hangs} hangs  {r.Lost} saves lost  slowest {r.Slowest.TotalMilliseconds:0.0} ms  {r.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine($"total {results.Sum(r => r.Files)} files, {results.Sum(r => r.Crashes)} crashes, {results.Sum(r => r.Hangs)} hangs, {results.Sum(r => r.Lost)} saves lost; {log.Lines} log lines from the loaders");
        foreach (var r in results)
        {
            foreach (var example in r.Examples)
                Console.WriteLine($"  {r.Name}: {example}");
        }
        return results.Any(r => r.Crashes + r.Hangs + r.Lost > 0) ? 1 : 0;
    }

    private sealed record Result(string Name, int Files, int Crashes, int Hangs, int Lost, TimeSpan Slowest, TimeSpan Elapsed, List<string> Examples);

    /// <summary>What one case found: null when all went well, else a line saying what broke.</summary>
    private delegate string? Case(string folder, byte[] contents);

    private static async Task<Result> Target(string name, int count, Random random, string parent, byte[][] seeds, Case run)
    {
        var folder = Path.Combine(parent, name.Replace(' ', '-'));
        Directory.CreateDirectory(folder);
        int crashes = 0, hangs = 0, lost = 0;
        var slowest = TimeSpan.Zero;
        var examples = new List<string>();
        var total = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            var contents = i % 10 == 0 ? RandomBytes(random) : Mutate(random, seeds[random.Next(seeds.Length)]);
            var watch = Stopwatch.StartNew();
            var work = Task.Run(() => run(folder, contents));
            string? outcome;
            try
            {
                outcome = await work.WaitAsync(HangLimit);
            }
            catch (TimeoutException)
            {
                hangs++;
                if (examples.Count < 5) examples.Add($"hang on a file of {contents.Length} bytes");
                continue;
            }
            catch (Exception e)
            {
                crashes++;
                if (examples.Count < 5) examples.Add($"crash: {e.GetType().Name}: {e.Message}");
                continue;
            }
            if (watch.Elapsed > slowest) slowest = watch.Elapsed;
            if (outcome is not null)
            {
                lost++;
                if (examples.Count < 5) examples.Add(outcome);
            }
        }
        return new Result(name, count, crashes, hangs, lost, slowest, total.Elapsed, examples);
    }

    // ---- the loaders ----

    private static string? SaveFileCase(string folder, byte[] contents)
    {
        foreach (var old in Directory.GetFiles(folder)) File.Delete(old);
        var game = folder + SaveFiles.GameDataFile;
        File.WriteAllBytes(game, contents);
        var damaged = new DamagedSaveFile();
        var datos = SaveFiles.CargarDatosLocal(game, damaged);
        var config = SaveFiles.CargarDatosConfig(game, new DamagedSaveFile());
        _ = config;
        // The first save after the load, as a win or a coin would start it.
        datos.coins += 1;
        SaveFiles.GuardarDatosLocal(game, datos, new Lock(), damaged).GetAwaiter().GetResult();
        var kept = Directory.GetFiles(folder, "gamedata.bin.damaged-*");
        var reloaded = SaveFiles.CargarDatosLocal(game);
        if (reloaded.coins != datos.coins) return "the new save did not reach the file";
        if (damaged.Pending) return "an unloadable file is still waiting to be kept aside";
        var wasLoadable = kept.Length == 0;
        if (!wasLoadable && !kept.Any(k => File.ReadAllBytes(k).AsSpan().SequenceEqual(contents))) return "an unloadable file was lost";
        if (wasLoadable && !SaveFileCodec.TryDecodeDatosAGuardar(contents, out _)) return "an unloadable file was replaced without being kept";
        return null;
    }

    private static string? KeyValueCase(string folder, byte[] contents)
    {
        foreach (var old in Directory.GetFiles(folder)) File.Delete(old);
        File.WriteAllBytes(Path.Combine(folder, FileKeyValueStore.FileName), contents);
        var store = new FileKeyValueStore(folder);
        store.SetInt("after", 1);
        store.Flush();
        return new FileKeyValueStore(folder).GetInt("after") == 1 ? null : "a flush after a damaged file did not stick";
    }

    private static string? ServicesCase(string folder, byte[] contents)
    {
        File.WriteAllBytes(Path.Combine(folder, ServicesSettings.FileName), contents);
        _ = ServicesSettings.Load(folder);
        return null;
    }

    private static string? LevelCase(string folder, byte[] contents)
    {
        var path = Path.Combine(folder, "level.json");
        File.WriteAllBytes(path, contents);
        var result = LevelFile.Read(path, folder, "level.json");
        return result.Level is null && result.Problems.Count == 0 ? "a level refused without a reason" : null;
    }

    // A picture that cannot be decoded is reported with InvalidDataException, which the game turns into its panel.
    private static string? PhotoCase(string folder, byte[] contents)
    {
        var path = Path.Combine(folder, "photo.png");
        File.WriteAllBytes(path, contents);
        try
        {
            var picture = ImageFiles.DecodePicture(path, 160, 120);
            return picture.Width == 160 && picture.Height == 120 ? null : "a picture of the wrong size";
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    // ---- the files ----

    private static byte[][] PhotoSeeds()
    {
        var seeds = new List<byte[]>();
        var random = new Random(3);
        foreach (var (format, noisy, colours) in new[]
        {
            (SKEncodedImageFormat.Png, true, SKColorType.Rgba8888),
            (SKEncodedImageFormat.Png, false, SKColorType.Rgba8888),
            (SKEncodedImageFormat.Png, true, SKColorType.Rgba16161616),
            (SKEncodedImageFormat.Jpeg, true, SKColorType.Rgba8888),
        })
        {
            using var bitmap = new SKBitmap(new SKImageInfo(640, 480, colours, SKAlphaType.Unpremul));
            var bytes = new byte[bitmap.ByteCount];
            if (noisy) random.NextBytes(bytes);
            else for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i / bitmap.BytesPerPixel % 640 * 255 / 639);
            System.Runtime.InteropServices.Marshal.Copy(bytes, 0, bitmap.GetPixels(), bytes.Length);
            using var data = bitmap.Encode(format, 90);
            seeds.Add(data.ToArray());
        }
        return [.. seeds];
    }

    private static byte[][] SaveFileSeeds() =>
    [
        SaveFileCodec.Encode(new DatosAGuardar()),
        SaveFileCodec.Encode(new DatosAGuardar { ultimoNivel = 12, coins = 345, CantJugadasTot = 20, ultimoInicio = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc) }),
        SaveFileCodec.Encode(new DatosConfig { idioma = "pt-BR" }),
        SaveFileCodec.Encode(new DatosConfig { idioma = "日本語" }),
    ];

    private static byte[][] JsonSeeds(string json) => [Encoding.UTF8.GetBytes(json), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(json)]];

    private static byte[][] LevelSeeds()
    {
        const string small = """
            {"format": 1,
             "pictures": {"type": "vector", "background": "#ffffff",
                          "nodes": [{"type": "rect", "id": "a", "x": 100, "y": 100, "width": 200, "height": 200, "fill": "#ff0000"},
                                    {"type": "group", "id": "g", "children": [{"type": "ellipse", "id": "e", "cx": 400, "cy": 300, "rx": 50, "ry": 40, "fill": "#00ff00"}]}],
                          "edits": [{"op": "remove", "target": "a"}, {"op": "recolor", "target": "e", "fill": "#0000ff"}]},
             "markers": [{"position": [-6, 4], "collider": {"type": "circle", "radius": 1.5}}, {"position": [3, -2], "collider": {"type": "box", "width": 2, "height": 1}}]}
            """;
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content", "levels");
        var seeds = new List<byte[]> { Encoding.UTF8.GetBytes(small) };
        // Two shipped levels of different themes, whole: the loader's real input.
        foreach (var name in new[] { "level02.json", "level07.json" })
        {
            var path = Path.Combine(shipped, name);
            if (File.Exists(path)) seeds.Add(File.ReadAllBytes(path));
        }
        return [.. seeds];
    }

    private static readonly byte[][] Tokens =
    [
        "{"u8.ToArray(), "}"u8.ToArray(), "["u8.ToArray(), "]"u8.ToArray(), "\""u8.ToArray(), ","u8.ToArray(), ":"u8.ToArray(),
        "null"u8.ToArray(), "true"u8.ToArray(), "-1"u8.ToArray(), "1e999"u8.ToArray(), "2147483648"u8.ToArray(), "NaN"u8.ToArray(),
        "\\u0000"u8.ToArray(), "\\ud800"u8.ToArray(), [0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xEF, 0xBB, 0xBF], [0x00],
        Encoding.ASCII.GetBytes(new string('[', 200)),
    ];

    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 2048)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] Mutate(Random random, byte[] seed)
    {
        var bytes = new List<byte>(seed);
        var edits = 1 + random.Next(4);
        for (var e = 0; e < edits; e++)
        {
            var at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0 when bytes.Count > 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes.InsertRange(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                case 3 when bytes.Count > 0:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                    break;
                case 4:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 5 when bytes.Count > 0:
                    var length = Math.Min(bytes.Count - at, 1 + random.Next(64));
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                default:
                    // A number somewhere made extreme.
                    var digits = Encoding.ASCII.GetBytes(random.Next(3) switch { 0 => "-2147483649", 1 => "99999999999999999999", _ => "-0.0000001" });
                    bytes.InsertRange(at, digits);
                    break;
            }
        }
        return [.. bytes];
    }

    private sealed class CountingSink : ILogSink, IDisposable
    {
        private int _lines;

        public int Lines => _lines;

        public void Write(LogEntry entry) => Interlocked.Increment(ref _lines);

        public void Dispose()
        {
        }
    }
}
