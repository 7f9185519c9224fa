namespace TwinFrames.Engine.Objects;

/// <summary>Field values that must be copied, not shared, when a template is copied (events with listeners, for example).</summary>
public interface ICopyable
{
    object CopyFor(CopyMap map);
}
