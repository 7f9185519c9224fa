using System.Text.Json;
using TwinFrames.Engine.Platform;
using TwinFrames.Services.CrashLog;

namespace TwinFrames.Services.Tests.CrashLog;

public class LocalCrashLogServiceTests
{
    [Fact]
    public void Breadcrumbs_and_non_fatal_reports_are_one_line_each()
    {
        using var folder = new TempFolder();
        Exception caught;
        try
        {
            throw new InvalidOperationException("consent form missing");
        }
        catch (InvalidOperationException e)
        {
            caught = e;
        }

        using (var crashLog = new LocalCrashLogService(folder.Path, FixedTime.Noon))
        {
            crashLog.LogLine("GameManager - Fin juego");
            crashLog.ReportNonFatal("UMP ConsentForm.Load Error: consent form missing", caught);
            crashLog.ReportNonFatal("never thrown", new TimeoutException("late"));
        }

        var lines = File.ReadAllLines(folder.File(LocalCrashLogService.FileName));
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"time\":\"2025-03-04T10:00:00Z\",\"kind\":\"log\",\"message\":\"GameManager - Fin juego\"}", lines[0]);
        var report = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("nonFatal", report.GetProperty("kind").GetString());
        Assert.Equal("UMP ConsentForm.Load Error: consent form missing", report.GetProperty("message").GetString());
        var cause = report.GetProperty("cause");
        Assert.Equal("System.InvalidOperationException", cause.GetProperty("type").GetString());
        Assert.Equal("consent form missing", cause.GetProperty("message").GetString());
        Assert.Contains(nameof(Breadcrumbs_and_non_fatal_reports_are_one_line_each), cause.GetProperty("stackTrace").GetString());
        Assert.Equal(JsonValueKind.Null, JsonDocument.Parse(lines[2]).RootElement.GetProperty("cause").GetProperty("stackTrace").ValueKind);
    }

    [Fact]
    public void A_write_failure_is_a_warning_and_the_next_line_tries_again()
    {
        using var folder = new TempFolder();
        var path = folder.File(LocalCrashLogService.FileName);
        Directory.CreateDirectory(path);
        using var log = LogCapture.Begin();
        using var crashLog = new LocalCrashLogService(folder.Path);

        crashLog.LogLine("lost");
        crashLog.LogLine("lost too");
        Directory.Delete(path);
        crashLog.LogLine("kept");

        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith($"Cannot write to {path}: ", StringComparison.Ordinal));
        Assert.Single(File.ReadAllLines(path), l => l.Contains("\"kept\"", StringComparison.Ordinal));
    }
}
