namespace TwinFrames.Engine.UI;

/// <summary>Told when a pointer went down and came up on its element.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
