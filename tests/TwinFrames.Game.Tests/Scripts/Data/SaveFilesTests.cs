using CsCheck;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Data;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Data;

public class SaveFilesTests
{
    private const string ConfigUndecodable = "ERROR DE SERIALIZACIÓN DE DATOS: Se cargan valores default";
    private const string GameUndecodable = "Error de serialización: Se crean datos nuevos del JUEGO";

    [Fact]
    public void On_a_first_start_the_settings_load_warns_and_the_progress_load_is_silent()
    {
        using var folder = new TempFolder();
        using var log = LogCapture.Begin();
        var settings = folder.File(SaveFiles.SettingsFile);

        RecordAssert.Equal(new DatosConfig(), SaveFiles.CargarDatosConfig(settings));
        RecordAssert.Equal(new DatosAGuardar(), SaveFiles.CargarDatosLocal(folder.File(SaveFiles.GameDataFile)));

        Assert.Equal([new LogEntry(LogLevel.Warning, "No existe el archivo " + settings)], log.Entries);
    }

    [Fact]
    public void A_missing_folder_counts_as_a_missing_file()
    {
        using var folder = new TempFolder();
        using var log = LogCapture.Begin();

        SaveFiles.CargarDatosLocal(folder.Path + "/gone" + SaveFiles.GameDataFile);

        Assert.Empty(log.Entries);
    }

    public static TheoryData<string, byte[]> BadContents() => new()
    {
        { "empty", [] },
        { "random", [.. new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 300)] },
        { "the other record's file", [.. SaveFileCodec.Encode(new DatosConfig()), .. SaveFileCodec.Encode(new DatosAGuardar())] },
        { "far too large", new byte[SaveFiles.MaxFileLength + 1] },
    };

    [Fact]
    public async Task A_pipe_in_place_of_a_save_file_gives_a_new_record_without_waiting_on_it()
    {
        using var folder = new TempFolder();
        var path = folder.File(SaveFiles.GameDataFile);
        ChildProcess.RunTool("mkfifo", path);
        using var log = LogCapture.Begin();

        var datos = await Task.Run(() => SaveFiles.CargarDatosLocal(path)).WaitAsync(TimeSpan.FromSeconds(20));

        RecordAssert.Equal(new DatosAGuardar(), datos);
        Assert.Equal([new LogEntry(LogLevel.Warning, GameUndecodable)], log.Entries);
    }

    [Theory]
    [MemberData(nameof(BadContents))]
    public void A_damaged_progress_file_gives_a_warning_and_a_new_record_and_stays_on_disk(string damage, byte[] contents)
    {
        using var folder = new TempFolder();
        var path = folder.File(SaveFiles.GameDataFile);
        // A settings image is a damaged progress file.
        File.WriteAllBytes(path, damage == "the other record's file" ? SaveFileCodec.Encode(new DatosConfig()) : contents);
        using var log = LogCapture.Begin();

        var datos = SaveFiles.CargarDatosLocal(path);

        RecordAssert.Equal(new DatosAGuardar(), datos);
        Assert.Equal([new LogEntry(LogLevel.Warning, GameUndecodable)], log.Entries);
        Assert.True(File.Exists(path));
    }

    [Theory]
    [MemberData(nameof(BadContents))]
    public void A_damaged_settings_file_gives_an_error_and_the_defaults(string damage, byte[] contents)
    {
        using var folder = new TempFolder();
        var path = folder.File(SaveFiles.SettingsFile);
        File.WriteAllBytes(path, damage == "the other record's file" ? SaveFileCodec.Encode(new DatosAGuardar()) : contents);
        using var log = LogCapture.Begin();

        RecordAssert.Equal(new DatosConfig(), SaveFiles.CargarDatosConfig(path));

        Assert.Equal([new LogEntry(LogLevel.Error, ConfigUndecodable)], log.Entries);
    }

    [Fact]
    public void A_file_that_exists_but_cannot_be_read_is_treated_as_damaged()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File(SaveFiles.SettingsFile));
        Directory.CreateDirectory(folder.File(SaveFiles.GameDataFile));
        using var log = LogCapture.Begin();

        RecordAssert.Equal(new DatosConfig(), SaveFiles.CargarDatosConfig(folder.File(SaveFiles.SettingsFile)));
        RecordAssert.Equal(new DatosAGuardar(), SaveFiles.CargarDatosLocal(folder.File(SaveFiles.GameDataFile)));

        Assert.Equal([new LogEntry(LogLevel.Error, ConfigUndecodable), new LogEntry(LogLevel.Warning, GameUndecodable)], log.Entries);
    }

    [Fact]
    public void Damaged_files_load_to_what_they_still_hold_or_to_the_defaults_with_the_line_that_says_so()
    {
        using var folder = new TempFolder();
        var goodConfig = SaveFileCodec.Encode(new DatosConfig { idioma = "es", musica = false });
        var goodGame = SaveFileCodec.Encode(new DatosAGuardar { coins = 40, ultimoNivel = 9 });
        int readable = 0, damaged = 0;

        // Samples run on several threads at once: each gets files and a log of its own.
        void LoadBoth(byte[] configBytes, byte[] gameBytes)
        {
            var sample = folder.File("/" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(sample);
            File.WriteAllBytes(sample + SaveFiles.SettingsFile, configBytes);
            File.WriteAllBytes(sample + SaveFiles.GameDataFile, gameBytes);
            using var log = LogCapture.Begin();

            var config = SaveFiles.CargarDatosConfig(sample + SaveFiles.SettingsFile);
            var configRead = SaveFileCodec.TryDecodeDatosConfig(configBytes, out var configHeld);
            RecordAssert.Equal(configRead ? configHeld! : new DatosConfig(), config);

            var game = SaveFiles.CargarDatosLocal(sample + SaveFiles.GameDataFile);
            var gameRead = SaveFileCodec.TryDecodeDatosAGuardar(gameBytes, out var gameHeld);
            RecordAssert.Equal(gameRead ? gameHeld! : new DatosAGuardar(), game);
            var lines = new List<LogEntry>();
            if (!configRead) lines.Add(new LogEntry(LogLevel.Error, ConfigUndecodable));
            if (!gameRead) lines.Add(new LogEntry(LogLevel.Warning, GameUndecodable));
            Assert.Equal(lines, log.Entries);
            Interlocked.Add(ref readable, (configRead ? 1 : 0) + (gameRead ? 1 : 0));
            Interlocked.Add(ref damaged, (configRead ? 0 : 1) + (gameRead ? 0 : 1));
        }

        Gen.Byte.Array[0, 600].Sample(bytes => LoadBoth(bytes, bytes), iter: 200);
        Gen.Select(Gen.Int[0, goodConfig.Length * 8 - 1].Array[1, 4], Gen.Int[0, goodGame.Length * 8 - 1].Array[1, 4]).Sample((configBits, gameBits) =>
            LoadBoth(Flip(goodConfig, configBits), Flip(goodGame, gameBits)), iter: 300);
        // Flips in the values leave a readable record, flips in the structure do not: both must have been tried.
        Assert.True(readable > 50 && damaged > 50, $"{readable} files read and {damaged} damaged");

        for (var length = 0; length < goodGame.Length; length++)
        {
            LoadBoth(goodConfig[..Math.Min(length, goodConfig.Length - 1)], goodGame[..length]);
        }
    }

    [Fact]
    public async Task A_saved_record_loads_back_with_every_member_as_it_was()
    {
        using var folder = new TempFolder();
        using var log = LogCapture.Begin();
        var datos = new DatosAGuardar
        {
            partidasHastaRate = 3, muestraRate = false, VERSION = 3, dontUpdateVersion = 1.25f, PuntosTotales = 900, CantJugadasTot = 14,
            cantInterstitials = 2, cantRewarded = 5, ultimoNivel = 14, cantMinTot = 61, coins = 135,
            ultimoInicio = SaveFileCodecTests.Raw(638_000_000_000_000_000UL | (3UL << 62)),
        };
        var config = new DatosConfig { sonido = false, musica = true, conectadoGoogle = false, idioma = "zh-Hans", primeraCorrida = false };

        await Task.WhenAll(
            SaveFiles.GuardarDatosLocal(folder.File(SaveFiles.GameDataFile), datos, new Lock()),
            SaveFiles.GuardarDatosConfig(folder.File(SaveFiles.SettingsFile), config, new Lock()));

        RecordAssert.Equal(datos, SaveFiles.CargarDatosLocal(folder.File(SaveFiles.GameDataFile)));
        RecordAssert.Equal(config, SaveFiles.CargarDatosConfig(folder.File(SaveFiles.SettingsFile)));
        Assert.Empty(log.Entries);
        Assert.Equal(["gamedata.bin", "settings.bin"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public async Task A_save_writes_the_values_the_record_has_when_it_runs()
    {
        using var folder = new TempFolder();
        var path = folder.File(SaveFiles.GameDataFile);
        var saveLock = new Lock();
        var datos = new DatosAGuardar { coins = 5 };

        Task first, second;
        using (saveLock.EnterScope())
        {
            first = SaveFiles.GuardarDatosLocal(path, datos, saveLock);
            datos.coins += 10;
            second = SaveFiles.GuardarDatosLocal(path, datos, saveLock);
            datos.coins += 10;
            Thread.Sleep(50);
            Assert.False(File.Exists(path));
        }
        await Task.WhenAll(first, second);

        Assert.Equal(25, SaveFiles.CargarDatosLocal(path).coins);
    }

    [Fact]
    public async Task A_save_creates_the_missing_data_folder()
    {
        using var folder = new TempFolder();
        var path = folder.Path + "/new/deeper" + SaveFiles.SettingsFile;

        await SaveFiles.GuardarDatosConfig(path, new DatosConfig { idioma = "fr" }, new Lock());

        Assert.Equal("fr", SaveFiles.CargarDatosConfig(path).idioma);
    }

    [Fact]
    public async Task A_failed_save_is_logged_and_leaves_the_previous_file()
    {
        using var folder = new TempFolder();
        var game = folder.File(SaveFiles.GameDataFile);
        var settings = folder.File(SaveFiles.SettingsFile);
        await SaveFiles.GuardarDatosLocal(game, new DatosAGuardar { coins = 1 }, new Lock());
        await SaveFiles.GuardarDatosConfig(settings, new DatosConfig { idioma = "de" }, new Lock());
        // A folder where the temporary file should go makes the write fail before the old file is touched.
        Directory.CreateDirectory(game + ".tmp");
        Directory.CreateDirectory(settings + ".tmp");
        using var log = LogCapture.Begin();

        await SaveFiles.GuardarDatosLocal(game, new DatosAGuardar { coins = 2 }, new Lock());
        await SaveFiles.GuardarDatosConfig(settings, new DatosConfig { idioma = "it" }, new Lock());

        Assert.Equal(1, SaveFiles.CargarDatosLocal(game).coins);
        Assert.Equal("de", SaveFiles.CargarDatosConfig(settings).idioma);
        var errors = log.Messages(LogLevel.Error).Order().ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("Error saving config data: ", errors[0]);
        Assert.StartsWith("Error saving game data: ", errors[1]);
        Assert.True(errors.All(e => e.Length > "Error saving game data: ".Length));
    }

    [Fact]
    public async Task A_save_that_cannot_replace_the_file_removes_its_temporary_file()
    {
        using var folder = new TempFolder();
        var game = folder.File(SaveFiles.GameDataFile);
        Directory.CreateDirectory(game);
        Directory.CreateDirectory(Path.Combine(game, "inside"));
        using var log = LogCapture.Begin();

        await SaveFiles.GuardarDatosLocal(game, new DatosAGuardar(), new Lock());

        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("Error saving game data: ", StringComparison.Ordinal));
        Assert.Equal([game], Directory.GetFileSystemEntries(folder.Path));
    }

    private static byte[] Flip(byte[] good, int[] bits)
    {
        var copy = (byte[])good.Clone();
        foreach (var bit in bits) copy[bit / 8] ^= (byte)(1 << (bit % 8));
        return copy;
    }
}
