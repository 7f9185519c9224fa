namespace TwinFrames.Engine.Platform;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
