using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game;

/// <summary>Fits the picture camera on its parent object to the screen rectangle of a panel, once, when it starts.</summary>
public sealed class CameraImage : Component
{
    public GameObject? Panelfit;
    public Camera? cam;

    private readonly Vector3[] _corners = new Vector3[4];

    protected override void Start()
    {
        cam = Transform.Parent?.GameObject.GetComponent<Camera>();
        if (cam is null || Panelfit?.RectTransform is not { } rect || Camera.Main is not { } main) return;
        rect.GetWorldCorners(_corners);
        var bottomLeft = main.WorldToScreenPoint(_corners[0]);
        var topRight = main.WorldToScreenPoint(_corners[2]);
        cam.PixelRect = new RectF(bottomLeft.X, bottomLeft.Y, topRight.X - bottomLeft.X, topRight.Y - bottomLeft.Y);
    }
}
