namespace TwinFrames.Engine.UI;

/// <summary>Told when a pointer that went down on its element comes up, wherever it is then.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
