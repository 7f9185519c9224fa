namespace TwinFrames.Engine.Audio;

/// <summary>
/// One thing the audio system told the backend, as kept in <see cref="AudioSystem.History"/>.
/// <see cref="Volume"/> is the source's own volume factor for plays (the group's volume is applied on
/// top), and the group's volume factor for <see cref="AudioRecordKind.GroupVolume"/>.
/// </summary>
public readonly record struct AudioRecord(long Frame, AudioRecordKind Kind, string Group, float Volume, AudioClip? Clip = null, int Voice = 0, bool Loop = false)
{
    public override string ToString() => Kind switch
    {
        AudioRecordKind.GroupVolume => $"#{Frame} {Group} volume {Volume}",
        AudioRecordKind.Stop => $"#{Frame} stop voice {Voice}",
        _ => $"#{Frame} {Kind} '{Clip?.Name}' on {Group} at {Volume}{(Loop ? " looping" : "")} (voice {Voice})",
    };
}
