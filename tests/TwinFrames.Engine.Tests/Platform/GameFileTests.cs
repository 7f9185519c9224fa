using TwinFrames.IO;

namespace TwinFrames.Engine.Tests.Platform;

public sealed class GameFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twinframes-tests", Guid.NewGuid().ToString("N"));

    public GameFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(101)]
    public void A_file_is_read_whole_up_to_its_limit_and_refused_beyond(int size)
    {
        var path = Path.Combine(_folder, "file.bin");
        var bytes = Enumerable.Range(0, size).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);

        if (size <= 100)
            Assert.Equal(bytes, GameFile.ReadAllBytes(path, maxBytes: 100));
        else
            Assert.Contains("is larger than", Assert.Throws<IOException>(() => GameFile.ReadAllBytes(path, maxBytes: 100)).Message);
    }
}
