namespace TwinFrames.Engine.Hosting;

/// <summary>A script line that cannot be run as written (thrown while parsing, reported with its line number).</summary>
public sealed class ScriptSyntaxException(string message) : Exception(message);
