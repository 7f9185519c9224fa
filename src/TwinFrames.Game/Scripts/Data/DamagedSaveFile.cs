using System.Globalization;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Game.Data;

/// <summary>
/// Remembers that a save file was there but could not be loaded, so that the first save moves it
/// aside (as "gamedata.bin.damaged-TIME") instead of replacing the player's only copy of it.
/// </summary>
public sealed class DamagedSaveFile
{
    private readonly TimeProvider _time;
    private volatile bool _pending;

    public DamagedSaveFile(TimeProvider? time = null) => _time = time ?? TimeProvider.System;

    /// <summary>A file that could not be loaded is still waiting to be moved aside.</summary>
    public bool Pending => _pending;

    internal void Mark() => _pending = true;

    /// <summary>
    /// Moves the unloadable file out of the way of the save about to be written (under the file's
    /// save lock). Throws when it cannot be moved, so that the save does not destroy it.
    /// </summary>
    internal void SetAside(string path)
    {
        if (!_pending) return;
        var stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; Path.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            if (File.Exists(path)) File.Move(path, aside);
            else if (Directory.Exists(path)) Directory.Move(path, aside);
            else
            {
                _pending = false;
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the file {path}, which could not be loaded, cannot be kept aside ({e.Message}), so it is not replaced", e);
        }
        _pending = false;
        Log.Warning($"The save file {path} could not be loaded; it was kept as {aside} and a new one is written in its place.");
    }
}
