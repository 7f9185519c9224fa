namespace TwinFrames.Engine.UI;

/// <summary>Told when a pointer goes down on its element (or one below it that does not handle presses).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
