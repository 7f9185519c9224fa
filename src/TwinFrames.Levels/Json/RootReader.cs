using System.Text.Json;

namespace TwinFrames.Levels.Json;

/// <summary>Reads a file's whole value, the reader on its first token.</summary>
internal delegate T? RootReader<T>(ref Utf8JsonReader reader)
    where T : class;
