using TwinFrames.Engine.Platform;
using TwinFrames.Testing;

namespace TwinFrames.Services.Tests;

public class ServicesSettingsTests
{
    [Theory]
    [InlineData("{}", true)]
    [InlineData("{\"analytics\": {}}", true)]
    [InlineData("{\"analytics\": {\"available\": false}}", false)]
    [InlineData("{\"analytics\": {\"available\": true, \"delay\": 3}, \"review\": {\"fill\": 0.5}}", true)]
    [InlineData("// hand-edited\n{\"analytics\": {\"available\": false,},}", false)]
    public void Sections_and_fields_that_are_missing_or_unknown_take_the_defaults_silently(string json, bool available)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(ServicesSettings.FileName), json);
        using var log = LogCapture.Begin();

        var settings = ServicesSettings.Load(folder.Path);

        Assert.Equal(available, settings.Analytics.Available);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_missing_file_means_the_defaults()
    {
        using var folder = new TempFolder();
        using var log = LogCapture.Begin();

        Assert.Equal(ServicesSettings.Defaults, ServicesSettings.Load(folder.Path));
        Assert.True(ServicesSettings.Defaults.Analytics.Available);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("{\"analytics\": {\"available\": fals", "is not valid JSON (")]
    [InlineData("", "is not valid JSON (")]
    [InlineData("[true]", "does not hold a JSON object")]
    [InlineData("{\"analytics\": false}", ": \"analytics\" should be an object; its defaults apply")]
    [InlineData("{\"analytics\": {\"available\": \"no\"}}", ": \"analytics.available\" should be true or false; the default (true) applies")]
    [InlineData("{\"analytics\": {\"available\": 0}}", ": \"analytics.available\" should be true or false; the default (true) applies")]
    public void A_damaged_file_or_field_is_a_warning_naming_them_and_the_defaults_apply(string json, string problem)
    {
        using var folder = new TempFolder();
        var path = folder.File(ServicesSettings.FileName);
        File.WriteAllText(path, json);
        using var log = LogCapture.Begin();

        var settings = ServicesSettings.Load(folder.Path);

        Assert.True(settings.Analytics.Available);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"The services settings file {path}", warning.Message);
        Assert.Contains(problem, warning.Message);
    }

    [Theory]
    [InlineData("not UTF-8", "bytes that are not UTF-8 text at line 1, byte 22")]
    [InlineData("a lone surrogate", "a string that is not valid text (a lone surrogate escape) at $.ads.fill")]
    [InlineData("a named pipe", "is a named pipe, not a regular file")]
    [InlineData("far too large", "is larger than 1 MB")]
    public async Task Bytes_that_are_not_text_a_special_file_or_a_huge_one_are_refused_by_name(string kind, string problem)
    {
        using var folder = new TempFolder();
        var path = folder.File(ServicesSettings.FileName);
        if (kind == "a named pipe")
        {
            ChildProcess.RunTool("mkfifo", path);
        }
        else
        {
            File.WriteAllBytes(path, kind switch
            {
                "not UTF-8" => [.. "{\"ads\": {\"fill\": \"caf"u8, 0xE9, .. "\"}}"u8],
                "a lone surrogate" => "{\"ads\": {\"fill\": \"\\ud800\"}}"u8.ToArray(),
                _ => new byte[ServicesSettings.MaxFileBytes + 1],
            });
        }
        using var log = LogCapture.Begin();

        var settings = await Task.Run(() => ServicesSettings.Load(folder.Path)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(ServicesSettings.Defaults, settings);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.Contains(problem, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_byte_order_mark_at_the_start_is_accepted()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File(ServicesSettings.FileName), [0xEF, 0xBB, 0xBF, .. "{\"analytics\": {\"available\": false}}"u8]);
        using var log = LogCapture.Begin();

        Assert.False(ServicesSettings.Load(folder.Path).Analytics.Available);
        Assert.Empty(log.Entries);
    }
}
