using System.Buffers;
using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using TwinFrames.Game.Data;

namespace TwinFrames.Benchmarks;

/// <summary>
/// Decoding and encoding the two save files with the game's codec, beside the reference MS-NRBF
/// reader decoding the same bytes into the same record (the baseline of each decode group).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveFileBenchmarks
{
    private readonly ArrayBufferWriter<byte> _writer = new(1024);
    private DatosAGuardar _datos = null!;
    private DatosConfig _config = null!;
    private byte[] _gameData = null!;
    private byte[] _settings = null!;
    private MemoryStream _gameDataStream = null!;
    private MemoryStream _settingsStream = null!;

    [GlobalSetup]
    public void Setup()
    {
        _datos = new DatosAGuardar { coins = 135, ultimoNivel = 14, CantJugadasTot = 14, cantMinTot = 61, ultimoInicio = DateTime.UtcNow };
        _config = new DatosConfig { idioma = "es", primeraCorrida = false };
        _gameData = SaveFileCodec.Encode(_datos);
        _settings = SaveFileCodec.Encode(_config);
        _gameDataStream = new MemoryStream(_gameData, writable: false);
        _settingsStream = new MemoryStream(_settings, writable: false);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Decode /gamedata.bin")]
    public DatosAGuardar ReferenceDecodeGameData()
    {
        _gameDataStream.Position = 0;
        var record = (ClassRecord)NrbfDecoder.Decode(_gameDataStream, leaveOpen: true);
        return new DatosAGuardar
        {
            partidasHastaRate = record.GetInt32("<partidasHastaRate>k__BackingField"),
            muestraRate = record.GetBoolean("<muestraRate>k__BackingField"),
            VERSION = record.GetInt32("VERSION"),
            dontUpdateVersion = record.GetSingle("<dontUpdateVersion>k__BackingField"),
            PuntosTotales = record.GetInt32("PuntosTotales"),
            CantJugadasTot = record.GetInt32("CantJugadasTot"),
            cantInterstitials = record.GetInt32("cantInterstitials"),
            cantRewarded = record.GetInt32("cantRewarded"),
            ultimoNivel = record.GetInt32("ultimoNivel"),
            cantMinTot = record.GetInt32("cantMinTot"),
            coins = record.GetInt32("coins"),
            ultimoInicio = record.GetDateTime("ultimoInicio"),
        };
    }

    [Benchmark, BenchmarkCategory("Decode /gamedata.bin")]
    public DatosAGuardar? DecodeGameData()
    {
        SaveFileCodec.TryDecodeDatosAGuardar(_gameData, out var datos);
        return datos;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Decode /settings.bin")]
    public DatosConfig ReferenceDecodeSettings()
    {
        _settingsStream.Position = 0;
        var record = (ClassRecord)NrbfDecoder.Decode(_settingsStream, leaveOpen: true);
        return new DatosConfig
        {
            sonido = record.GetBoolean("<sonido>k__BackingField"),
            musica = record.GetBoolean("<musica>k__BackingField"),
            conectadoGoogle = record.GetBoolean("<conectadoGoogle>k__BackingField"),
            idioma = record.GetString("<idioma>k__BackingField"),
            primeraCorrida = record.GetBoolean("<primeraCorrida>k__BackingField"),
        };
    }

    [Benchmark, BenchmarkCategory("Decode /settings.bin")]
    public DatosConfig? DecodeSettings()
    {
        SaveFileCodec.TryDecodeDatosConfig(_settings, out var datos);
        return datos;
    }

    [Benchmark, BenchmarkCategory("Encode /gamedata.bin")]
    public int EncodeGameData()
    {
        _writer.ResetWrittenCount();
        return SaveFileCodec.Encode(_datos, _writer);
    }

    [Benchmark, BenchmarkCategory("Encode /gamedata.bin")]
    public byte[] EncodeGameDataToArray() => SaveFileCodec.Encode(_datos);

    [Benchmark, BenchmarkCategory("Encode /settings.bin")]
    public int EncodeSettings()
    {
        _writer.ResetWrittenCount();
        return SaveFileCodec.Encode(_config, _writer);
    }

    [Benchmark, BenchmarkCategory("Encode /settings.bin")]
    public byte[] EncodeSettingsToArray() => SaveFileCodec.Encode(_config);
}
