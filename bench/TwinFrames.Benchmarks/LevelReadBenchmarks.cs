using System.Text.Json;
using BenchmarkDotNet.Attributes;
using TwinFrames.Levels.Catalogue;

namespace TwinFrames.Benchmarks;

/// <summary>
/// Reading and validating every level file of the shipped catalogue, from bytes already in memory and from
/// the disk, against the floor of a bare <see cref="Utf8JsonReader"/> pass over the same bytes (every token
/// read, nothing else). Target: all the files in under 50 ms, near the floor.
/// <c>dotnet run -c Release --project bench/TwinFrames.Benchmarks -- --filter '*LevelReadBenchmarks*'</c>
/// (run in the benchmark's own process: nothing here needs a build of its own).
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class LevelReadBenchmarks
{
    private string _directory = "";
    private string[] _names = [];
    private byte[][] _files = [];

    [GlobalSetup]
    public void Setup()
    {
        _directory = LevelPaintBenchmarks.LevelsDirectory();
        var loaded = CatalogueFile.Load(_directory);
        var catalogue = loaded.Catalogue ?? throw new InvalidOperationException(string.Join("\n", loaded.Problems));
        _names = [.. catalogue.Levels.Select(l => l.FileName)];
        _files = [.. _names.Select(n => File.ReadAllBytes(Path.Combine(_directory, n)))];
    }

    [Benchmark(Baseline = true, Description = "floor: Utf8JsonReader over the bytes")]
    public int Floor()
    {
        int tokens = 0;
        foreach (var bytes in _files)
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 64 });
            while (reader.Read())
                tokens++;
        }
        return tokens;
    }

    [Benchmark(Description = "levels read and validated from memory")]
    public int FromMemory()
    {
        int read = 0;
        for (int i = 0; i < _files.Length; i++)
        {
            if (LevelFile.Read(_files[i], _directory, _directory, _names[i]).Level is not null)
                read++;
        }
        return Check(read);
    }

    [Benchmark(Description = "floor from disk: bytes read, Utf8JsonReader over them")]
    public int FloorFromDisk()
    {
        int tokens = 0;
        foreach (var name in _names)
        {
            var reader = new Utf8JsonReader(File.ReadAllBytes(Path.Combine(_directory, name)), new JsonReaderOptions { MaxDepth = 64 });
            while (reader.Read())
                tokens++;
        }
        return tokens;
    }

    [Benchmark(Description = "catalogue and levels loaded from disk")]
    public int FromDisk() => CatalogueFile.Load(_directory).Catalogue?.Levels.Count ?? 0;

    private int Check(int read) =>
        read == _files.Length ? read : throw new InvalidOperationException($"only {read} of {_files.Length} levels read");
}
