namespace TwinFrames.Engine.Hosting;

/// <summary>A script refused before anything ran: every malformed line, as "line N: what is wrong".</summary>
public sealed class ScriptParseException(IReadOnlyList<string> errors)
    : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<string> Errors { get; } = errors;
}
