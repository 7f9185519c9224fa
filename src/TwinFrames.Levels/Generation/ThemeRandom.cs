namespace TwinFrames.Levels.Generation;

/// <summary>
/// The generator's seeded random source (xoshiro256**, seeded through SplitMix64). Its sequence is fixed by
/// this code alone, so the same seed gives the same levels on every machine and every .NET version.
/// </summary>
public sealed class ThemeRandom
{
    private ulong _s0, _s1, _s2, _s3;

    public ThemeRandom(ulong seed)
    {
        ulong x = seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A source for one part of the work (a level, an object) that does not disturb this one's sequence.</summary>
    public static ThemeRandom Derive(ulong seed, ulong stream)
    {
        ulong x = seed ^ (stream * 0xD1B54A32D192ED03UL);
        return new ThemeRandom(SplitMix(ref x));
    }

    public ulong NextUInt64()
    {
        ulong result = RotateLeft(_s1 * 5, 7) * 9;
        ulong t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 45);
        return result;
    }

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));

    /// <summary>A child source, independent from this one from now on.</summary>
    public ThemeRandom Fork() => new(NextUInt64());

    /// <summary>0 (inclusive) to 1 (exclusive), 53 bits.</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    public float Range(float min, float max) => (float)(min + (max - min) * NextDouble());

    public double Range(double min, double max) => min + (max - min) * NextDouble();

    /// <summary>An integer from <paramref name="min"/> to <paramref name="maxExclusive"/> - 1.</summary>
    public int Int(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
            return min;
        ulong span = (ulong)(maxExclusive - min);
        // Rejection keeps every value equally likely.
        ulong limit = ulong.MaxValue - ulong.MaxValue % span;
        ulong v;
        do
        {
            v = NextUInt64();
        }
        while (v >= limit);
        return min + (int)(v % span);
    }

    public bool Chance(double probability) => NextDouble() < probability;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Int(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
