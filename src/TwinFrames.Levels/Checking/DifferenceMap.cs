using TwinFrames.Levels.Painting;
using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Checking;

/// <summary>Where two pictures of the same size differ, and by how much in lightness.</summary>
internal sealed class DifferenceMap
{
    private DifferenceMap(int width, int height)
    {
        Width = width;
        Height = height;
        Changed = new bool[width * height];
        DeltaLightness = new float[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels whose colour differs by at least the tolerance (CIE76 delta E).</summary>
    public bool[] Changed { get; }

    /// <summary>|L*(second) - L*(first)| of changed pixels, 0 elsewhere.</summary>
    public float[] DeltaLightness { get; }

    public int Area => Width * Height;

    public static DifferenceMap Compute(RgbaImage first, RgbaImage second, double tolerance)
    {
        if (first.Width != second.Width || first.Height != second.Height)
            throw new ArgumentException("the pictures differ in size");
        var map = new DifferenceMap(first.Width, first.Height);
        var a = first.Pixels;
        var b = second.Pixels;
        // A channel step this small cannot reach the tolerance, so most pixels skip the colour maths.
        int quick = Math.Max(1, (int)(tolerance / 4));
        Parallel.For(0, first.Height, y =>
        {
            for (int x = 0, i = y * first.Width; x < first.Width; x++, i++)
            {
                int o = i * 4;
                int dr = Math.Abs(a[o] - b[o]), dg = Math.Abs(a[o + 1] - b[o + 1]), db = Math.Abs(a[o + 2] - b[o + 2]);
                if (Math.Max(dr, Math.Max(dg, db)) < quick)
                    continue;
                var la = ColorScience.ToLab(a[o], a[o + 1], a[o + 2]);
                var lb = ColorScience.ToLab(b[o], b[o + 1], b[o + 2]);
                if (ColorScience.DeltaE(la, lb) < tolerance)
                    continue;
                map.Changed[i] = true;
                map.DeltaLightness[i] = (float)Math.Abs(la.L - lb.L);
            }
        });
        return map;
    }

    /// <summary>Clears changed pixels with fewer than <paramref name="minNeighbours"/> changed neighbours (stray anti-aliasing and noise).</summary>
    public void RemoveIsolated(int minNeighbours)
    {
        var keep = new bool[Changed.Length];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                if (!Changed[i])
                    continue;
                int n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= Height)
                        continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if ((dx != 0 || dy != 0) && xx >= 0 && xx < Width && Changed[yy * Width + xx])
                            n++;
                    }
                }
                keep[i] = n >= minNeighbours;
            }
        }
        for (int i = 0; i < keep.Length; i++)
        {
            if (!keep[i])
            {
                Changed[i] = false;
                DeltaLightness[i] = 0;
            }
        }
    }

    /// <summary>The 8-connected groups of set pixels of <paramref name="mask"/>, as lists of pixel indexes.</summary>
    public static List<List<int>> Components(bool[] mask, int width, int height)
    {
        var seen = new bool[mask.Length];
        var result = new List<List<int>>();
        var stack = new Stack<int>();
        for (int start = 0; start < mask.Length; start++)
        {
            if (!mask[start] || seen[start])
                continue;
            var component = new List<int>();
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                component.Add(i);
                int x = i % width, y = i / width;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= height)
                        continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if (xx < 0 || xx >= width)
                            continue;
                        int j = yy * width + xx;
                        if (mask[j] && !seen[j])
                        {
                            seen[j] = true;
                            stack.Push(j);
                        }
                    }
                }
            }
            result.Add(component);
        }
        return result;
    }

    /// <summary>A 3 x 3 box blur, which takes the edge off compression noise before comparing.</summary>
    public static RgbaImage Smooth(RgbaImage image)
    {
        int w = image.Width, h = image.Height;
        var src = image.Pixels;
        var dst = new byte[src.Length];
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                for (int c = 0; c < 4; c++)
                {
                    int sum = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = Math.Clamp(y + dy, 0, h - 1);
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = Math.Clamp(x + dx, 0, w - 1);
                            sum += src[(yy * w + xx) * 4 + c];
                            n++;
                        }
                    }
                    dst[(y * w + x) * 4 + c] = (byte)((sum + n / 2) / n);
                }
            }
        });
        return new RgbaImage(w, h, dst);
    }
}
