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
        BeginDrawing();
        Draw(frame);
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
        _textures = new TextureCache();
        _mask = new MaskShader();
        _fonts = new FontLibrary(faces);
    }

    /// <summary>Frees every GPU resource; called before the window closes.</summary>
    internal void Detach()
    {
        _textures?.Dispose();
        _mask?.Dispose();
        _fonts?.Dispose();
        _textures = null;
        _mask = null;
        _fonts = null;
        _thread = -1;
    }

    /// <summary>Draws <paramref name="frame"/> into the back buffer, without presenting it.</summary>
    internal void Draw(DrawList frame)
    {
        var textures = _textures!;
        var fonts = _fonts!;
        textures.Collect();
        foreach (var pass in frame.Cameras) RequireText(pass.Items, fonts);
        RequireText(frame.Interface, fonts);
        fonts.BeginFrame();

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
        Draw(frame);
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
            if (item.Mask != MaskInteraction.None && _mask!.IsValid) DrawMasked(item, frame, toWindow, box, clip);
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
        BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void NoScissor()
    {
        EndScissorMode();
        _clip = new RectF(0, 0, GetScreenWidth(), GetScreenHeight());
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
