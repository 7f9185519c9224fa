using System.Buffers;
using TwinFrames.Engine.Platform;
using TwinFrames.IO;

namespace TwinFrames.Game.Data;

/// <summary>
/// Loading and saving the two player files. A load always ends with a record (new, with its
/// defaults, when the file is missing, damaged or unreadable), so the boot can never stall on it.
/// A save runs on its own background task under the file's lock and replaces the file in one step,
/// so a crash or a full disk part-way leaves the previous contents, never a torn file.
/// </summary>
public static class SaveFiles
{
    /// <summary>Appended to the data directory path as it stands (the slash is part of the name).</summary>
    public const string SettingsFile = "/settings.bin";

    public const string GameDataFile = "/gamedata.bin";

    /// <summary>Save files are a few hundred bytes; anything this large is not one, and is not read into memory.</summary>
    public const int MaxFileLength = 1 << 20;

    private const string ConfigUndecodable = "ERROR DE SERIALIZACIÓN DE DATOS: Se cargan valores default";
    private const string GameUndecodable = "Error de serialización: Se crean datos nuevos del JUEGO";

    /// <param name="damaged">Told when the file is there but cannot be loaded, so the next save keeps it.</param>
    public static DatosConfig CargarDatosConfig(string path, DamagedSaveFile? damaged = null)
    {
        var buffer = ReadFile(path, out var length, out var missing);
        if (missing)
        {
            Log.Warning("No existe el archivo " + path);
            return new DatosConfig();
        }
        try
        {
            if (buffer is not null && SaveFileCodec.TryDecodeDatosConfig(buffer.AsSpan(0, length), out var datos)) return datos;
        }
        finally
        {
            if (buffer is not null) ArrayPool<byte>.Shared.Return(buffer);
        }
        damaged?.Mark();
        Log.Error(ConfigUndecodable);
        return new DatosConfig();
    }

    /// <inheritdoc cref="CargarDatosConfig"/>
    public static DatosAGuardar CargarDatosLocal(string path, DamagedSaveFile? damaged = null)
    {
        var buffer = ReadFile(path, out var length, out var missing);
        if (missing) return new DatosAGuardar();
        try
        {
            if (buffer is not null && SaveFileCodec.TryDecodeDatosAGuardar(buffer.AsSpan(0, length), out var datos)) return datos;
        }
        finally
        {
            if (buffer is not null) ArrayPool<byte>.Shared.Return(buffer);
        }
        damaged?.Mark();
        Log.Warning(GameUndecodable);
        return new DatosAGuardar();
    }

    /// <summary>
    /// Starts a background save of <paramref name="datos"/> to <paramref name="path"/>. The record is
    /// encoded when the task runs, under <paramref name="saveLock"/>, so the file always ends with the
    /// latest values once the last save has run. A file that its load could not read (<paramref name="damaged"/>)
    /// is moved aside first. The task never faults: failures are logged.
    /// </summary>
    public static Task GuardarDatosConfig(string path, DatosConfig datos, Lock saveLock, DamagedSaveFile? damaged = null) =>
        Task.Run(() => Save(path, saveLock, damaged, "Error saving config data: ", datos, static (d, w) => SaveFileCodec.Encode(d, w)));

    /// <inheritdoc cref="GuardarDatosConfig"/>
    public static Task GuardarDatosLocal(string path, DatosAGuardar datos, Lock saveLock, DamagedSaveFile? damaged = null) =>
        Task.Run(() => Save(path, saveLock, damaged, "Error saving game data: ", datos, static (d, w) => SaveFileCodec.Encode(d, w)));

    /// <summary>
    /// Writes a temporary file beside <paramref name="path"/>, forces it to the disk, then moves it
    /// over the old file; the folder is created if missing. Throws the I/O failure after removing the
    /// temporary file, leaving the old file as it was.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes) => AtomicFile.Write(path, bytes);

    private static void Save<T>(string path, Lock saveLock, DamagedSaveFile? damaged, string errorPrefix, T datos, Func<T, IBufferWriter<byte>, int> encode)
    {
        lock (saveLock)
        {
            var image = new ArrayBufferWriter<byte>(512);
            encode(datos, image);
            try
            {
                damaged?.SetAside(path);
                WriteAtomically(path, image.WrittenSpan);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Log.Error(errorPrefix + e.Message);
            }
        }
    }

    /// <summary>The file's bytes in a pooled buffer, or null when it cannot be read or is too large to be a save file.</summary>
    private static byte[]? ReadFile(string path, out int length, out bool missing)
    {
        length = 0;
        missing = false;
        try
        {
            // A pipe or a device in the save's place would block the load or never end.
            if (GameFile.NotRegular(path) is not null) return null;
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var fileLength = RandomAccess.GetLength(handle);
            if (fileLength > MaxFileLength) return null;
            var buffer = ArrayPool<byte>.Shared.Rent((int)fileLength);
            try
            {
                // Stop at the end of the file or of the buffer, whichever comes first.
                int read;
                while (length < buffer.Length && (read = RandomAccess.Read(handle, buffer.AsSpan(length), length)) > 0) length += read;
            }
            catch
            {
                ArrayPool<byte>.Shared.Return(buffer);
                throw;
            }
            return buffer;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            missing = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }
}
