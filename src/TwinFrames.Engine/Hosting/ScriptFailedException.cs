namespace TwinFrames.Engine.Hosting;

/// <summary>Stops a running script: a check that did not hold, or a command that could not be carried out.</summary>
public sealed class ScriptFailedException(string message) : Exception(message);
