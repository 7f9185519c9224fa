using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Painting;

/// <summary>Paints vector scenes with Skia, anti-aliased, at any pixel size (the design space is stretched to fill it).</summary>
public static class ScenePainter
{
    /// <summary>Pictures are painted in bands of this many rows on separate threads; a fixed height keeps the result the same on every machine.</summary>
    /// <remarks>
    /// NOTE: a band is the unit of painting. Skia's anti-aliasing depends on the surface's bounds and on any clip,
    /// so a band is always painted on a surface of exactly its own rows with no clip of ours, whatever else changes.
    /// </remarks>
    private const int BandRows = 240;

    public static RgbaImage Paint(VectorScene scene, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var steps = DrawSteps.Of(scene);
        var pixels = new byte[width * height * 4];
        var frame = new Frame(width, height);
        ForEachBand(height, (top, rows) =>
        {
            using var band = new Band(frame, pixels, top, rows);
            band.Begin(scene.Background);
            band.Run(steps, 0, steps.Count);
        });
        return new RgbaImage(width, height, pixels);
    }

    /// <summary>
    /// Both pictures of a level, the same as painting each on its own, for less. Each band of the first picture is painted
    /// whole; the second keeps pace with it step by step but paints only where its edited nodes reach, each place from the
    /// moment the first edited node reaching it is painted, starting from the first picture's pixels there at that moment.
    /// Everywhere else its pixels are the first picture's.
    /// </summary>
    public static PicturePair PaintPair(VectorScene first, VectorScene second, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (PairPlan.Of(first, second) is not { } plan)
        {
            RgbaImage? a = null, b = null;
            Parallel.Invoke(() => a = Paint(first, width, height), () => b = Paint(second, width, height));
            return new PicturePair(a!, b!);
        }
        var firstSteps = DrawSteps.Of(first);
        var secondSteps = DrawSteps.Of(second, reaches: true);
        var firstPixels = new byte[width * height * 4];
        var secondPixels = new byte[width * height * 4];
        var frame = new Frame(width, height);
        ForEachBand(height, (top, rows) =>
        {
            using var firstBand = new Band(frame, firstPixels, top, rows);
            using var secondBand = new Band(frame, secondPixels, top, rows);
            var apart = new ApartPixels(firstPixels, secondPixels, width, top, rows);
            firstBand.Begin(first.Background);
            secondBand.BeginOver();
            int i = 0, j = 0;
            foreach (var entry in plan.Entries)
            {
                if (entry.Side != PairPlan.Side.Both)
                    apart.Part(PaintReach.Pixels(entry.Reach, width, height, top, top + rows));
                if (entry.Side != PairPlan.Side.Second)
                {
                    firstBand.Run(firstSteps, i, i + entry.Steps);
                    i += entry.Steps;
                }
                if (entry.Side != PairPlan.Side.First)
                {
                    secondBand.Run(secondSteps, j, j + entry.Steps, step => apart.Touches(PaintReach.Pixels(step.Reach, width, height, top, top + rows)));
                    j += entry.Steps;
                }
            }
            apart.Finish();
        });
        return new PicturePair(new RgbaImage(width, height, firstPixels), new RgbaImage(width, height, secondPixels));
    }

    private static void ForEachBand(int height, Action<int, int> paint)
    {
        int bands = (height + BandRows - 1) / BandRows;
        if (bands == 1)
            paint(0, height);
        else
            Parallel.For(0, bands, b => paint(b * BandRows, Math.Min(BandRows, height - b * BandRows)));
    }

    private readonly record struct Frame(int Width, int Height);

    /// <summary>One band of a picture being painted: its surface over the picture's rows, its canvas and its two paints.</summary>
    private sealed class Band : IDisposable
    {
        private readonly GCHandle _pin;
        private readonly SKSurface _surface;
        private readonly SKCanvas _canvas;
        private readonly Frame _frame;
        private readonly SKPaint _fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
        private readonly SKPaint _stroke = new()
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };

        /// <summary>Paints rows top to top + rows - 1 of the picture straight into its buffer, which saves a copy.</summary>
        public Band(Frame frame, byte[] pixels, int top, int rows)
        {
            var info = new SKImageInfo(frame.Width, rows, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            // Skia keeps the address: the buffer stays pinned for as long as the surface lives.
            _pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            _surface = SKSurface.Create(info, _pin.AddrOfPinnedObject() + (nint)top * info.RowBytes, info.RowBytes);
            if (_surface is null)
            {
                _pin.Free();
                throw new InvalidOperationException("could not create a drawing surface");
            }
            _canvas = _surface.Canvas;
            _canvas.Translate(0, -top);
            _frame = frame;
        }

        public void Begin(SceneColor background)
        {
            _canvas.Clear(ToSk(background));
            Scale();
        }

        /// <summary>Starts without a clear: the pixels come from elsewhere.</summary>
        public void BeginOver() => Scale();

        /// <param name="shapes">Which shapes to draw (all when null); nodes are opened and closed all the same.</param>
        public void Run(DrawSteps steps, int from, int to, Func<DrawSteps.Step, bool>? shapes = null)
        {
            for (int i = from; i < to; i++)
            {
                var step = steps[i];
                switch (step.Kind)
                {
                    case DrawSteps.StepKind.Open:
                        Open(step.Node);
                        break;
                    case DrawSteps.StepKind.Close:
                        if (step.Node.Opacity < 1)
                            _canvas.Restore();
                        _canvas.Restore();
                        break;
                    case DrawSteps.StepKind.Shape when shapes is null || shapes(step):
                        DrawShape((ShapeNode)step.Node);
                        break;
                }
            }
        }

        public void Dispose()
        {
            _fill.Dispose();
            _stroke.Dispose();
            _surface.Flush();
            _surface.Dispose();
            _pin.Free();
        }

        private void Scale()
        {
            _canvas.Save();
            _canvas.Scale(_frame.Width / DesignSpace.Width, _frame.Height / DesignSpace.Height);
        }

        private void Open(SceneNode node)
        {
            _canvas.Save();
            if (!node.Transform.IsIdentity)
                _canvas.Concat(ToSk(node.Transform));
            if (node.Opacity < 1)
            {
                using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Round(node.Opacity * 255)) };
                _canvas.SaveLayer(layer);
            }
        }

        private void DrawShape(ShapeNode shape)
        {
            if (shape.Fill is { } paint)
            {
                using var shader = Shader(paint);
                _fill.Shader = shader;
                _fill.Color = paint is SolidPaint solid ? ToSk(solid.Color) : SKColors.Black;
                DrawGeometry(shape, _fill);
                _fill.Shader = null;
            }
            if (shape.Stroke is { } color && shape.StrokeWidth > 0)
            {
                _stroke.Color = ToSk(color);
                _stroke.StrokeWidth = shape.StrokeWidth;
                DrawGeometry(shape, _stroke);
            }
        }

        private void DrawGeometry(ShapeNode shape, SKPaint paint)
        {
            switch (shape)
            {
                case RectNode r when r.CornerRadius > 0:
                    _canvas.DrawRoundRect(SKRect.Create(r.X, r.Y, r.Width, r.Height), r.CornerRadius, r.CornerRadius, paint);
                    break;
                case RectNode r:
                    _canvas.DrawRect(SKRect.Create(r.X, r.Y, r.Width, r.Height), paint);
                    break;
                case EllipseNode e:
                    _canvas.DrawOval(e.CenterX, e.CenterY, e.RadiusX, e.RadiusY, paint);
                    break;
                case PolygonNode p when p.Points.Count >= 2:
                    using (var builder = new SKPathBuilder())
                    {
                        builder.MoveTo(p.Points[0].X, p.Points[0].Y);
                        for (int i = 1; i < p.Points.Count; i++)
                            builder.LineTo(p.Points[i].X, p.Points[i].Y);
                        if (p.Closed)
                            builder.Close();
                        using var path = builder.Detach();
                        _canvas.DrawPath(path, paint);
                    }
                    break;
                case PathNode p when PathCache.Get(p.Data) is { } parsed:
                    _canvas.DrawPath(parsed, paint);
                    break;
            }
        }
    }

    private static SKShader? Shader(ScenePaint paint) => paint switch
    {
        LinearGradientPaint g => SKShader.CreateLinearGradient(
            new SKPoint(g.From.X, g.From.Y), new SKPoint(g.To.X, g.To.Y),
            g.Stops.Select(s => ToSk(s.Color)).ToArray(), g.Stops.Select(s => s.Offset).ToArray(), SKShaderTileMode.Clamp),
        RadialGradientPaint g => SKShader.CreateRadialGradient(
            new SKPoint(g.Center.X, g.Center.Y), g.Radius,
            g.Stops.Select(s => ToSk(s.Color)).ToArray(), g.Stops.Select(s => s.Offset).ToArray(), SKShaderTileMode.Clamp),
        _ => null,
    };

    internal static SKColor ToSk(SceneColor c) => new(c.R, c.G, c.B, c.A);

    internal static SKMatrix ToSk(Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
}
