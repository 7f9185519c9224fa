using System.Numerics;

namespace TwinFrames.Engine.Raylib.Input;

/// <summary>A mouse button or wheel event as the window reported it, in window pixels.</summary>
internal readonly record struct PointerRecord(PointerRecordKind Kind, Vector2 Window, int Button = 0, float Notches = 0);
