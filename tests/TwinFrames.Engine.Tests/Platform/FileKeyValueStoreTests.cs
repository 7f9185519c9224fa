using System.Text;
using TwinFrames.Engine.Platform;
using TwinFrames.Testing;

namespace TwinFrames.Engine.Tests.Platform;

public sealed class FileKeyValueStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twinframes-tests", Guid.NewGuid().ToString("N"));

    private string PrefsFile => Path.Combine(_folder, FileKeyValueStore.FileName);

    public FileKeyValueStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Flushed_values_of_every_type_come_back_in_a_new_store()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetInt("ShowWelcome", 1);
        store.SetInt("min", int.MinValue);
        store.SetFloat("third", 1f / 3);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("LastRateDate", "-8584570416123456789");
        store.SetString("odd \"key\"\n ü", "línea\n\"dos\" 日本 🙂");
        store.SetString("empty", "");
        store.Flush();

        var back = new FileKeyValueStore(_folder);

        Assert.Equal(1, back.GetInt("ShowWelcome"));
        Assert.Equal(int.MinValue, back.GetInt("min"));
        Assert.Equal(BitConverter.SingleToInt32Bits(1f / 3), BitConverter.SingleToInt32Bits(back.GetFloat("third")));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("inf"));
        Assert.Equal("-8584570416123456789", back.GetString("LastRateDate"));
        Assert.Equal("línea\n\"dos\" 日本 🙂", back.GetString("odd \"key\"\n ü"));
        Assert.True(back.HasKey("empty"));
        Assert.Equal("", back.GetString("empty", "default"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_give_the_default()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetInt("n", 3);
        store.SetString("s", "x");

        Assert.Equal((7, 2.5f, "d"), (store.GetInt("none", 7), store.GetFloat("none", 2.5f), store.GetString("none", "d")));
        Assert.Equal((2.5f, "d"), (store.GetFloat("n", 2.5f), store.GetString("n", "d")));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal((0, 0f, ""), (store.GetInt("none"), store.GetFloat("none"), store.GetString("none")));
        Assert.False(store.HasKey("none"));
    }

    [Fact]
    public void Changes_are_durable_only_once_flushed()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        Assert.False(new FileKeyValueStore(_folder).HasKey("a"));

        store.Flush();
        store.DeleteKey("a");
        Assert.True(new FileKeyValueStore(_folder).HasKey("a"));

        store.Flush();
        Assert.Equal((false, true), (new FileKeyValueStore(_folder).HasKey("a"), new FileKeyValueStore(_folder).HasKey("b")));

        store.DeleteAll();
        store.Flush();
        Assert.False(new FileKeyValueStore(_folder).HasKey("b"));
        Assert.Equal([PrefsFile], Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_missing_data_folder_starts_empty_and_is_created_on_flush()
    {
        var folder = Path.Combine(_folder, "not", "yet");
        using var log = LogCapture.Begin();
        var store = new FileKeyValueStore(folder);
        store.SetString("k", "v");

        store.Flush();

        Assert.Empty(log.Entries);
        Assert.Equal("v", new FileKeyValueStore(folder).GetString("k"));
    }

    [Fact]
    public void A_flush_that_fails_keeps_the_old_file_and_tries_again_next_time()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetInt("a", 1);
        store.Flush();
        var before = File.ReadAllBytes(PrefsFile);
        Directory.CreateDirectory(PrefsFile + ".tmp");
        using var log = LogCapture.Begin();

        store.SetInt("a", 2);
        store.Flush();

        Assert.Equal(before, File.ReadAllBytes(PrefsFile));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith($"Cannot save the preferences to {PrefsFile}: ", StringComparison.Ordinal));

        Directory.Delete(PrefsFile + ".tmp");
        store.Flush();
        Assert.Equal(2, new FileKeyValueStore(_folder).GetInt("a"));
        Assert.Equal([PrefsFile], Directory.GetFiles(_folder));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"a\": {\"int\": 1}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"good\": {\"int\": 1}, \"a\": {\"int\": true}}")]
    [InlineData("{\"a\": {\"int\": 1.5}}")]
    [InlineData("{\"a\": {\"int\": 3000000000}}")]
    [InlineData("{\"a\": {\"int\": \"1\"}}")]
    [InlineData("{\"a\": {\"int\": 1, \"float\": 2}}")]
    [InlineData("{\"a\": {}}")]
    [InlineData("{\"a\": {\"bool\": true}}")]
    [InlineData("{\"a\": {\"float\": \"1.5\"}}")]
    [InlineData("{\"a\": {\"string\": null}}")]
    public void A_damaged_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string contents)
    {
        File.WriteAllText(PrefsFile, contents);
        var damaged = File.ReadAllBytes(PrefsFile);
        using var log = LogCapture.Begin();

        var store = new FileKeyValueStore(_folder, new FixedTime(new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero)));

        var aside = PrefsFile + ".damaged-20250304T050607Z";
        Assert.False(store.HasKey("good"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.False(File.Exists(PrefsFile));
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.StartsWith($"The preferences file {PrefsFile} is damaged (", warning);
        Assert.EndsWith($"it was moved to {aside} and the preferences start empty", warning);

        store.SetInt("fresh", 1);
        store.Flush();
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(1, new FileKeyValueStore(_folder).GetInt("fresh"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        var time = new FixedTime(new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero));
        File.WriteAllText(PrefsFile, "first");
        _ = new FileKeyValueStore(_folder, time);
        File.WriteAllText(PrefsFile, "second");
        using var log = LogCapture.Begin();

        _ = new FileKeyValueStore(_folder, time);

        Assert.Equal("first", File.ReadAllText(PrefsFile + ".damaged-20250304T050607Z", Encoding.UTF8));
        Assert.Equal("second", File.ReadAllText(PrefsFile + ".damaged-20250304T050607Z-2", Encoding.UTF8));
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public async Task Bytes_that_are_not_text_are_a_damaged_file_a_pipe_is_not_read_and_a_byte_order_mark_is_fine()
    {
        File.WriteAllBytes(PrefsFile, [.. "{\"a\": {\"string\": \"caf"u8, 0xE9, .. "\"}}"u8]);
        using (var log = LogCapture.Begin())
        {
            Assert.False(new FileKeyValueStore(_folder).HasKey("a"));
            Assert.Contains("bytes that are not UTF-8 text at line 1, byte 22", Assert.Single(log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        }

        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. "{\"a\": {\"int\": 4}}"u8]);
        Assert.Equal(4, new FileKeyValueStore(_folder).GetInt("a"));

        File.Delete(PrefsFile);
        ChildProcess.RunTool("mkfifo", PrefsFile);
        using (var log = LogCapture.Begin())
        {
            var store = await Task.Run(() => new FileKeyValueStore(_folder)).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.False(store.HasKey("a"));
            Assert.Contains("is a named pipe, not a regular file", Assert.Single(log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        }
    }
}
