using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Services;

/// <summary>
/// A file of JSON lines, appended one whole line at a time and flushed after each, from any thread.
/// Writing never throws: a failure is logged as a warning (once until a line gets through again,
/// so a full disk does not flood the log) and the next line tries to reopen the file.
/// </summary>
internal sealed class JsonLinesFile(string path) : IDisposable
{
    private readonly Lock _gate = new();
    // The lines are read by people and tools, never embedded in HTML, so texts stay as written.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ArrayBufferWriter<byte> _line = new(512);
    private Utf8JsonWriter? _json;
    private FileStream? _stream;
    private bool _failing;

    public string Path => path;

    public void Append<TState>(TState state, Action<Utf8JsonWriter, TState> writeObject)
    {
        lock (_gate)
        {
            _line.ResetWrittenCount();
            if (_json is null) _json = new Utf8JsonWriter(_line, Options);
            else _json.Reset(_line);
            writeObject(_json, state);
            _json.Flush();
            _line.Write("\n"u8);
            try
            {
                _stream ??= Open();
                _stream.Write(_line.WrittenSpan);
                _stream.Flush();
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _stream?.Dispose();
                _stream = null;
                if (!_failing) Log.Warning($"Cannot write to {path}: {e.Message}");
                _failing = true;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
            _json?.Dispose();
        }
    }

    private FileStream Open()
    {
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }
}
