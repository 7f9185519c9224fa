using System.Numerics;

namespace TwinFrames.Engine.Rendering;

/// <summary>
/// The world's cameras, renderers and sprite masks; turns them into the camera passes of a frame's
/// draw list. Each enabled camera on an active object adds one pass, lowest <see cref="Camera.Depth"/>
/// first; a pass holds the renderers on the layers the camera sees, back to front, minus those wholly
/// outside its view. The sorted lists are kept between frames, so a steady scene draws without allocating.
/// </summary>
public sealed class Graphics
{
    private static readonly CameraComparer CameraOrder = new();
    private static readonly RendererComparer RendererOrder = new();

    private readonly World _world;
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<SpriteMask> _masks = [];
    private readonly RenderContext _context = new();
    private bool _camerasDirty;
    private bool _renderersDirty;

    internal Graphics(World world) => _world = world;

    /// <summary>The enabled cameras on active objects, in drawing order.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortIfChanged();
            return _cameras;
        }
    }

    /// <summary>The enabled renderers on active objects, back to front.</summary>
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            SortIfChanged();
            return _renderers;
        }
    }

    /// <summary>The first enabled camera (in creation order) whose object is tagged "MainCamera": the interface camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                var camera = _cameras[i];
                if (!camera.CompareTag(Camera.MainCameraTag) || !camera.IsActiveAndEnabled) continue;
                if (first is null || camera.CreationOrder < first.CreationOrder) first = camera;
            }
            return first;
        }
    }

    /// <summary>Adds one pass per enabled camera, in depth order.</summary>
    internal void DrawCameras(DrawList frame)
    {
        _ = _world;
        SortIfChanged();
        for (var c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            var rect = camera.PixelRect;
            var size = camera.OrthographicSize;
            if (!camera.IsActiveAndEnabled || rect.Width <= 0 || rect.Height <= 0 || !(size > 0)) continue;
            var position = camera.Transform.Position;
            var pass = frame.AddPass(rect, camera.ClearColor, new Vector2(position.X, position.Y), size);
            _context.Begin(this, frame, pass, camera);
            for (var r = 0; r < _renderers.Count; r++)
            {
                var renderer = _renderers[r];
                if (renderer.IsActiveAndEnabled && camera.Sees(renderer.GameObject.Layer)) renderer.Draw(_context);
            }
        }
    }

    internal SpriteMask? MaskSeenBy(Camera camera)
    {
        SpriteMask? first = null;
        for (var i = 0; i < _masks.Count; i++)
        {
            var mask = _masks[i];
            if (mask.Sprite is null || !mask.IsActiveAndEnabled || !camera.Sees(mask.GameObject.Layer)) continue;
            if (first is null || mask.CreationOrder < first.CreationOrder) first = mask;
        }
        return first;
    }

    internal void Add(Camera camera)
    {
        _cameras.Add(camera);
        _camerasDirty = true;
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void CamerasChanged() => _camerasDirty = true;

    internal void Add(Renderer renderer)
    {
        _renderers.Add(renderer);
        _renderersDirty = true;
    }

    // Removing keeps the others in order, so nothing needs sorting.
    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);

    internal void RenderersChanged() => _renderersDirty = true;

    internal void Add(SpriteMask mask) => _masks.Add(mask);

    internal void Remove(SpriteMask mask) => _masks.Remove(mask);

    private void SortIfChanged()
    {
        if (_camerasDirty)
        {
            _cameras.Sort(CameraOrder);
            _camerasDirty = false;
        }
        if (_renderersDirty)
        {
            _renderers.Sort(RendererOrder);
            _renderersDirty = false;
        }
    }

    private sealed class CameraComparer : IComparer<Camera>
    {
        public int Compare(Camera? x, Camera? y)
        {
            var byDepth = x!.Depth.CompareTo(y!.Depth);
            return byDepth != 0 ? byDepth : x.CreationOrder.CompareTo(y.CreationOrder);
        }
    }

    private sealed class RendererComparer : IComparer<Renderer>
    {
        public int Compare(Renderer? x, Renderer? y)
        {
            var bySorting = x!.SortingOrder.CompareTo(y!.SortingOrder);
            return bySorting != 0 ? bySorting : x.CreationOrder.CompareTo(y.CreationOrder);
        }
    }
}
