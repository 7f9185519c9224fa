namespace TwinFrames.Engine.UI;

/// <summary>Marks components that take pointer events from the event system.</summary>
public interface IEventSystemHandler
{
}
