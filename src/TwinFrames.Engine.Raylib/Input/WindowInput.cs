using System.Numerics;
using Raylib_cs;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Input;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Raylib.Drawing;
using static Raylib_cs.Raylib;

namespace TwinFrames.Engine.Raylib.Input;

/// <summary>
/// The window's input queue: the mouse as pointer 0 in virtual-screen pixels (a press in the black
/// bars hits nothing), wheel notches at the pointer, and the keys the game knows. A script's input
/// is queued here too, so it travels the same path as the player's.
/// </summary>
internal sealed class WindowInput : IInputSource, IInputSink
{
    private const int LeftButton = 0;

    // GLFW's fourth button is the mouse's back button.
    private const int BackButton = 3;

    private readonly List<InputEvent> _queue = [];
    private readonly List<PointerRecord> _records = [];
    private readonly List<(KeyboardKey Raylib, Key Key)> _held = [];
    private readonly List<Key> _releaseNextFrame = [];
    private Vector2 _pointer;
    private bool _pressed;
    private bool _swallowed;
    private bool _hooked;

    /// <summary>Set by F11: the host switches between a window and full screen.</summary>
    public bool FullScreenRequested { get; set; }

    public void Start()
    {
        _hooked = GlfwHooks.TryInstall(_records, out var failure);
        if (!_hooked) Log.Info($"Mouse buttons are read once per frame, so a press and release between two frames may be lost: {failure}");
        _pointer = Letterbox.For(GetScreenWidth(), GetScreenHeight()).WindowToVirtual(GetMousePosition());
    }

    public void Stop() => GlfwHooks.Uninstall();

    public void Enqueue(InputEvent e) => _queue.Add(e);

    public void Poll(List<InputEvent> events)
    {
        events.AddRange(_queue);
        _queue.Clear();
    }

    /// <summary>Turns what the window saw since the last frame into input events.</summary>
    public void Gather()
    {
        var box = Letterbox.For(GetScreenWidth(), GetScreenHeight());
        if (!_hooked) PollButtons();
        foreach (var record in _records) Apply(record, box);
        _records.Clear();
        MoveTo(box.WindowToVirtual(GetMousePosition()));
        GatherKeys();
    }

    private void PollButtons()
    {
        var position = GetMousePosition();
        if (IsMouseButtonPressed(MouseButton.Left)) _records.Add(new PointerRecord(PointerRecordKind.ButtonDown, position, LeftButton));
        if (IsMouseButtonReleased(MouseButton.Left)) _records.Add(new PointerRecord(PointerRecordKind.ButtonUp, position, LeftButton));
        if (IsMouseButtonPressed(MouseButton.Side)) _records.Add(new PointerRecord(PointerRecordKind.ButtonDown, position, BackButton));
        var wheel = GetMouseWheelMove();
        if (wheel != 0) _records.Add(new PointerRecord(PointerRecordKind.Wheel, position, Notches: wheel));
    }

    private void Apply(PointerRecord record, Letterbox box)
    {
        var position = box.WindowToVirtual(record.Window);
        switch (record.Kind)
        {
            case PointerRecordKind.Wheel:
                if (!Letterbox.OnScreen(position)) return;
                MoveTo(position);
                _queue.Add(InputEvent.WheelAt(record.Notches, position.X, position.Y));
                return;
            case PointerRecordKind.ButtonDown when record.Button == BackButton:
                _queue.Add(InputEvent.KeyPress(Key.Escape));
                _releaseNextFrame.Add(Key.Escape);
                return;
            case PointerRecordKind.ButtonDown when record.Button == LeftButton:
                MoveTo(position);
                if (_pressed) return;
                if (!Letterbox.OnScreen(position))
                {
                    _swallowed = true;
                    return;
                }
                _pressed = true;
                _queue.Add(InputEvent.Down(position.X, position.Y));
                return;
            case PointerRecordKind.ButtonUp when record.Button == LeftButton:
                MoveTo(position);
                if (_swallowed)
                {
                    _swallowed = false;
                    return;
                }
                if (!_pressed) return;
                _pressed = false;
                _queue.Add(InputEvent.Up(position.X, position.Y));
                return;
        }
    }

    private void MoveTo(Vector2 position)
    {
        if (Vector2.DistanceSquared(position, _pointer) < 1e-6f) return;
        _pointer = position;
        _queue.Add(InputEvent.Move(position.X, position.Y));
    }

    private void GatherKeys()
    {
        foreach (var key in _releaseNextFrame) _queue.Add(InputEvent.KeyRelease(key));
        _releaseNextFrame.Clear();
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (IsKeyDown(_held[i].Raylib)) continue;
            _queue.Add(InputEvent.KeyRelease(_held[i].Key));
            _held.RemoveAt(i);
        }

        int code;
        while ((code = GetKeyPressed()) != 0)
        {
            var raylibKey = (KeyboardKey)code;
            var key = raylibKey switch
            {
                KeyboardKey.Escape or KeyboardKey.Back => Key.Escape,
                KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
                KeyboardKey.Space => Key.Space,
                KeyboardKey.Tab => Key.Tab,
                KeyboardKey.Up => Key.Up,
                KeyboardKey.Down => Key.Down,
                KeyboardKey.Left => Key.Left,
                KeyboardKey.Right => Key.Right,
                KeyboardKey.LeftShift or KeyboardKey.RightShift => Key.Shift,
                KeyboardKey.F11 => Key.F11,
                _ => Key.None,
            };
            if (key == Key.None) continue;
            if (key == Key.F11) FullScreenRequested = true;
            _queue.Add(InputEvent.KeyPress(key));
            _held.Add((raylibKey, key));
        }

        // Plus and minus come as characters, so that they work on any keyboard layout and on the keypad.
        int character;
        while ((character = GetCharPressed()) != 0)
        {
            var key = character switch
            {
                '+' or '=' => Key.Plus,
                '-' => Key.Minus,
                _ => Key.None,
            };
            if (key == Key.None) continue;
            _queue.Add(InputEvent.KeyPress(key));
            _releaseNextFrame.Add(key);
        }
    }
}
