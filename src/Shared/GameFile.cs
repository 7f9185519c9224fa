using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace TwinFrames.IO;

/// <summary>
/// Reading the game's own files (levels, pictures, settings, language files) with a bound on the work:
/// only regular files are opened, since a named pipe or a device in their place would block or never
/// end, and a file larger than its purpose needs is refused before it is read. Shared as source by the
/// projects that read such files.
/// </summary>
#if GAME_FILE_PUBLIC
public
#else
internal
#endif
static class GameFile
{
    /// <summary>Why the path cannot be read as a file of its own, or null when it is a regular file (or missing).</summary>
    public static string? NotRegular(string path)
    {
        if (OperatingSystem.IsWindows()) return Directory.Exists(path) ? "is a folder, not a file" : null;
        var info = new Mono.Unix.UnixFileInfo(path);
        if (!info.Exists) return null;
        return info.FileType switch
        {
            Mono.Unix.FileTypes.RegularFile => null,
            Mono.Unix.FileTypes.Directory => "is a folder, not a file",
            Mono.Unix.FileTypes.Fifo => "is a named pipe, not a regular file",
            Mono.Unix.FileTypes.CharacterDevice or Mono.Unix.FileTypes.BlockDevice => "is a device, not a regular file",
            Mono.Unix.FileTypes.Socket => "is a socket, not a regular file",
            _ => "is not a regular file",
        };
    }

    /// <summary>
    /// The whole file, read only when it is a regular file of at most <paramref name="maxBytes"/> bytes.
    /// Throws <see cref="FileNotFoundException"/> or <see cref="DirectoryNotFoundException"/> when it is missing,
    /// and an <see cref="IOException"/> naming the reason when it is refused or cannot be read.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var rented = RentAllBytes(path, maxBytes, out int length);
        try
        {
            return rented.AsSpan(0, length).ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// As <see cref="ReadAllBytes"/>, into an array of <see cref="ArrayPool{T}.Shared"/> (to be returned there once
    /// read) whose first <paramref name="length"/> bytes are the file's, for files read often or all at once.
    /// </summary>
    public static byte[] RentAllBytes(string path, long maxBytes, out int length)
    {
        if (NotRegular(path) is { } refusal) throw new IOException($"{path} {refusal}");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        // The length is only where to start: the file may grow or shrink while it is read; one byte more tells.
        var bytes = ArrayPool<byte>.Shared.Rent((int)Math.Min(stream.Length + 1, maxBytes + 1));
        try
        {
            length = 0;
            int read;
            while ((read = stream.Read(bytes, length, bytes.Length - length)) > 0)
            {
                length += read;
                if (length > maxBytes) throw new IOException($"{path} is larger than {Describe(maxBytes)}, more than such a file ever needs");
                if (length == bytes.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min(bytes.Length * 2L, maxBytes + 1));
                    bytes.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(bytes);
                    bytes = larger;
                }
            }
            return bytes;
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(bytes);
            throw;
        }
    }

    /// <summary>
    /// The JSON text of a file's bytes: a UTF-8 byte-order mark at the start is skipped, and bytes that are
    /// not UTF-8 are reported as malformed JSON with their line and byte, as the JSON reader reports its own.
    /// </summary>
    public static ReadOnlyMemory<byte> JsonText(byte[] bytes) => JsonText(bytes.AsMemory());

    /// <inheritdoc cref="JsonText(byte[])"/>
    public static ReadOnlyMemory<byte> JsonText(ReadOnlyMemory<byte> bytes)
    {
        var text = bytes;
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        if (Utf8.IsValid(text.Span)) return text;
        var span = text.Span;
        var at = 0;
        while (at < span.Length && System.Text.Rune.DecodeFromUtf8(span[at..], out _, out var consumed) == System.Buffers.OperationStatus.Done) at += consumed;
        var line = span[..at].Count((byte)'\n');
        var lineStart = span[..at].LastIndexOf((byte)'\n') + 1;
        throw new JsonException(
            $"bytes that are not UTF-8 text at line {line + 1}, byte {at - lineStart + 1}",
            path: null,
            lineNumber: line,
            bytePositionInLine: at - lineStart);
    }

    /// <summary>
    /// Parses a file's bytes as JSON (see <see cref="JsonText"/>), and makes sure every string and name in it
    /// is text: an escaped half of a surrogate pair ("\ud800" alone) parses but cannot be read as a string,
    /// and is reported as malformed JSON with where it is, instead of failing whoever reads it later.
    /// </summary>
    public static JsonDocument ParseJson(byte[] bytes, JsonDocumentOptions options = default)
    {
        var document = JsonDocument.Parse(JsonText(bytes), options);
        try
        {
            CheckStrings(document.RootElement, "$");
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    private static void CheckStrings(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw new JsonException($"a name that is not valid text (a lone surrogate escape) in {path}");
                    }
                    CheckStrings(property.Value, path + "." + name);
                }
                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray()) CheckStrings(item, $"{path}[{index++}]");
                break;
            case JsonValueKind.String:
                try
                {
                    _ = element.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw new JsonException($"a string that is not valid text (a lone surrogate escape) at {path}");
                }
                break;
        }
    }

    /// <summary>A JSON reader's complaint in plain words: too deep a nesting is said as such.</summary>
    public static string Describe(JsonException e, int maxDepth)
    {
        var where = $"line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}";
        if (e.Message.Contains("maximum configured depth", StringComparison.Ordinal)) return $"nests deeper than {maxDepth} levels ({where})";
        if (e.Message.StartsWith("bytes that are not UTF-8", StringComparison.Ordinal) || e.LineNumber is null) return $"holds {e.Message}";
        return $"is not valid JSON ({where})";
    }

    private static string Describe(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes / 1024} KB";
}
