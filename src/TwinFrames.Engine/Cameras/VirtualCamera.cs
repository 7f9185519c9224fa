using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Engine.Cameras;

/// <summary>
/// Drives the camera on its parent object. Every late update it takes its own world position, lets the
/// <see cref="Confiner2D"/> on its object or nearest ancestor correct it, then gives the camera its
/// <see cref="OrthographicSize"/> and moves the camera's object to the corrected position (z kept).
/// Keep it at its camera's origin: it moves with the camera, so an offset would be applied again every frame.
/// </summary>
public sealed class VirtualCamera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The result of the last late update.</summary>
    [field: NotCopied]
    public CameraState State { get; private set; }

    /// <summary>The camera on the parent object, or null.</summary>
    public Camera? Camera => Transform.Parent?.GameObject.GetComponent<Camera>();

    protected internal override void LateUpdate() => Settle();

    /// <summary>Computes the state and moves the camera now.</summary>
    internal void Settle()
    {
        var raw = Transform.Position;
        var camera = Camera;
        var aspect = camera?.Aspect ?? (float)DrawList.VirtualWidth / DrawList.VirtualHeight;
        var confiner = GetComponentInParent<Confiner2D>();
        var corrected = confiner is { IsActiveAndEnabled: true } ? confiner.Confine(this, raw, OrthographicSize, aspect) : raw;
        State = new CameraState(raw, corrected);
        if (camera is null) return;

        camera.OrthographicSize = OrthographicSize;
        var current = camera.Transform.Position;
        if (current.X != corrected.X || current.Y != corrected.Y)
            camera.Transform.Position = new Vector3(corrected.X, corrected.Y, current.Z);
    }
}
