/*
 * Paints the showcase's textures as RGBA bytes, four per pixel, row by row from the top left. The
 * landscape is built back to front: a per-pixel pass lays down sky, hills and sun, then rectangles
 * for the house overwrite it, so the order of the calls decides what stays visible. Both painters
 * write through one bounds-checked pixel setter and hand the filled array to a texture.
 */
using System.Numerics;
using TwinFrames.Engine.Rendering;
using static TwinFrames.Showcase.ShowcaseLayout;

namespace TwinFrames.Showcase;

/// <summary>The showcase's pictures, painted in code: a sunny hillside with a house, whose second copy has a blue house.</summary>
internal static class ShowcasePictures
{
    public static Texture Landscape(string name, Color house)
    {
        var pixels = new byte[PictureWidth * PictureHeight * 4];
        const int horizon = 470;
        for (var y = 0; y < PictureHeight; y++)
        {
            for (var x = 0; x < PictureWidth; x++)
            {
                Color c;
                if (y < horizon)
                {
                    c = Color.Lerp(SkyTop, SkyHorizon, y / (float)horizon);
                }
                else
                {
                    // Two rolling hills, the far one lighter.
                    var far = horizon + 30 * MathF.Sin(x / 140f);
                    // The sine moves the far hill's edge between rows 440 and 500, but rows above
                    // 470 are already sky, so the lighter hill shows only where the sine is
                    // positive.
                    c = y < far ? Color.Lerp(Grass, Color.White, 0.35f) : Color.Lerp(Grass, Color.Black, (y - horizon) / 900f);
                }
                var sun = Vector2.Distance(new Vector2(x, y), SunPixels);
                if (sun < SunRadiusPixels) c = Sun;
                else if (sun < SunRadiusPixels + 18) c = Color.Lerp(Sun, c, (sun - SunRadiusPixels) / 18);
                Put(pixels, PictureWidth, x, y, c);
            }
        }

        var h = HousePixels;
        FillRect(pixels, h.X, h.Y, h.Width, h.Height, house);
        // The roof: a triangle over the walls.
        for (var y = 0; y < 70; y++)
        {
            // Half the roof's width grows from 0 in the top row to about 108 in the last,
            // overhanging the 90-pixel half-width of the walls.
            var half = (h.Width / 2 + 20) * y / 70f;
            FillRect(pixels, h.Center.X - half, h.Y - 70 + y, half * 2, 1, Roof);
        }
        FillRect(pixels, h.X + 70, h.Y + 100, 40, 80, Roof);
        FillRect(pixels, h.X + 20, h.Y + 30, 40, 40, SkyHorizon);
        FillRect(pixels, h.X + 120, h.Y + 30, 40, 40, SkyHorizon);
        return Texture.FromPixels(name, PictureWidth, PictureHeight, pixels);
    }

    /// <summary>A white disc with a soft rim: the hint mask's shape.</summary>
    public static Texture Disc(int size)
    {
        var pixels = new byte[size * size * 4];
        var centre = (size - 1) / 2f;
        // For size 128 the centre is 63.5 and the radius 63, so alpha is full up to distance 62
        // and zero from 63, which leaves the texture's border transparent.
        var radius = size / 2f - 1;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(centre));
                Put(pixels, size, x, y, Color.White with { A = Math.Clamp(radius - d, 0, 1) });
            }
        }
        return Texture.FromPixels("disc", size, size, pixels);
    }

    /// <summary>
    /// Both edges are truncated to whole pixels and the far one is excluded, so a width of 0 paints
    /// nothing. The row length is the landscape's, so other buffers cannot be filled with it.
    /// </summary>
    private static void FillRect(byte[] pixels, float x, float y, float width, float height, Color c)
    {
        for (var row = (int)y; row < (int)(y + height); row++)
        {
            for (var column = (int)x; column < (int)(x + width); column++) Put(pixels, PictureWidth, column, row, c);
        }
    }

    private static void Put(byte[] pixels, int width, int x, int y, Color c)
    {
        var height = pixels.Length / 4 / width;
        // Without the check on x, a pixel past the right edge would land at the start of the next
        // row.
        if (x < 0 || y < 0 || x >= width || y >= height) return;
        var i = (y * width + x) * 4;
        // Adding 0.5 rounds to the nearest byte, so 0.5 becomes 128 and 1 stays 255; channels are
        // expected within 0 to 1.
        pixels[i] = (byte)(c.R * 255 + 0.5f);
        pixels[i + 1] = (byte)(c.G * 255 + 0.5f);
        pixels[i + 2] = (byte)(c.B * 255 + 0.5f);
        pixels[i + 3] = (byte)(c.A * 255 + 0.5f);
    }
}
