using SkiaSharp;

namespace TwinFrames.Game.Art;

/// <summary>
/// The brushes and shapes the interface painters share, so that every sprite has the look of the levels:
/// bold flat shapes, soft gradients and an outline of the same width everywhere.
/// </summary>
internal static class ArtKit
{
    /// <summary>The outline of every shape, in virtual pixels.</summary>
    public const float Line = 3f;

    /// <summary>Inner details (seams, rivets, creases): thinner than the outline.</summary>
    public const float Detail = 1.75f;

    /// <summary>Outlines are the fill colour darkened this much, as in the level pictures.</summary>
    public const float InkAmount = 0.6f;

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static SKColor Mix(this SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
        (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
        (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Darken(this SKColor c, float amount) => c.Mix(new SKColor(0, 0, 0, c.Alpha), amount);

    public static SKColor Lighten(this SKColor c, float amount) => c.Mix(new SKColor(255, 255, 255, c.Alpha), amount);

    public static SKColor Ink(this SKColor c) => c.Darken(InkAmount);

    public static SKColor Alpha(this SKColor c, float alpha) => c.WithAlpha((byte)MathF.Round(Math.Clamp(alpha, 0, 1) * 255));

    /// <summary>A top-to-bottom blend between two colours (see <see cref="Bands"/>).</summary>
    public static Bands Vertical(float top, float bottom, SKColor from, SKColor to) => new(top, bottom, from, to);

    public static SKShader Vertical(float top, float bottom, SKColor[] colors, float[] stops) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, stops, SKShaderTileMode.Clamp);

    public static SKShader Linear(SKPoint from, SKPoint to, SKColor a, SKColor b) =>
        SKShader.CreateLinearGradient(from, to, [a, b], SKShaderTileMode.Clamp);

    public static SKShader Radial(float x, float y, float radius, SKColor inner, SKColor outer) =>
        SKShader.CreateRadialGradient(new SKPoint(x, y), radius, [inner, outer], SKShaderTileMode.Clamp);

    public static SKShader Radial(float x, float y, float radius, SKColor[] colors, float[] stops) =>
        SKShader.CreateRadialGradient(new SKPoint(x, y), radius, colors, stops, SKShaderTileMode.Clamp);

    public static void Fill(SKCanvas canvas, SKPath path, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };
        canvas.DrawPath(path, paint);
    }

    /// <summary>Fills with a shader and disposes it.</summary>
    public static void Fill(SKCanvas canvas, SKPath path, SKShader shader)
    {
        using (shader)
        using (var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColors.Black, Shader = shader })
            canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Fills with a top-to-bottom blend. Large upright shapes get one solid band per colour step, which looks
    /// the same as a gradient at 8 bits a channel and costs a small part of it on a screen-sized card; small
    /// or turned shapes get a gradient shader, cheaper for them.
    /// </summary>
    public static void Fill(SKCanvas canvas, SKPath path, Bands blend)
    {
        var matrix = canvas.TotalMatrix;
        var bounds = path.Bounds;
        var area = bounds.Width * matrix.ScaleX * bounds.Height * matrix.ScaleY;
        if (matrix.SkewX != 0 || matrix.SkewY != 0 || area < 160 * 160)
        {
            Fill(canvas, path, SKShader.CreateLinearGradient(new SKPoint(0, blend.Top), new SKPoint(0, blend.Bottom), [blend.From, blend.To], SKShaderTileMode.Clamp));
            return;
        }

        var height = blend.Bottom - blend.Top;
        var steps = Math.Max(Math.Max(Math.Abs(blend.To.Red - blend.From.Red), Math.Abs(blend.To.Green - blend.From.Green)),
            Math.Max(Math.Abs(blend.To.Blue - blend.From.Blue), Math.Abs(blend.To.Alpha - blend.From.Alpha)));
        var bands = Math.Clamp(steps + 1, 1, Math.Max(1, (int)MathF.Ceiling(MathF.Abs(height * matrix.ScaleY))));
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using var paint = new SKPaint { Style = SKPaintStyle.Fill };
        for (var k = 0; k < bands; k++)
        {
            var y0 = k == 0 ? MathF.Min(bounds.Top, blend.Top) : blend.Top + height * k / bands;
            var y1 = k == bands - 1 ? MathF.Max(bounds.Bottom, blend.Bottom) : blend.Top + height * (k + 1) / bands;
            paint.Color = blend.From.Mix(blend.To, bands == 1 ? 0.5f : k / (float)(bands - 1));
            canvas.DrawRect(bounds.Left - 1, y0, bounds.Width + 2, y1 - y0, paint);
        }
        canvas.Restore();
    }

    public static void Stroke(SKCanvas canvas, SKPath path, SKColor color, float width = Line, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            Color = color,
            StrokeWidth = width,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = cap,
        };
        canvas.DrawPath(path, paint);
    }

    /// <summary>A shape filled and outlined the way the levels draw theirs.</summary>
    public static void Shape(SKCanvas canvas, SKPath path, SKShader fill, SKColor ink, float line = Line)
    {
        Fill(canvas, path, fill);
        Stroke(canvas, path, ink, line);
    }

    public static void Shape(SKCanvas canvas, SKPath path, Bands fill, SKColor ink, float line = Line)
    {
        Fill(canvas, path, fill);
        Stroke(canvas, path, ink, line);
    }

    public static void Shape(SKCanvas canvas, SKPath path, SKColor fill, SKColor ink, float line = Line)
    {
        Fill(canvas, path, fill);
        Stroke(canvas, path, ink, line);
    }

    /// <summary>A flat shadow: the shape with its outline, moved down and drawn in translucent ink.</summary>
    public static void Drop(SKCanvas canvas, SKPath path, float dy = 2.5f, float alpha = 0.28f, float line = Line)
    {
        canvas.Save();
        canvas.Translate(dy * 0.3f, dy);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.StrokeAndFill,
            StrokeWidth = line,
            StrokeJoin = SKStrokeJoin.Round,
            Color = ArtPalette.Shadow.Alpha(alpha),
        };
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>A soft shadow: the shape blurred, for cards and marks that must stand off any background.</summary>
    public static void SoftShadow(SKCanvas canvas, SKPath path, float dy, float blur, float alpha)
    {
        canvas.Save();
        canvas.Translate(0, dy);
        using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        using var paint = new SKPaint { IsAntialias = true, Color = ArtPalette.Shadow.Alpha(alpha), MaskFilter = mask };
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>A glossy highlight over the upper part of a shape.</summary>
    public static void Gloss(SKCanvas canvas, SKPath shape, float top, float bottom, float strength = 0.45f)
    {
        canvas.Save();
        canvas.ClipPath(shape, SKClipOperation.Intersect, true);
        using var rect = RoundRect(shape.Bounds.Left - 2, top, shape.Bounds.Width + 4, bottom - top, 0);
        Fill(canvas, rect, Vertical(top, bottom, SKColors.White.Alpha(strength), SKColors.White.Alpha(strength * 0.15f)));
        canvas.Restore();
    }

    public static SKPath RoundRect(float x, float y, float width, float height, float radius)
    {
        using var builder = new SKPathBuilder();
        var rect = SKRect.Create(x, y, width, height);
        if (radius > 0)
            builder.AddRoundRect(rect, radius, radius, SKPathDirection.Clockwise);
        else
            builder.AddRect(rect, SKPathDirection.Clockwise);
        return builder.Detach();
    }

    /// <summary>A rectangle with its own radius at each corner: top-left, top-right, bottom-right, bottom-left.</summary>
    public static SKPath RoundRect(SKRect rect, float topLeft, float topRight, float bottomRight, float bottomLeft)
    {
        using var round = new SKRoundRect();
        round.SetRectRadii(rect, [new SKPoint(topLeft, topLeft), new SKPoint(topRight, topRight), new SKPoint(bottomRight, bottomRight), new SKPoint(bottomLeft, bottomLeft)]);
        using var builder = new SKPathBuilder();
        builder.AddRoundRect(round, SKPathDirection.Clockwise);
        return builder.Detach();
    }

    public static SKPath Circle(float x, float y, float radius)
    {
        using var builder = new SKPathBuilder();
        builder.AddCircle(x, y, radius, SKPathDirection.Clockwise);
        return builder.Detach();
    }

    public static SKPath Oval(float x, float y, float radiusX, float radiusY)
    {
        using var builder = new SKPathBuilder();
        builder.AddOval(SKRect.Create(x - radiusX, y - radiusY, 2 * radiusX, 2 * radiusY), SKPathDirection.Clockwise);
        return builder.Detach();
    }

    public static SKPath Polygon(params ReadOnlySpan<SKPoint> points)
    {
        using var builder = new SKPathBuilder();
        builder.AddPoly(points, true);
        return builder.Detach();
    }

    public static SKPath Segment(float x0, float y0, float x1, float y1)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(x0, y0);
        builder.LineTo(x1, y1);
        return builder.Detach();
    }

    public static SKPath Svg(string data) => SKPath.ParseSvgPathData(data) ?? throw new ArgumentException($"Not a path: {data}", nameof(data));

    /// <summary>The area a stroke of this width along the path covers, as a shape of its own.</summary>
    public static SKPath Stroked(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };
        return paint.GetFillPath(path) ?? new SKPath();
    }

    /// <summary>The shapes merged into one outline; the parts are disposed.</summary>
    public static SKPath Union(params SKPath[] parts)
    {
        var result = new SKPath(parts[0]);
        for (var i = 1; i < parts.Length; i++)
        {
            var merged = result.Op(parts[i], SKPathOp.Union);
            if (merged is not null)
            {
                result.Dispose();
                result = merged;
            }
        }
        foreach (var part in parts) part.Dispose();
        return result;
    }

    /// <summary>The shape with the holes cut out; the parts are disposed.</summary>
    public static SKPath Cut(SKPath shape, params SKPath[] holes)
    {
        var result = shape;
        foreach (var hole in holes)
        {
            var cut = result.Op(hole, SKPathOp.Difference);
            if (cut is not null)
            {
                result.Dispose();
                result = cut;
            }
            hole.Dispose();
        }
        return result;
    }

    /// <summary>A copy of the path turned by <paramref name="degrees"/> about a point; the original is disposed.</summary>
    public static SKPath Turned(SKPath path, float degrees, float x, float y)
    {
        var turned = new SKPath();
        path.Transform(SKMatrix.CreateRotationDegrees(degrees, x, y), turned);
        path.Dispose();
        return turned;
    }

    /// <summary>A star of <paramref name="points"/> points around a centre, the first one straight up.</summary>
    public static SKPath Star(float x, float y, float outer, float inner, int points = 5)
    {
        Span<SKPoint> corners = stackalloc SKPoint[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / points;
            var radius = i % 2 == 0 ? outer : inner;
            corners[i] = new SKPoint(x + radius * MathF.Cos(angle), y + radius * MathF.Sin(angle));
        }
        return Polygon(corners);
    }

    /// <summary>A four-pointed sparkle, for shine on gold and glass.</summary>
    public static SKPath Sparkle(float x, float y, float radius) => Star(x, y, radius, radius * 0.28f, 4);
}
