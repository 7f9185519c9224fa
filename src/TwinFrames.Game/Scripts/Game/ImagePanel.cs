using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.UI;

namespace TwinFrames.Game.Game;

/// <summary>
/// The transparent panel over one picture: a press and release at most 10 pixels apart is a tap on that
/// picture; anything longer is a drag and only pans. It also tells the zoom-and-pan controller whether a
/// gesture began on a picture.
/// </summary>
public sealed class ImagePanel : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private const float TapTolerance = 10f;

    public bool isClicked;
    public int ImageNumber = 1;
    public GameEvent<ClickImageEventArgs> onClick = new();

    public void OnPointerDown(PointerEventData eventData) => isClicked = true;

    public void OnPointerUp(PointerEventData eventData) => isClicked = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Vector2.Distance(eventData.PressPosition, eventData.Position) > TapTolerance) return;
        onClick.Invoke(new ClickImageEventArgs(eventData.Position, ImageNumber));
    }
}
