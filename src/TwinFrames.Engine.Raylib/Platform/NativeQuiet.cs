using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TwinFrames.Engine.Platform;
using static Raylib_cs.Raylib;

namespace TwinFrames.Engine.Raylib.Platform;

/// <summary>
/// Keeps the native libraries' chatter out of the terminal: raylib's own warnings and errors go to
/// the game's log (its information lines are dropped), and ALSA's error messages, which it prints
/// by the dozen on a machine without a sound card, are silenced.
/// </summary>
internal static unsafe class NativeQuiet
{
    private static bool _alsaSilenced;

    /// <summary>While set, raylib's messages are dropped (when the game reports the matter itself).</summary>
    public static bool Muted { get; set; }

    public static void RouteRaylibLog()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&OnRaylibMessage);
    }

    public static void SilenceAlsa()
    {
        if (_alsaSilenced || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)(delegate* unmanaged[Cdecl]<void>)&IgnoreAlsa);
        _alsaSilenced = true;
    }

    // ALSA's handler is variadic; one that reads none of its arguments can ignore them all.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa()
    {
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (Muted || level < (int)TraceLogLevel.Warning) return;
            var message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            if (level >= (int)TraceLogLevel.Error) Log.Error(message);
            else Log.Warning(message);
        }
        catch (Exception)
        {
            // A log line is not worth unwinding into native code.
        }
    }
}
