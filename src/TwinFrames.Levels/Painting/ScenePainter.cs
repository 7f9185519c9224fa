using System.Numerics;
using SkiaSharp;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Painting;

/// <summary>Paints vector scenes with Skia, anti-aliased, at any pixel size (the design space is stretched to fill it).</summary>
public static class ScenePainter
{
    /// <summary>Pictures are painted in bands of this many rows on separate threads; a fixed height keeps the result the same on every machine.</summary>
    private const int BandRows = 240;

    public static RgbaImage Paint(VectorScene scene, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var pixels = new byte[width * height * 4];
        int bands = (height + BandRows - 1) / BandRows;
        if (bands == 1)
            PaintBand(scene, width, height, pixels, 0, height);
        else
            Parallel.For(0, bands, b => PaintBand(scene, width, height, pixels, b * BandRows, Math.Min(BandRows, height - b * BandRows)));
        return new RgbaImage(width, height, pixels);
    }

    /// <summary>Paints rows top to top + rows - 1 of the picture straight into its buffer, which saves a copy.</summary>
    private static unsafe void PaintBand(VectorScene scene, int width, int height, byte[] pixels, int top, int rows)
    {
        var info = new SKImageInfo(width, rows, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = pixels)
        {
            using var surface = SKSurface.Create(info, (IntPtr)(p + (long)top * info.RowBytes), info.RowBytes)
                ?? throw new InvalidOperationException("could not create a drawing surface");
            surface.Canvas.Translate(0, -top);
            Draw(surface.Canvas, scene, width, height);
            surface.Flush();
        }
    }

    public static void Draw(SKCanvas canvas, VectorScene scene, int width, int height)
    {
        canvas.Clear(ToSk(scene.Background));
        canvas.Save();
        canvas.Scale(width / DesignSpace.Width, height / DesignSpace.Height);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        foreach (var node in scene.Nodes)
            DrawNode(canvas, node, fill, stroke);
        canvas.Restore();
    }

    private static void DrawNode(SKCanvas canvas, SceneNode node, SKPaint fill, SKPaint stroke)
    {
        if (node.Opacity <= 0)
            return;
        canvas.Save();
        if (!node.Transform.IsIdentity)
            canvas.Concat(ToSk(node.Transform));
        bool layered = node.Opacity < 1;
        if (layered)
        {
            using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Round(node.Opacity * 255)) };
            canvas.SaveLayer(layer);
        }
        if (node is GroupNode group)
        {
            foreach (var child in group.Children)
                DrawNode(canvas, child, fill, stroke);
        }
        else if (node is ShapeNode shape)
        {
            DrawShape(canvas, shape, fill, stroke);
        }
        if (layered)
            canvas.Restore();
        canvas.Restore();
    }

    private static void DrawShape(SKCanvas canvas, ShapeNode shape, SKPaint fill, SKPaint stroke)
    {
        if (shape.Fill is { } paint)
        {
            using var shader = Shader(paint);
            fill.Shader = shader;
            fill.Color = paint is SolidPaint solid ? ToSk(solid.Color) : SKColors.Black;
            DrawGeometry(canvas, shape, fill);
            fill.Shader = null;
        }
        if (shape.Stroke is { } color && shape.StrokeWidth > 0)
        {
            stroke.Color = ToSk(color);
            stroke.StrokeWidth = shape.StrokeWidth;
            DrawGeometry(canvas, shape, stroke);
        }
    }

    private static void DrawGeometry(SKCanvas canvas, ShapeNode shape, SKPaint paint)
    {
        switch (shape)
        {
            case RectNode r when r.CornerRadius > 0:
                canvas.DrawRoundRect(SKRect.Create(r.X, r.Y, r.Width, r.Height), r.CornerRadius, r.CornerRadius, paint);
                break;
            case RectNode r:
                canvas.DrawRect(SKRect.Create(r.X, r.Y, r.Width, r.Height), paint);
                break;
            case EllipseNode e:
                canvas.DrawOval(e.CenterX, e.CenterY, e.RadiusX, e.RadiusY, paint);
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
                    canvas.DrawPath(path, paint);
                }
                break;
            case PathNode p when PathCache.Get(p.Data) is { } parsed:
                canvas.DrawPath(parsed, paint);
                break;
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
