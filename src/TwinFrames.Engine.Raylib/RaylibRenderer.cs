using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TwinFrames.Engine.Platform;
using TwinFrames.Engine.Raylib.Drawing;
using TwinFrames.Engine.Raylib.Text;
using TwinFrames.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = TwinFrames.Engine.Rendering.Color;
using EngineTexture = TwinFrames.Engine.Rendering.Texture;
using RColor = Raylib_cs.Color;

namespace TwinFrames.Engine.Raylib;

/// <summary>
/// Draws the engine's frames in the desktop window, at the window's real resolution: each camera into
/// its own rectangle of the letterboxed virtual screen, then the interface on top. Plug it into the
/// world's options; it draws once <see cref="WindowHost"/> has opened the window, on the window's thread.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    private readonly TextLayout _layout = new();
    private readonly List<Vector2> _triangles = [];
    private readonly List<Vector2> _linePoints = [];
    private readonly List<Vector2> _lineJoints = [];
    private TextureCache? _textures;
    private MaskShader? _mask;
    private FontLibrary? _fonts;
    private readonly FrameChanges _changes = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<EngineTexture> _ahead = new();
    private readonly Stopwatch _clock = new();
    private readonly List<RectF> _dirty = [];
    private RenderTexture2D _still;
    private bool _stillHolds;
    private bool _stillFailed;
    private RectF _region;
    private bool _inRegion;
    private int _thread = -1;
    private bool _wrongThreadReported;
    private double _frameSeconds;
    private double _nextFrameAt;
    private double _presentedAt;
    private int _screenWidth;
    private int _screenHeight;
    private RectF _clip;

    /// <summary>
    /// The longest the screen is left alone while nothing changes: a window system that lost the
    /// window's pixels (covered, restored) gets them back within this time.
    /// </summary>
    public const double RefreshSeconds = 1.0;

    // The largest share of the window a frame's changes may cover to be drawn again only where they are:
    // beyond it, drawing the whole frame straight into the window costs less than that and the copy.
    private const float MostRedrawn = 0.5f;

    // Changes close together are drawn again as one rectangle, when it draws few pixels more than they
    // cover; each rectangle walks the whole frame again, so there are never more than a few.
    private const int MostRegions = 8;
    private const float RegionSlack = 1024;

    /// <summary>Frames actually drawn and presented since the window opened.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Frames left on screen as they were, nothing having changed.</summary>
    public long IdleFrames { get; private set; }

    /// <summary>
    /// Draws and presents the frame; a frame just like the one on screen is not drawn again, only
    /// the input is polled at the frame rate, so a still screen costs almost nothing and the frame
    /// after a change is presented at once.
    /// </summary>
    public void Render(DrawList frame)
    {
        if (!OnWindowThread()) return;
        UploadOneAhead();
        var now = _clock.Elapsed.TotalSeconds;
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        if (width != _screenWidth || height != _screenHeight || IsWindowResized() || now - _presentedAt >= RefreshSeconds)
        {
            _screenWidth = width;
            _screenHeight = height;
            _changes.Forget();
        }
        if (!_changes.Changed(frame))
        {
            IdleFrames++;
            WaitForNextFrame(now);
            PollInputEvents();
            return;
        }
        Prepare(frame);
        BeginDrawing();
        if (FindDirtyRegions(frame)) DrawThroughStill(frame);
        else
        {
            DrawFrame(frame);
            _stillHolds = false;
        }
        EndDrawing();
        PresentedFrames++;
        _presentedAt = _clock.Elapsed.TotalSeconds;
        _nextFrameAt = _presentedAt + _frameSeconds;
    }

    public void UploadAhead(EngineTexture texture) => _ahead.Enqueue(texture);

    // One texture a frame, so that a still screen never stalls on a whole scene's worth of uploads.
    private void UploadOneAhead()
    {
        while (_ahead.TryDequeue(out var texture))
        {
            if (texture.IsReleased) continue;
            _textures!.Get(texture);
            return;
        }
    }

    private void WaitForNextFrame(double now)
    {
        if (_frameSeconds <= 0) return;
        var wait = _nextFrameAt - now;
        // A frame that came late does not push the ones after it.
        _nextFrameAt = wait > 0 ? _nextFrameAt + _frameSeconds : now + _frameSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    /// <summary>Starts drawing into the window just opened on this thread, at <paramref name="targetFps"/> frames a second (0 for as fast as it can).</summary>
    internal void Attach(FontFaces faces, int targetFps = 60)
    {
        _thread = Environment.CurrentManagedThreadId;
        _frameSeconds = targetFps > 0 ? 1.0 / targetFps : 0;
        _clock.Restart();
        _presentedAt = 0;
        _nextFrameAt = 0;
        _screenWidth = _screenHeight = 0;
        _changes.Forget();
        _stillHolds = false;
        _stillFailed = false;
        _textures = new TextureCache();
        _fonts = new FontLibrary(faces);
    }

    /// <summary>Makes what the first frames do not draw (the hint's mask shader), once the first frame is on screen.</summary>
    internal void PrepareAfterFirstFrame() => _mask ??= new MaskShader();

    /// <summary>Frees every GPU resource; called before the window closes.</summary>
    internal void Detach()
    {
        if (_still.Id != 0) UnloadRenderTexture(_still);
        _still = default;
        _stillHolds = false;
        _textures?.Dispose();
        _mask?.Dispose();
        _fonts?.Dispose();
        _textures = null;
        _mask = null;
        _fonts = null;
        _thread = -1;
    }

    /// <summary>Frees what the frame no longer uses and puts its text's characters in the atlases, once a frame before it is drawn.</summary>
    private void Prepare(DrawList frame)
    {
        var fonts = _fonts!;
        _textures!.Collect();
        foreach (var pass in frame.Cameras) RequireText(pass.Items, fonts);
        RequireText(frame.Interface, fonts);
        fonts.BeginFrame();
    }

    /// <summary>
    /// Draws a frame whose changes are small again only where they are, into the copy of the window's
    /// last frame kept in a texture, and puts that copy on screen: the still pictures and shade around a
    /// pulsing outline are not drawn again every frame. The first such frame draws the whole copy.
    /// </summary>
    private void DrawThroughStill(DrawList frame)
    {
        if (!StillReady())
        {
            DrawFrame(frame);
            _stillHolds = false;
            return;
        }
        BeginTextureMode(_still);
        if (_stillHolds)
        {
            _inRegion = true;
            foreach (var region in _dirty)
            {
                _region = region;
                DrawFrame(frame);
            }
            _inRegion = false;
        }
        else
        {
            DrawFrame(frame);
        }
        EndTextureMode();
        // A text drawn with a borrowed atlas is drawn again whole once its own is there.
        _stillHolds = !_fonts!.Borrowed;
        ShowStill();
    }

    /// <summary>The texture the window's frames are kept in, at the window's size; false when the graphics driver has none to give.</summary>
    private bool StillReady()
    {
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        if (_still.Id != 0 && _still.Texture.Width == width && _still.Texture.Height == height) return true;
        if (_stillFailed || width <= 0 || height <= 0) return false;
        if (_still.Id != 0) UnloadRenderTexture(_still);
        _stillHolds = false;
        _still = LoadRenderTexture(width, height);
        if (!IsRenderTextureValid(_still))
        {
            if (_still.Id != 0) UnloadRenderTexture(_still);
            _still = default;
            _stillFailed = true;
            Log.Warning("The graphics driver gives no texture to keep frames in; every changed frame is drawn whole");
            return false;
        }
        SetTextureFilter(_still.Texture, TextureFilter.Point);
        return true;
    }

    /// <summary>Copies the kept frame into the back buffer pixel for pixel, blending nothing.</summary>
    private void ShowStill()
    {
        EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Texture rows run bottom-up, window rows top-down.
        DrawTextureRec(_still.Texture, new Rectangle(0, 0, _still.Texture.Width, -_still.Texture.Height), Vector2.Zero, new RColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Fills <see cref="_dirty"/> with the window rectangles (whole pixels) where <paramref name="frame"/> differs
    /// from the frame before: the bounds of its changed items and of those they replaced. False when the
    /// frame is to be drawn whole: no frame to compare with, a camera's view moved, or changes too large.
    /// </summary>
    private bool FindDirtyRegions(DrawList frame)
    {
        _dirty.Clear();
        if (!_changes.Comparable) return false;
        var box = Letterbox.For(GetScreenWidth(), GetScreenHeight());
        var screen = Snap(box.ScreenRect);
        for (var i = 0; i < frame.Cameras.Count; i++)
        {
            var change = _changes.CameraChange(i);
            if (change.None) continue;
            if (change.ViewChanged) return false;
            var pass = frame.Cameras[i];
            var rect = Snap(Intersect(box.VirtualToWindow(pass.PixelRect), screen));
            var toWindow = box.CameraToWindow(pass.PixelRect, pass.Position, pass.OrthographicSize);
            AddDirty(CollectionsMarshal.AsSpan(pass.Items), CollectionsMarshal.AsSpan(frame.LinePoints), change.Start, change.Count, toWindow, rect);
            AddDirty(_changes.PreviousItems(i), _changes.PreviousLinePoints, change.Start, change.PreviousCount, toWindow, rect);
        }
        var ui = _changes.InterfaceChange;
        AddDirty(CollectionsMarshal.AsSpan(frame.Interface), CollectionsMarshal.AsSpan(frame.LinePoints), ui.Start, ui.Count, box.InterfaceToWindow, screen);
        AddDirty(_changes.PreviousInterface, _changes.PreviousLinePoints, ui.Start, ui.PreviousCount, box.InterfaceToWindow, screen);

        var area = 0f;
        foreach (var region in _dirty) area += region.Width * region.Height;
        return area <= MostRedrawn * GetScreenWidth() * GetScreenHeight();
    }

    private void AddDirty(ReadOnlySpan<DrawItem> items, ReadOnlySpan<Vector2> points, int start, int count, Matrix3x2 toWindow, RectF clip)
    {
        for (var i = start; i < start + count; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind == DrawKind.Line) AddDirtyLine(item, points, toWindow, clip);
            else AddDirty(Intersect(Snap(ItemBounds(item, toWindow), outward: true), clip));
        }
    }

    // A line changes the pixels along it, not those it encloses: an outline round a whole difference is a few thin strips.
    private void AddDirtyLine(in DrawItem line, ReadOnlySpan<Vector2> points, Matrix3x2 toWindow, RectF clip)
    {
        if (line.LineCount < 2 || line.LineStart < 0 || line.LineStart + line.LineCount > points.Length) return;
        var path = points.Slice(line.LineStart, line.LineCount);
        // A sharp corner's mitre reaches further than half the stroke.
        var reach = LineStrip.MiterLimit * (line.LineWidth / 2 + MathF.Max(0, line.LineEdgeWidth));
        var segments = line.LineLoop ? path.Length : path.Length - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = path[i];
            var b = path[(i + 1) % path.Length];
            var min = Vector2.Min(a, b) - new Vector2(reach);
            var max = Vector2.Max(a, b) + new Vector2(reach);
            AddDirty(Intersect(Snap(Bounds(min, max, toWindow), outward: true), clip));
        }
    }

    private void AddDirty(RectF rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        for (var i = 0; i < _dirty.Count; i++)
        {
            if (Growth(_dirty[i], rect) > RegionSlack + 0.25f * (Area(_dirty[i]) + Area(rect))) continue;
            rect = Union(_dirty[i], rect);
            _dirty.RemoveAt(i);
            // The grown rectangle may take in others now.
            i = -1;
        }
        _dirty.Add(rect);
        while (_dirty.Count > MostRegions)
        {
            var (first, second, least) = (0, 1, float.MaxValue);
            for (var i = 0; i < _dirty.Count; i++)
            {
                for (var j = i + 1; j < _dirty.Count; j++)
                {
                    var growth = Growth(_dirty[i], _dirty[j]);
                    if (growth < least) (first, second, least) = (i, j, growth);
                }
            }
            _dirty[first] = Union(_dirty[first], _dirty[second]);
            _dirty.RemoveAt(second);
        }
    }

    // The pixels one rectangle round both would draw beyond the two of them.
    private static float Growth(RectF a, RectF b) => Area(Union(a, b)) - Area(a) - Area(b) + Area(Intersect(a, b));

    private static float Area(RectF rect) => rect.Width * rect.Height;

    private static RectF Union(RectF a, RectF b) =>
        RectF.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));

    /// <summary>The window rectangle a quad or a text can paint, a text's overhangs included.</summary>
    private RectF ItemBounds(in DrawItem item, Matrix3x2 toWindow)
    {
        switch (item.Kind)
        {
            case DrawKind.Text:
            {
                var box = Bounds(item.BottomLeft, item.TopRight, toWindow);
                if (item.Runs is not { Length: > 0 } runs || item.FontSize <= 0) return box;
                var fonts = _fonts!;
                foreach (var run in runs) fonts.Require(run.Text);
                var scale = MathF.Sqrt(MathF.Abs(toWindow.GetDeterminant()));
                _layout.Layout(runs, item.Color, item.FontSize * scale, box, item.Alignment == 0 ? TextAlignment.TopLeft : item.Alignment, item.WordWrap, fonts);
                var bounds = box;
                foreach (ref var glyph in CollectionsMarshal.AsSpan(_layout.Glyphs))
                {
                    // Generous around each em box: accents, descenders and imitated bold reach beyond it.
                    var glyphBox = new RectF(glyph.X - glyph.Size / 2, glyph.Y - glyph.Size / 2, glyph.Advance + glyph.Size * 1.5f, glyph.Size * 2);
                    bounds = Union(bounds, glyphBox);
                }
                return bounds;
            }
            default:
            {
                var a = Vector2.Transform(item.BottomLeft, toWindow);
                var b = Vector2.Transform(item.TopLeft, toWindow);
                var c = Vector2.Transform(item.TopRight, toWindow);
                var d = Vector2.Transform(item.BottomRight, toWindow);
                return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
            }
        }
    }

    /// <summary>The window rectangle around the world box from <paramref name="min"/> to <paramref name="max"/> (any two opposite corners).</summary>
    private static RectF Bounds(Vector2 min, Vector2 max, Matrix3x2 toWindow)
    {
        var a = Vector2.Transform(min, toWindow);
        var b = Vector2.Transform(max, toWindow);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), toWindow);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), toWindow);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Draws <paramref name="frame"/> into the back buffer, without presenting it.</summary>
    internal void Draw(DrawList frame)
    {
        Prepare(frame);
        DrawFrame(frame);
    }

    /// <summary>
    /// Draws <paramref name="frame"/> into the back buffer (or the kept frame), without presenting it; within
    /// a region, only its pixels change, each just as a whole frame's drawing paints them.
    /// </summary>
    private void DrawFrame(DrawList frame)
    {
        var box = Letterbox.For(GetScreenWidth(), GetScreenHeight());
        var screen = box.ScreenRect;
        Rlgl.DisableBackfaceCulling();
        // A clear of the whole window costs next to nothing; one limited by a scissor costs a pass over its
        // pixels with a software renderer. So the window is cleared whole to the colour the virtual screen
        // starts with (the first camera's, when it fills the screen), and only the bars are painted black.
        var firstCovers = frame.Cameras.Count > 0 && frame.Cameras[0].ClearColor is { A: >= 1 }
            && frame.Cameras[0].PixelRect is { X: <= 0, Y: <= 0 } first && first.XMax >= DrawList.VirtualWidth && first.YMax >= DrawList.VirtualHeight;
        var start = firstCovers ? frame.Cameras[0].ClearColor!.Value : frame.Background;
        var cleared = start.A >= 1;
        if (cleared)
        {
            NoScissor();
            ClearBackground(ToRaylib(start));
            PaintBars(Snap(screen));
        }
        else
        {
            if (box.OffsetX >= 0.5f || box.OffsetY >= 0.5f) ClearBackground(new RColor(0, 0, 0, 255));
            Scissor(screen);
            Clear(screen, frame.Background);
            NoScissor();
        }

        for (var i = 0; i < frame.Cameras.Count; i++)
        {
            var pass = frame.Cameras[i];
            var rect = Intersect(box.VirtualToWindow(pass.PixelRect), screen);
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            rect = Snap(rect);
            // Everything a pass draws stays inside its rectangle.
            if (_inRegion && Intersect(rect, _region) is { Width: <= 0 } or { Height: <= 0 }) continue;
            Scissor(rect);
            var toWindow = box.CameraToWindow(pass.PixelRect, pass.Position, pass.OrthographicSize);
            var clearedAlready = i == 0 && firstCovers && cleared;
            // Only what the first picture leaves uncovered is cleared.
            if (pass.ClearColor is { } clear && !clearedAlready) ClearAround(rect, OpaqueCover(pass.Items, toWindow, rect), clear);
            DrawItems(pass.Items, 0, pass.Items.Count, frame, toWindow, box, rect);
            NoScissor();
        }

        Scissor(screen);
        DrawItems(frame.Interface, 0, frame.Interface.Count, frame, box.InterfaceToWindow, box, Snap(screen));
        NoScissor();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws <paramref name="frame"/> again and writes the virtual screen as a 1280x720 PNG; throws
    /// <see cref="IOException"/> when the file cannot be written.
    /// </summary>
    internal void Capture(DrawList frame, string path)
    {
        if (!OnWindowThread()) throw new InvalidOperationException("Screenshots are taken on the window's thread while it is open.");
        // What the window shows: the kept frame, when the frame on screen came from it.
        if (_stillHolds) ShowStill();
        else Draw(frame);
        var box = Letterbox.For(GetScreenWidth(), GetScreenHeight());
        var image = LoadImageFromScreen();
        try
        {
            var screen = box.ScreenRect;
            var x = (int)MathF.Round(screen.X);
            var y = (int)MathF.Round(screen.Y);
            ImageCrop(ref image, new Rectangle(x, y, Math.Min((int)MathF.Round(screen.Width), image.Width - x), Math.Min((int)MathF.Round(screen.Height), image.Height - y)));
            if (image.Width != DrawList.VirtualWidth || image.Height != DrawList.VirtualHeight)
                ImageResize(ref image, DrawList.VirtualWidth, DrawList.VirtualHeight);
            var size = 0;
            byte* png;
            fixed (byte* type = ".png"u8) png = ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0) throw new IOException("the image could not be encoded as PNG");
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                using var file = File.Create(full);
                file.Write(new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                MemFree(png);
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private bool OnWindowThread()
    {
        if (_textures is null) return false;
        if (Environment.CurrentManagedThreadId == _thread) return true;
        if (!_wrongThreadReported)
        {
            _wrongThreadReported = true;
            Log.Error("A frame was drawn from a thread other than the window's; raylib only draws on the thread that opened the window");
        }
        return false;
    }

    private static void RequireText(List<DrawItem> items, FontLibrary fonts)
    {
        foreach (ref var item in CollectionsMarshal.AsSpan(items))
        {
            if (item.Kind != DrawKind.Text || item.Runs is null) continue;
            foreach (var run in item.Runs) fonts.Require(run.Text);
        }
    }

    private void DrawItems(List<DrawItem> items, int start, int count, DrawList frame, Matrix3x2 toWindow, Letterbox box, RectF clip)
    {
        foreach (ref var item in CollectionsMarshal.AsSpan(items).Slice(start, count))
        {
            // Within a region, what lies wholly outside it would only be cut away by the scissor.
            if (_inRegion && item.Kind != DrawKind.Line && Intersect(Snap(ItemBounds(item, toWindow), outward: true), _region) is { Width: <= 0 } or { Height: <= 0 }) continue;
            if (item.Mask != MaskInteraction.None && (_mask ??= new MaskShader()).IsValid) DrawMasked(item, frame, toWindow, box, clip);
            else DrawItem(item, frame, toWindow);
        }
    }

    private void DrawItem(in DrawItem item, DrawList frame, Matrix3x2 toWindow)
    {
        switch (item.Kind)
        {
            case DrawKind.Quad:
                DrawQuad(item, toWindow);
                break;
            case DrawKind.Line:
                DrawLine(item, frame, toWindow);
                break;
            case DrawKind.Text:
                DrawText(item, toWindow);
                break;
        }
    }

    /// <summary>
    /// Draws a masked item with the mask shader over the mask's own square only: beyond it the item is
    /// simply visible (outside the mask) or simply hidden (inside it), which spares a software renderer
    /// from running the shader over a whole picture for the sake of a small hole. <paramref name="clip"/>
    /// is the scissor in force, in whole window pixels, and is in force again afterwards.
    /// </summary>
    private void DrawMasked(in DrawItem item, DrawList frame, Matrix3x2 toWindow, Letterbox box, RectF clip)
    {
        if (!Matrix3x2.Invert(item.WorldToMaskUv, out var uvToSpace))
        {
            BeginMask(item, toWindow, box);
            DrawItem(item, frame, toWindow);
            MaskShader.End();
            return;
        }

        var square = Intersect(Snap(Bounds(uvToSpace * toWindow), outward: true), clip);
        var hasSquare = square.Width > 0 && square.Height > 0;
        if (hasSquare)
        {
            Scissor(square);
            BeginMask(item, toWindow, box);
            DrawItem(item, frame, toWindow);
            MaskShader.End();
        }
        if (item.Mask == MaskInteraction.VisibleOutsideMask)
        {
            if (!hasSquare)
            {
                DrawItem(item, frame, toWindow);
                return;
            }
            Span<RectF> bands = stackalloc RectF[4];
            BandsAround(clip, square, bands);
            foreach (var band in bands)
            {
                if (band.Width <= 0 || band.Height <= 0) continue;
                Scissor(band);
                DrawItem(item, frame, toWindow);
            }
        }
        Scissor(clip);
    }

    /// <summary>The window rectangle around the unit square mapped by <paramref name="uvToWindow"/>.</summary>
    private static RectF Bounds(Matrix3x2 uvToWindow)
    {
        var a = Vector2.Transform(Vector2.Zero, uvToWindow);
        var b = Vector2.Transform(Vector2.UnitX, uvToWindow);
        var c = Vector2.Transform(Vector2.UnitY, uvToWindow);
        var d = Vector2.Transform(Vector2.One, uvToWindow);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }

    private void BeginMask(in DrawItem item, Matrix3x2 toWindow, Letterbox box)
    {
        Matrix3x2.Invert(toWindow, out var toSpace);
        uint id;
        int width, height;
        if (item.MaskTexture is { } mask)
        {
            id = _textures!.Get(mask);
            width = mask.Width;
            height = mask.Height;
        }
        else
        {
            // No shape: the mask is its whole square.
            id = Rlgl.GetTextureIdDefault();
            width = height = 1;
        }
        _mask!.Begin(item, box.FragmentToWindow * toSpace, id, width, height);
    }

    private void DrawQuad(in DrawItem item, Matrix3x2 toWindow)
    {
        if (item.Color.A <= 0) return;
        uint texture;
        RectF source;
        float width, height;
        var colour = item.Color;
        var pixels = default(TexturePixels);
        var id = item.Texture is { } sampled ? _textures!.Get(sampled, out pixels) : 0;
        if (item.Texture is { } t && pixels.Uniform is null)
        {
            texture = id;
            source = item.Source.Width > 0 && item.Source.Height > 0 ? item.Source : new RectF(0, 0, t.Width, t.Height);
            width = t.Width;
            height = t.Height;
        }
        else
        {
            // A plain texture looks the same sampled anywhere: its colour joins the tint, and the software
            // renderer is spared filtering a texture over every pixel of a panel or a shade.
            if (pixels.Uniform is { } plain) colour = new EngineColor(colour.R * plain.R, colour.G * plain.G, colour.B * plain.B, colour.A * plain.A);
            if (colour.A <= 0) return;
            texture = Rlgl.GetTextureIdDefault();
            source = new RectF(0, 0, 1, 1);
            width = height = 1;
        }

        _triangles.Clear();
        if (QuadFill.Box(item.FillMethod, item.FillAmount, out var fill) && QuadClip.Visible(item, toWindow, _clip, fill, out var from, out var to))
        {
            // Only the part inside the scissor: a picture zoomed in is mostly outside its camera's view.
            if (to.X <= from.X || to.Y <= from.Y) return;
            QuadFill.Rectangle(_triangles, from, to);
        }
        else
        {
            QuadFill.Build(item.FillMethod, item.FillAmount, _triangles);
        }
        if (_triangles.Count == 0) return;

        BeginTriangles(texture, colour);
        var corners = CollectionsMarshal.AsSpan(_triangles);
        for (var i = 0; i + 2 < corners.Length; i += 3)
        {
            QuadVertex(item, corners[i], toWindow, source, width, height);
            QuadVertex(item, corners[i + 1], toWindow, source, width, height);
            QuadVertex(item, corners[i + 2], toWindow, source, width, height);
            QuadVertex(item, corners[i + 2], toWindow, source, width, height);
        }
        EndTriangles();
    }

    private void DrawLine(in DrawItem item, DrawList frame, Matrix3x2 toWindow)
    {
        if (item.Color.A <= 0 || item.LineCount < 2 || item.LineStart < 0 || item.LineStart + item.LineCount > frame.LinePoints.Count) return;
        var line = CollectionsMarshal.AsSpan(frame.LinePoints).Slice(item.LineStart, item.LineCount);
        if (item.LineEdgeWidth > 0 && item.LineEdgeColor.A > 0) DrawStrip(line, item.LineLoop, item.LineWidth + 2 * item.LineEdgeWidth, item.LineRound, item.LineEdgeColor, toWindow);
        DrawStrip(line, item.LineLoop, item.LineWidth, item.LineRound, item.Color, toWindow);
    }

    private void DrawStrip(ReadOnlySpan<Vector2> line, bool loop, float width, bool round, EngineColor colour, Matrix3x2 toWindow)
    {
        _triangles.Clear();
        LineStrip.Build(line, loop, width, _triangles, _linePoints, _lineJoints, round);
        if (_triangles.Count == 0) return;

        BeginTriangles(Rlgl.GetTextureIdDefault(), colour);
        var points = CollectionsMarshal.AsSpan(_triangles);
        for (var i = 0; i + 2 < points.Length; i += 3)
        {
            LineVertex(points[i], toWindow);
            LineVertex(points[i + 1], toWindow);
            LineVertex(points[i + 2], toWindow);
            LineVertex(points[i + 2], toWindow);
        }
        EndTriangles();
    }

    private void DrawText(in DrawItem item, Matrix3x2 toWindow)
    {
        if (item.Runs is not { Length: > 0 } runs || item.FontSize <= 0 || item.Color.A <= 0) return;
        var a = Vector2.Transform(item.BottomLeft, toWindow);
        var b = Vector2.Transform(item.TopRight, toWindow);
        var box = new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        var scale = MathF.Sqrt(MathF.Abs(toWindow.GetDeterminant()));
        var alignment = item.Alignment == 0 ? TextAlignment.TopLeft : item.Alignment;
        var fonts = _fonts!;
        _layout.Layout(runs, item.Color, item.FontSize * scale, box, alignment, item.WordWrap, fonts);
        foreach (ref var glyph in CollectionsMarshal.AsSpan(_layout.Glyphs)) fonts.Draw(glyph);
    }

    /// <summary>
    /// Starts a run of triangles, each sent as a quad whose last corner repeats: raylib batches quads,
    /// and a change of primitive between sprites and text would split its batches (and, switched in the
    /// wrong order, lose the texture).
    /// </summary>
    private static void BeginTriangles(uint texture, EngineColor colour)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        SetColour(colour);
    }

    private static void EndTriangles()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void QuadVertex(in DrawItem item, Vector2 uv, Matrix3x2 toWindow, RectF source, float width, float height)
    {
        var position = Vector2.Transform(QuadFill.Map(item, uv), toWindow);
        Rlgl.TexCoord2f((source.X + uv.X * source.Width) / width, (source.Y + (1 - uv.Y) * source.Height) / height);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    private static void LineVertex(Vector2 point, Matrix3x2 toWindow)
    {
        var position = Vector2.Transform(point, toWindow);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    /// <summary>
    /// Paints a rectangle in one colour, the scissor already set to it: an opaque colour is a clear (far
    /// cheaper than drawing a quad with a software renderer), a translucent one is blended over what is there.
    /// </summary>
    private static void Clear(RectF rect, EngineColor colour)
    {
        if (colour.A <= 0) return;
        if (colour.A < 1)
        {
            DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(colour));
            return;
        }
        ClearBackground(ToRaylib(colour));
    }

    /// <summary>
    /// The pixels of <paramref name="rect"/> (whole window pixels) that the first of <paramref name="items"/>
    /// paints opaque, a picture over its camera's view, so that no clear under them is ever seen; empty when
    /// the first item is no opaque upright quad.
    /// </summary>
    private RectF OpaqueCover(List<DrawItem> items, Matrix3x2 toWindow, RectF rect)
    {
        if (items.Count == 0) return default;
        ref var item = ref CollectionsMarshal.AsSpan(items)[0];
        if (item.Kind != DrawKind.Quad || item.Mask != MaskInteraction.None || item.Color.A < 1) return default;
        if (!QuadFill.Box(item.FillMethod, item.FillAmount, out var fill) || fill != Vector2.One) return default;
        if (item.Texture is { } texture)
        {
            _textures!.Get(texture, out var pixels);
            if (!pixels.Opaque) return default;
        }
        return Intersect(QuadClip.CoveredPixels(item, toWindow), rect);
    }

    /// <summary>The four bands of <paramref name="rect"/> around <paramref name="hole"/>: below, above, left and right; a band may be empty.</summary>
    private static void BandsAround(RectF rect, RectF hole, Span<RectF> bands)
    {
        bands[0] = new(rect.X, rect.Y, rect.Width, hole.Y - rect.Y);
        bands[1] = new(rect.X, hole.YMax, rect.Width, rect.YMax - hole.YMax);
        bands[2] = new(rect.X, hole.Y, hole.X - rect.X, hole.Height);
        bands[3] = new(hole.XMax, hole.Y, rect.XMax - hole.XMax, hole.Height);
    }

    /// <summary>Clears the pixels of <paramref name="rect"/> outside <paramref name="cover"/>, band by band; the scissor is <paramref name="rect"/> again afterwards.</summary>
    private void ClearAround(RectF rect, RectF cover, EngineColor colour)
    {
        if (cover.Width <= 0 || cover.Height <= 0)
        {
            Clear(rect, colour);
            return;
        }
        Span<RectF> bands = stackalloc RectF[4];
        BandsAround(rect, cover, bands);
        foreach (var band in bands)
        {
            if (band.Width < 1 || band.Height < 1) continue;
            Scissor(band);
            Clear(band, colour);
        }
        Scissor(rect);
    }

    /// <summary>Paints black the window's pixels outside <paramref name="screen"/> (whole pixels), each bar a clear of its own.</summary>
    private void PaintBars(RectF screen)
    {
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        Span<RectF> bars =
        [
            new(0, 0, width, screen.Y),
            new(0, screen.YMax, width, height - screen.YMax),
            new(0, screen.Y, screen.X, screen.Height),
            new(screen.XMax, screen.Y, width - screen.XMax, screen.Height),
        ];
        foreach (var bar in bars)
        {
            if (bar.Width < 1 || bar.Height < 1) continue;
            Scissor(bar);
            ClearBackground(new RColor(0, 0, 0, 255));
        }
        NoScissor();
    }

    /// <summary>The rectangle in whole pixels: rounded, or grown to the pixels it touches.</summary>
    private static RectF Snap(RectF rect, bool outward = false)
    {
        var x0 = outward ? MathF.Floor(rect.X) - 1 : MathF.Round(rect.X);
        var y0 = outward ? MathF.Floor(rect.Y) - 1 : MathF.Round(rect.Y);
        var x1 = outward ? MathF.Ceiling(rect.XMax) + 1 : MathF.Round(rect.XMax);
        var y1 = outward ? MathF.Ceiling(rect.YMax) + 1 : MathF.Round(rect.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Limits drawing to <paramref name="rect"/> (window pixels, rounded to whole ones) until the next scissor.</summary>
    private void Scissor(RectF rect)
    {
        var x0 = (int)MathF.Round(rect.X);
        var y0 = (int)MathF.Round(rect.Y);
        var x1 = (int)MathF.Round(rect.XMax);
        var y1 = (int)MathF.Round(rect.YMax);
        _clip = new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        ScissorTo(_clip);
    }

    private void NoScissor()
    {
        _clip = new RectF(0, 0, GetScreenWidth(), GetScreenHeight());
        if (_inRegion) ScissorTo(_clip);
        else EndScissorMode();
    }

    // Within a region the geometry is still cut to the clip rectangle, as in a whole frame, so every pixel comes out the same.
    private void ScissorTo(RectF rect)
    {
        if (_inRegion) rect = Intersect(rect, _region);
        var x = (int)rect.X;
        var y = (int)rect.Y;
        BeginScissorMode(x, y, Math.Max(0, (int)rect.XMax - x), Math.Max(0, (int)rect.YMax - y));
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static void SetColour(EngineColor c)
    {
        var r = ToRaylib(c);
        Rlgl.Color4ub(r.R, r.G, r.B, r.A);
    }

    internal static RColor ToRaylib(EngineColor c) =>
        new((byte)Math.Clamp(c.R * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.B * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255 + 0.5f, 0, 255));
}
