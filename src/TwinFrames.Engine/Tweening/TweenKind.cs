namespace TwinFrames.Engine.Tweening;

internal enum TweenKind
{
    Move,
    Scale,
    Rotate,
    PunchScale,
}
