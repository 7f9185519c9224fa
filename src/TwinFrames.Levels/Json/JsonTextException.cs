using System.Text.Json;

namespace TwinFrames.Levels.Json;

/// <summary>
/// A string or name that parses but is not text (an escaped half of a surrogate pair); the file is refused
/// as a whole for it, unless the JSON turns out broken further on.
/// </summary>
internal sealed class JsonTextException(string message) : JsonException(message);
