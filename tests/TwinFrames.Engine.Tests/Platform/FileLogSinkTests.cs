using TwinFrames.Engine.Platform;

namespace TwinFrames.Engine.Tests.Platform;

public class FileLogSinkTests
{
    [SkippableFact]
    public void A_full_disk_drops_the_lines_and_says_so_once()
    {
        // Every write to this device fails as on a full disk.
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full");
        var complaints = new StringWriter();
        using var sink = new FileLogSink("/dev/full", complaints);

        for (var i = 0; i < 3; i++) sink.Write(new LogEntry(LogLevel.Error, "line " + i));

        var said = complaints.ToString();
        Assert.Contains("Cannot write to the log file /dev/full", said, StringComparison.Ordinal);
        Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
