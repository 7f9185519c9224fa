using System.Numerics;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Input;

/// <summary>
/// The input state of the current frame, built from the frame's queue of input events: touches, the primary
/// pointer and keys. Pointer 0 is the primary pointer (the left mouse button); while it is held it is also
/// touch 0. Other pointer ids are further fingers.
/// <para>
/// Each pointer and each key changes state at most once per frame: a release that follows a press of the same
/// pointer in one frame's queue (a quick click between two frames) waits, with everything after it, for the next
/// frame, so the game always sees a frame in which the pointer is pressed and a later one in which it is released.
/// </para>
/// <para>
/// A desktop has no second finger, so a wheel notch (and <see cref="Key.Plus"/> / <see cref="Key.Minus"/>, at the
/// screen centre) becomes a two-finger pinch: fingers <see cref="PinchFingerA"/> and <see cref="PinchFingerB"/> go
/// down around the pointer, move apart (positive notches, zoom in) or together over
/// <see cref="PinchMoveFrames"/> frames, each by <see cref="PinchTravelPerNotch"/> pixels per notch, then lift.
/// Like any touch they also press and release the interface element under them.
/// </para>
/// <para>
/// An overlay that must have the input to itself (a full-screen video, say) takes it with <see cref="Capture"/>:
/// until the capture is disposed, the queries above see no touches, no presses or releases, no keys, and a
/// pointer that stands where it was, while the interface event system still delivers every pointer event. A
/// pointer or key that is down at any moment of a capture stays hidden until it is released, so the game never
/// sees the end of a gesture whose start it missed.
/// </para>
/// </summary>
public sealed class InputSystem
{
    public const int PrimaryPointer = 0;

    public const int PinchFingerA = 1001;
    public const int PinchFingerB = 1002;

    /// <summary>How far each pinch finger travels per notch; far more than the 10 pixels a tap may move.</summary>
    public const float PinchTravelPerNotch = 30f;

    public const int PinchMoveFrames = 6;

    /// <summary>Half the distance between the pinch fingers when they are closest.</summary>
    public const float PinchNearHalfSpan = 60f;

    // Smaller wheel amounts (touchpads) wait until they add up, so that no finger ever moves less than a tap allows.
    private const float MinimumPinchNotches = 0.5f;

    // Larger amounts are split over several pinches, so that the fingers stay near the pointer.
    private const float MaximumPinchNotches = 3f;

    private const int PinchIdle = -1;
    private const int PinchLifted = PinchMoveFrames + 1;

    private static readonly int KeyCount = MaxKey() + 1;

    private readonly List<InputEvent> _polled = [];
    private readonly List<InputEvent> _backlog = [];
    private readonly List<InputEvent> _frameEvents = [];
    private readonly List<PointerState> _pointers = [];
    private readonly Stack<PointerState> _spare = new();
    private readonly List<Touch> _touches = [];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly bool[] _keyHidden = new bool[KeyCount];
    private readonly World _world;

    private float _pendingNotches;
    private Vector2 _pendingCentre;
    private int _pinchStage = PinchIdle;
    private float _pinchNotches;
    private Vector2 _pinchCentre;
    private bool _pointerPressed;
    private bool _pointerReleased;
    private Vector2 _pointerPosition;
    private Vector2 _capturedPointerPosition;
    private int _captures;

    internal InputSystem(World world) => _world = world;

    /// <summary>The centre of the virtual screen, where the zoom keys pinch.</summary>
    public static Vector2 ScreenCentre => new(DrawList.VirtualWidth / 2f, DrawList.VirtualHeight / 2f);

    /// <summary>Fingers of this frame, the primary pointer first while it is held, then in the order they went down. A finger that lifted this frame is still listed, as <see cref="TouchPhase.Ended"/>.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Where the primary pointer is (or was last), in virtual-screen pixels, origin bottom-left, y up; while captured, where it was when the capture began.</summary>
    public Vector2 PointerPosition => IsCaptured ? _capturedPointerPosition : _pointerPosition;

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerPressed => _pointerPressed && !PrimaryHidden;

    /// <summary>The primary pointer is down (including the frame it went down, not the frame it came up).</summary>
    public bool PointerHeld => Find(PrimaryPointer) is { Held: true, Hidden: false };

    /// <summary>The primary pointer came up this frame.</summary>
    public bool PointerReleased => _pointerReleased && !PrimaryHidden;

    /// <summary>True while an overlay holds the input (see <see cref="Capture"/>).</summary>
    public bool IsCaptured => _captures > 0;

    /// <summary>A wheel or key pinch is running or waiting to start.</summary>
    public bool IsPinching => _pinchStage != PinchIdle || MathF.Abs(_pendingNotches) >= MinimumPinchNotches;

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _keyDown[(int)key] && !_keyHidden[(int)key];

    /// <summary>The key went down this frame, even while an overlay holds the input (for the interface's own keys).</summary>
    internal bool KeyWentDown(Key key) => _keyDown[(int)key];

    /// <summary>The key is held, even while an overlay holds the input.</summary>
    internal bool KeyHeld(Key key) => _keyHeld[(int)key];

    /// <summary>The key is held.</summary>
    public bool GetKey(Key key) => _keyHeld[(int)key] && !_keyHidden[(int)key];

    /// <summary>The key came up this frame.</summary>
    public bool GetKeyUp(Key key) => _keyUp[(int)key] && !_keyHidden[(int)key];

    /// <summary>
    /// Hides the input from the queries of this class, from now until the returned handle is disposed; the
    /// interface event system goes on delivering pointer events. Captures nest: the input comes back when the
    /// last one is disposed.
    /// </summary>
    public IDisposable Capture()
    {
        if (_captures++ == 0) _capturedPointerPosition = _pointerPosition;
        HideCurrent();
        BuildTouches();
        return new CaptureHandle(this);
    }

    /// <summary>The pointer events of this frame, in order, pinch fingers included; what the event system delivers.</summary>
    internal List<InputEvent> FrameEvents => _frameEvents;

    /// <summary>Reads this frame's events from the source.</summary>
    internal void BeginFrame(IInputSource? source)
    {
        _ = _world;
        ResetFrame();
        AdvancePinch();

        _polled.Clear();
        source?.Poll(_polled);
        _backlog.AddRange(_polled);

        var consumed = 0;
        while (consumed < _backlog.Count)
        {
            var e = _backlog[consumed];
            if (IsSecondTransition(e)) break;
            Apply(e);
            consumed++;
        }
        _backlog.RemoveRange(0, consumed);

        if (IsCaptured) HideCurrent();
        BuildTouches();
    }

    private void ResetFrame()
    {
        _frameEvents.Clear();
        _pointerPressed = false;
        _pointerReleased = false;
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        for (var i = 0; i < KeyCount; i++)
        {
            if (!_keyHeld[i]) _keyHidden[i] = false;
        }
        for (var i = _pointers.Count - 1; i >= 0; i--)
        {
            var state = _pointers[i];
            if (state.ReleasedThisFrame)
            {
                _pointers.RemoveAt(i);
                _spare.Push(state);
                continue;
            }
            state.PreviousPosition = state.Position;
            state.PressedThisFrame = false;
        }
    }

    private bool IsSecondTransition(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                return Find(e.PointerId) is { } down && (down.PressedThisFrame || down.ReleasedThisFrame);
            case InputEventKind.PointerUp:
                return Find(e.PointerId) is { PressedThisFrame: true };
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                return IsKnown(e.Key) && (_keyDown[(int)e.Key] || _keyUp[(int)e.Key]);
            default:
                return false;
        }
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                PointerDown(e);
                break;
            case InputEventKind.PointerMove:
                PointerMove(e);
                break;
            case InputEventKind.PointerUp:
                PointerUp(e);
                break;
            case InputEventKind.Wheel:
                if (e.Wheel == 0 || !float.IsFinite(e.Wheel)) break;
                if (Find(PrimaryPointer) is not { Held: true }) _pointerPosition = e.Position;
                AddPinch(e.Wheel, e.Position);
                break;
            case InputEventKind.KeyDown:
                if (!IsKnown(e.Key) || _keyHeld[(int)e.Key]) break;
                _keyHeld[(int)e.Key] = true;
                _keyDown[(int)e.Key] = true;
                if (e.Key == Key.Plus) AddPinch(1, ScreenCentre);
                else if (e.Key == Key.Minus) AddPinch(-1, ScreenCentre);
                break;
            case InputEventKind.KeyUp:
                if (!IsKnown(e.Key) || !_keyHeld[(int)e.Key]) break;
                _keyHeld[(int)e.Key] = false;
                _keyUp[(int)e.Key] = true;
                break;
        }
    }

    private void PointerDown(in InputEvent e)
    {
        if (e.PointerId == PrimaryPointer) _pointerPosition = e.Position;
        var state = Find(e.PointerId);
        if (state is not null)
        {
            // Already down: a source that repeats itself; only the position is news.
            state.Position = e.Position;
            return;
        }

        state = _spare.Count > 0 ? _spare.Pop() : new PointerState();
        state.Id = e.PointerId;
        state.Position = e.Position;
        state.PreviousPosition = e.Position;
        state.Held = true;
        state.PressedThisFrame = true;
        state.ReleasedThisFrame = false;
        state.Hidden = false;
        if (e.PointerId == PrimaryPointer)
        {
            _pointers.Insert(0, state);
            _pointerPressed = true;
        }
        else
        {
            _pointers.Add(state);
        }
        _frameEvents.Add(e);
    }

    private void PointerMove(in InputEvent e)
    {
        if (e.PointerId == PrimaryPointer) _pointerPosition = e.Position;
        if (Find(e.PointerId) is not { Held: true } state) return;
        state.Position = e.Position;
        _frameEvents.Add(e);
    }

    private void PointerUp(in InputEvent e)
    {
        if (e.PointerId == PrimaryPointer) _pointerPosition = e.Position;
        if (Find(e.PointerId) is not { Held: true } state) return;
        state.Position = e.Position;
        state.Held = false;
        state.ReleasedThisFrame = true;
        if (e.PointerId == PrimaryPointer) _pointerReleased = true;
        _frameEvents.Add(e);
    }

    private void AddPinch(float notches, Vector2 centre)
    {
        _pendingNotches += notches;
        _pendingCentre = centre;
        if (_pinchStage == PinchIdle) TryStartPinch();
    }

    private void AdvancePinch()
    {
        if (_pinchStage == PinchLifted)
        {
            _pinchStage = PinchIdle;
        }
        else if (_pinchStage != PinchIdle)
        {
            _pinchStage++;
            if (_pinchStage <= PinchMoveFrames)
            {
                EmitPinch(InputEventKind.PointerMove, (float)_pinchStage / PinchMoveFrames);
            }
            else
            {
                EmitPinch(InputEventKind.PointerUp, 1f);
            }
            return;
        }
        TryStartPinch();
    }

    private void TryStartPinch()
    {
        if (MathF.Abs(_pendingNotches) < MinimumPinchNotches) return;
        _pinchNotches = Math.Clamp(_pendingNotches, -MaximumPinchNotches, MaximumPinchNotches);
        _pendingNotches -= _pinchNotches;
        _pinchCentre = _pendingCentre;
        _pinchStage = 0;
        EmitPinch(InputEventKind.PointerDown, 0f);
    }

    private void EmitPinch(InputEventKind kind, float progress)
    {
        var travel = PinchTravelPerNotch * MathF.Abs(_pinchNotches);
        var (from, to) = _pinchNotches > 0
            ? (PinchNearHalfSpan, PinchNearHalfSpan + travel)
            : (PinchNearHalfSpan + travel, PinchNearHalfSpan);
        var half = from + (to - from) * progress;
        Apply(new InputEvent(kind, _pinchCentre - new Vector2(half, 0), PinchFingerA));
        Apply(new InputEvent(kind, _pinchCentre + new Vector2(half, 0), PinchFingerB));
    }

    // Everything down now, or changing this frame, belongs to the capture until it is released.
    private void HideCurrent()
    {
        foreach (var state in _pointers) state.Hidden = true;
        for (var i = 0; i < KeyCount; i++)
        {
            if (_keyHeld[i] || _keyDown[i] || _keyUp[i]) _keyHidden[i] = true;
        }
    }

    private void EndCapture() => _captures--;

    private bool PrimaryHidden => Find(PrimaryPointer) is { Hidden: true };

    private void BuildTouches()
    {
        _touches.Clear();
        foreach (var state in _pointers)
        {
            if (state.Hidden) continue;
            var delta = state.Position - state.PreviousPosition;
            var phase = state.PressedThisFrame ? TouchPhase.Began
                : state.ReleasedThisFrame ? TouchPhase.Ended
                : delta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            _touches.Add(new Touch(state.Id, state.Position, delta, phase));
        }
    }

    private PointerState? Find(int id)
    {
        foreach (var state in _pointers)
        {
            if (state.Id == id) return state;
        }
        return null;
    }

    private static bool IsKnown(Key key) => key > Key.None && (int)key < KeyCount;

    private static int MaxKey()
    {
        var max = 0;
        foreach (var key in Enum.GetValues<Key>()) max = Math.Max(max, (int)key);
        return max;
    }

    private sealed class PointerState
    {
        public int Id;
        public Vector2 Position;
        public Vector2 PreviousPosition;
        public bool Held;
        public bool PressedThisFrame;
        public bool ReleasedThisFrame;
        public bool Hidden;
    }

    private sealed class CaptureHandle(InputSystem owner) : IDisposable
    {
        private InputSystem? _owner = owner;

        public void Dispose()
        {
            _owner?.EndCapture();
            _owner = null;
        }
    }
}
