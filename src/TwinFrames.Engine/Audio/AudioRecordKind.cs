namespace TwinFrames.Engine.Audio;

public enum AudioRecordKind
{
    /// <summary>A source's own clip started from its beginning (replacing what its voice played).</summary>
    Play,

    /// <summary>A clip played once on top of whatever the source plays.</summary>
    OneShot,

    /// <summary>A source's own clip was stopped.</summary>
    Stop,

    /// <summary>A group's volume changed.</summary>
    GroupVolume,
}
