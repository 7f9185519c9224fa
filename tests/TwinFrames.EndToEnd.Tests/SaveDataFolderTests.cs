using TwinFrames.Game.Data;

namespace TwinFrames.EndToEnd.Tests;

/// <summary>A bare settings.bin or gamedata.bin names the data folder's file unless the current folder has one.</summary>
public sealed class SaveDataFolderTests : IDisposable
{
    private readonly TwinframesProcess _twinframes = new("save-data-folder");

    public void Dispose() => _twinframes.Dispose();

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(1);

    [Fact]
    public void Dump_and_write_of_a_bare_name_use_the_data_folder_from_another_folder()
    {
        Directory.CreateDirectory(_twinframes.DataDirectory);
        File.WriteAllBytes(Path.Combine(_twinframes.DataDirectory, "gamedata.bin"), SaveFileCodec.Encode(new DatosAGuardar { coins = 77 }));

        var (code, stdout, stderr) = _twinframes.Run(Timeout, "save", "dump", "gamedata.bin");
        Assert.True(code == 0, stderr);
        Assert.Contains("\"coins\": 77", stdout);

        var json = _twinframes.Write("in.json", """{"$record": "DatosConfig", "idioma": "pt-BR"}""");
        (code, stdout, stderr) = _twinframes.Run(Timeout, "save", "write", json, "settings.bin");
        var written = Path.Combine(_twinframes.DataDirectory, "settings.bin");
        Assert.True(code == 0, stderr);
        Assert.Equal($"wrote {written}", stdout.Trim());
        Assert.Equal(SaveFileCodec.Encode(new DatosConfig { idioma = "pt-BR" }), File.ReadAllBytes(written));
        Assert.False(File.Exists(Path.Combine(_twinframes.Folder, "settings.bin")));
    }

    [Fact]
    public void A_file_of_that_name_in_the_current_folder_comes_first_and_data_dir_overrides_the_environment()
    {
        File.WriteAllBytes(Path.Combine(_twinframes.Folder, "gamedata.bin"), SaveFileCodec.Encode(new DatosAGuardar { coins = 1 }));
        var other = Path.Combine(_twinframes.Folder, "other");
        Directory.CreateDirectory(other);
        File.WriteAllBytes(Path.Combine(other, "settings.bin"), SaveFileCodec.Encode(new DatosConfig { idioma = "de" }));

        Assert.Contains("\"coins\": 1", _twinframes.Run(Timeout, "save", "dump", "gamedata.bin").Stdout);
        Assert.Contains("\"idioma\": \"de\"", _twinframes.Run(Timeout, "save", "dump", "settings.bin", "--data-dir", other).Stdout);
        var (code, _, stderr) = _twinframes.Run(Timeout, "save", "dump", "settings.bin");
        Assert.Equal(2, code);
        Assert.StartsWith($"twinframes: cannot read {Path.Combine(_twinframes.DataDirectory, "settings.bin")}", stderr);
    }

    [Fact]
    public void Path_prints_the_data_folder()
    {
        Assert.Equal(_twinframes.DataDirectory, _twinframes.Run(Timeout, "save", "path").Stdout.Trim());
        Assert.Equal(Path.Combine(_twinframes.Folder, "x"), _twinframes.Run(Timeout, "save", "path", "--data-dir", "x").Stdout.Trim());
    }
}
