namespace TwinFrames.Engine.Tweening;

/// <summary>What a tween does when it reaches its end.</summary>
public enum LoopType
{
    /// <summary>Plays once and ends at its target.</summary>
    None,

    /// <summary>Starts again from the beginning: each play goes from the start value to the target.</summary>
    Loop,

    /// <summary>Goes to the target and back: each leg counts as one play.</summary>
    PingPong,
}
