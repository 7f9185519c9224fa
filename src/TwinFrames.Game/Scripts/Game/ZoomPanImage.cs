using System.Numerics;
using TwinFrames.Engine.Cameras;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Rendering;

namespace TwinFrames.Game.Game;

/// <summary>
/// Zooms both pictures with a two-finger pinch and pans both with a one-finger drag, always by the same
/// amount, so the two pictures keep showing the same part of the scene. The view never leaves the picture
/// (the confiner holds it). It also reports the tutorial's zoom and pan exercises as done.
/// </summary>
public sealed class ZoomPanImage : Component
{
    public VirtualCamera? virtualCamera1;
    public VirtualCamera? virtualCamera2;
    public ImagePanel? ImagePanel1;
    public ImagePanel? ImagePanel2;
    public GameManager? gameManager;
    public Vector3 hit_position;
    public Vector3 camera_position1;
    public Vector3 camera_position2;
    public float maxZoom = 8;
    public float minZoom = 4;
    public float orthoZoomSpeed = 0.008f;
    public bool isZoom;
    public bool beginPan;
    public Camera? cam1;
    public Camera? cam2;
    public bool TutorialZoom;
    public bool TutorialPan;
    public Confiner2D? virtualCameraConfiner;

    /// <summary>How long the view takes back to the full picture: short enough to be over before a tap lands.</summary>
    public float resetSeconds = 0.25f;

    private float _resetFrom;
    private float _resetElapsed = -1;

    protected override void Start()
    {
        if (virtualCamera1 is null || virtualCamera2 is null) return;
        maxZoom = virtualCamera1.OrthographicSize;
        minZoom = maxZoom * 0.5f;
        cam1 = virtualCamera1.Camera;
        cam2 = virtualCamera2.Camera;
        if (cam1 is not null) camera_position1 = cam1.Transform.Position;
        if (cam2 is not null) camera_position2 = cam2.Transform.Position;
        gameManager = GetComponent<GameManager>();
        virtualCameraConfiner = virtualCamera1.GetComponentInParent<Confiner2D>();
    }

    protected override void Update()
    {
        StepReset();
        if (gameManager is null || gameManager.EstadoJuego is not (enmEstadoJuego.Activo or enmEstadoJuego.Tutorial)) return;
        var input = World.Input;
        if (input.TouchCount == 2)
        {
            if (!PanelPressed) return;
            isZoom = true;
            var touch0 = input.GetTouch(0);
            var touch1 = input.GetTouch(1);
            var previous0 = touch0.Position - touch0.DeltaPosition;
            var previous1 = touch1.Position - touch1.DeltaPosition;
            var increment = (Vector2.Distance(previous0, previous1) - Vector2.Distance(touch0.Position, touch1.Position)) * orthoZoomSpeed;
            if (TutorialZoom) gameManager.tutorialMenu?.HideZoomHelp();
            if (increment != 0) ZoomScreen(increment);
            return;
        }

        if (isZoom)
        {
            isZoom = false;
            hit_position = new Vector3(input.PointerPosition, 0);
            if (cam1 is not null) camera_position1 = cam1.Transform.Position;
            if (cam2 is not null) camera_position2 = cam2.Transform.Position;
            if (TutorialZoom)
            {
                gameManager.SetTutorial();
                TutorialZoom = false;
            }
        }

        if (input.PointerPressed)
        {
            if (!PanelPressed) return;
            hit_position = new Vector3(input.PointerPosition, 0);
            if (cam1 is not null) camera_position1 = cam1.Transform.Position;
            if (cam2 is not null) camera_position2 = cam2.Transform.Position;
            beginPan = true;
            if (TutorialPan) gameManager.tutorialMenu?.HidePanHelp();
        }

        if (beginPan && input.PointerHeld) LeftMouseDrag();

        if (input.PointerReleased)
        {
            if (virtualCamera1 is not null && virtualCameraConfiner is not null && virtualCameraConfiner.CameraWasDisplaced(virtualCamera1))
                virtualCamera1.Transform.Position = virtualCamera1.State.CorrectedPosition;
            beginPan = false;
            if (TutorialPan)
            {
                gameManager.SetTutorial();
                TutorialPan = false;
            }
        }
    }

    private bool PanelPressed => ImagePanel1 is { isClicked: true } || ImagePanel2 is { isClicked: true };

    private void LeftMouseDrag()
    {
        if (cam1 is null || cam2 is null) return;
        var a = cam1.ScreenToWorldPoint(new Vector3(World.Input.PointerPosition, 0));
        var b = cam1.ScreenToWorldPoint(hit_position);
        var offset = a - b;
        offset.Z = 0;
        cam1.Transform.Position = camera_position1 - offset;
        cam2.Transform.Position = camera_position2 - offset;
    }

    private void ZoomScreen(float increment)
    {
        if (virtualCamera1 is null || virtualCamera2 is null) return;
        _resetElapsed = -1;
        var v = virtualCamera1.OrthographicSize + increment;
        if (v > maxZoom) v = maxZoom;
        if (v < minZoom) v = minZoom;
        virtualCamera1.OrthographicSize = v;
        virtualCamera2.OrthographicSize = v;
    }

    /// <summary>Back to the full picture, in a quick eased move rather than a jump.</summary>
    public void ResetZoom()
    {
        if (virtualCamera1 is null || virtualCamera2 is null) return;
        if (virtualCamera1.OrthographicSize >= maxZoom || resetSeconds <= 0)
        {
            SetSize(maxZoom);
            _resetElapsed = -1;
            return;
        }
        _resetFrom = virtualCamera1.OrthographicSize;
        _resetElapsed = 0;
    }

    /// <summary>The view is on its way back to the full picture.</summary>
    public bool IsResetting => _resetElapsed >= 0;

    private void StepReset()
    {
        if (_resetElapsed < 0) return;
        _resetElapsed += World.Time.DeltaTime;
        var t = MathF.Min(_resetElapsed / resetSeconds, 1);
        var eased = 1 - (1 - t) * (1 - t) * (1 - t);
        SetSize(_resetFrom + (maxZoom - _resetFrom) * eased);
        if (t >= 1) _resetElapsed = -1;
    }

    private void SetSize(float size)
    {
        if (virtualCamera1 is null || virtualCamera2 is null) return;
        virtualCamera1.OrthographicSize = size;
        virtualCamera2.OrthographicSize = size;
    }

    public void SetPanTutorial()
    {
        if (virtualCamera1 is null || virtualCamera2 is null) return;
        _resetElapsed = -1;
        if (virtualCamera1.OrthographicSize >= maxZoom - 0.3f)
        {
            virtualCamera1.OrthographicSize = minZoom;
            virtualCamera2.OrthographicSize = minZoom;
        }
        TutorialPan = true;
    }
}
