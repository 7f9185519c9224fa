/*
 * Converts sRGB bytes to CIE lightness and L*a*b*, and measures the distance between two such
 * colours. Both conversions look up linear light in one shared table, weight it into XYZ, and pass
 * that through F.
 */
namespace TwinFrames.Levels.Scenes;

/// <summary>sRGB to CIE L*a*b* (D65), used to judge how visible a change of colour is.</summary>
public static class ColorScience
{
    /// <summary>
    /// Indexed directly by a channel byte, so its 256 entries cover each possible value and no
    /// range check is needed.
    /// </summary>
    private static readonly double[] Linear = BuildLinear();

    private static double[] BuildLinear()
    {
        var table = new double[256];
        for (int i = 0; i < 256; i++)
        {
            double c = i / 255.0;
            table[i] = c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        return table;
    }

    /// <summary>
    /// The straight-line branch handles dark values: F(0) is 16/116, which makes L* exactly 0 for
    /// black.
    /// </summary>
    private static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16) / 116;

    public static double Lightness(byte r, byte g, byte b)
    {
        double y = 0.2126729 * Linear[r] + 0.7151522 * Linear[g] + 0.0721750 * Linear[b];
        return 116 * F(y) - 16;
    }

    public static (double L, double A, double B) ToLab(byte r, byte g, byte b)
    {
        double lr = Linear[r], lg = Linear[g], lb = Linear[b];
        // Dividing by the white point brings white to about 1 on each axis, so greys get a and b
        // near 0.
        double x = (0.4124564 * lr + 0.3575761 * lg + 0.1804375 * lb) / 0.95047;
        double y = 0.2126729 * lr + 0.7151522 * lg + 0.0721750 * lb;
        double z = (0.0193339 * lr + 0.1191920 * lg + 0.9503041 * lb) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIE76 colour difference.</summary>
    public static double DeltaE((double L, double A, double B) p, (double L, double A, double B) q)
    {
        double dl = p.L - q.L, da = p.A - q.A, db = p.B - q.B;
        return Math.Sqrt(dl * dl + da * da + db * db);
    }
}
