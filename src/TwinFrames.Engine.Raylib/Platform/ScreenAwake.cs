using System.Runtime.InteropServices;

namespace TwinFrames.Engine.Raylib.Platform;

/// <summary>Keeps the screen from dimming or locking while the game asks for it.</summary>
internal sealed unsafe class ScreenAwake
{
    private const uint Continuous = 0x80000000;
    private const uint DisplayRequired = 0x00000002;

    private readonly delegate* unmanaged[Cdecl]<nint, int> _resetScreenSaver;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _flush;
    private readonly delegate* unmanaged[Stdcall]<uint, uint> _setExecutionState;
    private double _lastReset = double.NegativeInfinity;
    private bool _awake;

    public ScreenAwake()
    {
        if (OperatingSystem.IsWindows())
        {
            if (NativeLibrary.TryLoad("kernel32.dll", out var kernel) && NativeLibrary.TryGetExport(kernel, "SetThreadExecutionState", out var set))
                _setExecutionState = (delegate* unmanaged[Stdcall]<uint, uint>)set;
        }
        else if (DisplayCheck.XDisplay != 0
            && NativeLibrary.TryLoad("libX11.so.6", out var x11)
            && NativeLibrary.TryGetExport(x11, "XResetScreenSaver", out var reset)
            && NativeLibrary.TryGetExport(x11, "XFlush", out var flush))
        {
            _resetScreenSaver = (delegate* unmanaged[Cdecl]<nint, int>)reset;
            _flush = (delegate* unmanaged[Cdecl]<nint, int>)flush;
        }
    }

    /// <summary>Called once per frame with the game's wish and the real time in seconds.</summary>
    public void Update(bool keepAwake, double now)
    {
        if (_setExecutionState is not null)
        {
            if (keepAwake != _awake) _setExecutionState(keepAwake ? Continuous | DisplayRequired : Continuous);
        }
        else if (keepAwake && _resetScreenSaver is not null && now - _lastReset > 30)
        {
            // X has no lasting "stay awake"; resetting its idle timer now and then is what video players do.
            _lastReset = now;
            _resetScreenSaver(DisplayCheck.XDisplay);
            _flush(DisplayCheck.XDisplay);
        }
        _awake = keepAwake;
    }

    public void Release()
    {
        if (_setExecutionState is not null && _awake) _setExecutionState(Continuous);
        _awake = false;
    }
}
