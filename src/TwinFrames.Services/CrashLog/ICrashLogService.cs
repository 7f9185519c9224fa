namespace TwinFrames.Services.CrashLog;

/// <summary>The crash log: breadcrumb lines that accompany later crash reports, and reports of errors that were caught.</summary>
public interface ICrashLogService
{
    void LogLine(string line);

    void ReportNonFatal(string message, Exception cause);
}
