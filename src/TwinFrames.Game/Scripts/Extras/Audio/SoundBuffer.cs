using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using TwinFrames.Engine.Audio;

namespace TwinFrames.Game.Extras.Audio;

/// <summary>
/// A mono buffer that notes are mixed into. A circular buffer wraps every note that runs past its end
/// back to its start, so a loop rendered into it joins its end to its start without a seam; in a plain
/// buffer a note must end before the buffer does. Everything is plain multiplies and adds in a fixed
/// order, so the same calls give the same samples on every machine. The sounds are made once, at start,
/// so the loops are compiled optimized on their first call: the quick first-pass code is many times
/// slower on vector arithmetic.
/// </summary>
internal sealed class SoundBuffer
{
    public const int SampleRate = 44100;

    // Small enough for the oscillators' output to stay in the first-level cache until it is mixed.
    private const int BlockSize = 1024;

    private readonly double[] _block = new double[BlockSize];

    public SoundBuffer(double seconds, bool circular = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        Samples = new float[ToSamples(seconds)];
        Circular = circular;
    }

    public float[] Samples { get; }

    public bool Circular { get; }

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double MidiToHertz(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    /// <summary>
    /// Mixes in a note of <paramref name="frequency"/> hertz made of <paramref name="partials"/>, starting
    /// at <paramref name="at"/> seconds and lasting <paramref name="length"/> seconds: a linear rise over
    /// <paramref name="attack"/>, then each partial's own decay, then a linear fall that reaches silence on
    /// the note's last sample, <paramref name="release"/> seconds after it begins.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddNote(double at, double length, double frequency, ReadOnlySpan<Partial> partials, double attack, double release, double gain)
    {
        var start = ToSamples(at);
        var count = ToSamples(length);
        CheckFits(start, count);

        Span<PartialPair> pairs = stackalloc PartialPair[(partials.Length + 1) / 2];
        for (var p = 0; p < pairs.Length; p++)
        {
            var second = (2 * p) + 1 < partials.Length ? partials[(2 * p) + 1] : default;
            pairs[p] = PartialPair.Start(frequency, partials[2 * p], second, gain);
        }
        var envelope = new Envelope(
            1.0 / Math.Max(1, ToSamples(attack)),
            1.0 / Math.Max(1, Math.Min(ToSamples(release), count) - 1),
            count - 1);

        var target = start;
        for (var offset = 0; offset < count; offset += BlockSize)
        {
            var size = Math.Min(BlockSize, count - offset);
            var block = _block.AsSpan(0, size);
            if (pairs.Length == 0) block.Clear();
            // The oscillators work in fours; the block's size is a multiple of four, so the slack is always there.
            var whole = Math.Min(BlockSize, (size + 3) & ~3);
            for (var p = 0; p < pairs.Length; p++) pairs[p].Render(_block, whole, add: p > 0);

            var done = 0;
            while (done < size)
            {
                if (target == Samples.Length) target = 0;
                var run = Math.Min(size - done, Samples.Length - target);
                envelope.Mix(block.Slice(done, run), offset + done, Samples.AsSpan(target, run));
                done += run;
                target += run;
            }
        }
    }

    /// <summary>
    /// Mixes in a note whose pitch slides exponentially from <paramref name="from"/> to <paramref name="to"/>
    /// hertz over its length; for short sounds, as it costs a sine per partial and sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddGlide(double at, double length, double from, double to, ReadOnlySpan<Partial> partials, double attack, double release, double gain)
    {
        var start = ToSamples(at);
        var count = ToSamples(length);
        CheckFits(start, count);
        var attackCount = Math.Max(1, ToSamples(attack));
        var releaseCount = Math.Max(1, ToSamples(release));
        var glide = Math.Pow(to / from, 1.0 / count);
        foreach (var partial in partials)
        {
            var phase = 0.0;
            var step = 2 * Math.PI * from * partial.Ratio / SampleRate;
            var fade = DecayPerSample(partial.Decay);
            var level = partial.Amplitude * gain;
            var index = start;
            for (var i = 0; i < count; i++)
            {
                var envelope = Math.Min(1.0, Math.Min(i / (double)attackCount, (count - 1 - i) / (double)releaseCount));
                if (step < Math.PI) Samples[index] += (float)(Math.Sin(phase) * level * envelope);
                phase += step;
                step *= glide;
                level *= fade;
                if (++index == Samples.Length) index = 0;
            }
        }
    }

    /// <summary>Mixes in the whole of <paramref name="other"/> from <paramref name="at"/> seconds on.</summary>
    public void Add(SoundBuffer other, double at)
    {
        var target = ToSamples(at);
        var source = other.Samples.AsSpan();
        CheckFits(target, source.Length);
        while (source.Length > 0)
        {
            if (target == Samples.Length) target = 0;
            var run = Math.Min(source.Length, Samples.Length - target);
            AddInto(source[..run], Samples.AsSpan(target, run));
            source = source[run..];
            target += run;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Peak()
    {
        var samples = Samples.AsSpan();
        var peak = Vector256<float>.Zero;
        var i = 0;
        for (; i + Vector256<float>.Count <= samples.Length; i += Vector256<float>.Count)
        {
            peak = Vector256.Max(peak, Vector256.Abs(Vector256.Create<float>(samples.Slice(i, Vector256<float>.Count))));
        }
        var result = 0f;
        for (var lane = 0; lane < Vector256<float>.Count; lane++) result = Math.Max(result, peak[lane]);
        for (; i < samples.Length; i++) result = Math.Max(result, Math.Abs(samples[i]));
        return result;
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void NormalizeTo(double peak)
    {
        var current = Peak();
        if (current == 0f) return;
        var scale = (float)(peak / current);
        var samples = Samples.AsSpan();
        var i = 0;
        for (; i + Vector256<float>.Count <= samples.Length; i += Vector256<float>.Count)
        {
            var slice = samples.Slice(i, Vector256<float>.Count);
            (Vector256.Create<float>(slice) * scale).CopyTo(slice);
        }
        for (; i < samples.Length; i++) samples[i] *= scale;
    }

    public AudioClip ToClip(string name) => new(name, Samples, SampleRate);

    private static double DecayPerSample(double seconds) =>
        double.IsPositiveInfinity(seconds) ? 1.0 : Math.Exp(-1.0 / (seconds * SampleRate));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddInto(ReadOnlySpan<float> source, Span<float> target)
    {
        var i = 0;
        for (; i + Vector256<float>.Count <= source.Length; i += Vector256<float>.Count)
        {
            var slice = target.Slice(i, Vector256<float>.Count);
            (Vector256.Create<float>(slice) + Vector256.Create<float>(source.Slice(i, Vector256<float>.Count))).CopyTo(slice);
        }
        for (; i < source.Length; i++) target[i] += source[i];
    }

    private void CheckFits(int start, int count)
    {
        if (start < 0 || count <= 0 || (!Circular && start + count > Samples.Length) || (Circular && count > Samples.Length))
            throw new ArgumentOutOfRangeException(nameof(count), $"A sound of {count} samples at {start} does not fit a buffer of {Samples.Length}.");
    }

    /// <summary>A note's loudness at each of its samples: the lowest of the rise, the fall and full strength.</summary>
    private readonly struct Envelope(double attackStep, double releaseStep, int last)
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Mix(ReadOnlySpan<double> source, int noteIndex, Span<float> target)
        {
            var i = 0;
            var one = Vector256.Create(1.0);
            var rise = Vector256.Create(attackStep);
            var fall = Vector256.Create(releaseStep);
            var end = Vector256.Create((double)last);
            var four = Vector256.Create(4.0);
            ref var from = ref MemoryMarshal.GetReference(source);
            ref var to = ref MemoryMarshal.GetReference(target);
            for (; i + 8 <= source.Length; i += 8)
            {
                var index = Vector256.Create((double)(noteIndex + i)) + Vector256.Create(0.0, 1.0, 2.0, 3.0);
                var next = index + four;
                var low = Vector256.LoadUnsafe(ref from, (nuint)i) * Vector256.Min(one, Vector256.Min(index * rise, (end - index) * fall));
                var high = Vector256.LoadUnsafe(ref from, (nuint)(i + 4)) * Vector256.Min(one, Vector256.Min(next * rise, (end - next) * fall));
                (Vector256.LoadUnsafe(ref to, (nuint)i) + Vector256.Narrow(low, high)).StoreUnsafe(ref to, (nuint)i);
            }
            for (; i < source.Length; i++)
            {
                double index = noteIndex + i;
                target[i] += (float)(source[i] * Math.Min(1.0, Math.Min(index * attackStep, (last - index) * releaseStep)));
            }
        }
    }

    /// <summary>
    /// Two partials as complex phasors advanced four samples at a time: each step is one rotation by
    /// r⁴·e^(4iω), so the loop waits on its previous result only once per four samples, and the two
    /// partials' chains overlap. The sine of a partial is the imaginary part, starting at zero phase.
    /// </summary>
    private struct PartialPair
    {
        private Vector256<double> _reA, _imA, _cosA, _sinA;
        private Vector256<double> _reB, _imB, _cosB, _sinB;

        public static PartialPair Start(double frequency, Partial a, Partial b, double gain)
        {
            var pair = default(PartialPair);
            (pair._reA, pair._imA, pair._cosA, pair._sinA) = Phasor(frequency, a, gain);
            (pair._reB, pair._imB, pair._cosB, pair._sinB) = Phasor(frequency, b, gain);
            return pair;
        }

        /// <summary>Writes (or adds) the next <paramref name="count"/> samples, a multiple of four, into <paramref name="target"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Render(double[] target, int count, bool add)
        {
            Vector256<double> reA = _reA, imA = _imA, cosA = _cosA, sinA = _sinA;
            Vector256<double> reB = _reB, imB = _imB, cosB = _cosB, sinB = _sinB;
            ref var first = ref MemoryMarshal.GetArrayDataReference(target);
            for (nuint i = 0; i < (nuint)count; i += 4)
            {
                ref var slot = ref Unsafe.Add(ref first, i);
                var sum = imA + imB;
                (add ? Vector256.LoadUnsafe(ref slot) + sum : sum).StoreUnsafe(ref slot);
                var nextA = (reA * cosA) - (imA * sinA);
                imA = (reA * sinA) + (imA * cosA);
                reA = nextA;
                var nextB = (reB * cosB) - (imB * sinB);
                imB = (reB * sinB) + (imB * cosB);
                reB = nextB;
            }
            (_reA, _imA, _reB, _imB) = (reA, imA, reB, imB);
        }

        // The partial's first four samples with their real parts, and its four-sample rotation.
        private static (Vector256<double> Re, Vector256<double> Im, Vector256<double> Cos, Vector256<double> Sin) Phasor(double frequency, Partial partial, double gain)
        {
            var w = 2 * Math.PI * frequency * partial.Ratio / SampleRate;
            // A partial above half the sample rate would fold back as a false low tone.
            if (partial.Amplitude == 0 || w >= Math.PI) return default;
            var r = DecayPerSample(partial.Decay);
            var amplitude = partial.Amplitude * gain;
            Span<double> re = stackalloc double[4];
            Span<double> im = stackalloc double[4];
            for (var j = 0; j < 4; j++)
            {
                var level = amplitude * Math.Pow(r, j);
                re[j] = level * Math.Cos(w * j);
                im[j] = level * Math.Sin(w * j);
            }
            var turn = Math.Pow(r, 4);
            return (Vector256.Create<double>(re), Vector256.Create<double>(im), Vector256.Create(turn * Math.Cos(4 * w)), Vector256.Create(turn * Math.Sin(4 * w)));
        }
    }
}
