using System.Numerics;

namespace TwinFrames.Engine.Input;

/// <summary>
/// One finger in this frame. <see cref="DeltaPosition"/> is the movement since the previous frame (since the
/// press for a touch that began this frame), so the previous position is <see cref="Position"/> minus it.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
