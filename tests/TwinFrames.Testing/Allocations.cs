namespace TwinFrames.Testing;

/// <summary>
/// What the test's own thread allocates. A garbage collection while it runs, even one that another thread set off or
/// that runs in the background, retires the thread's allocation buffer and counts the buffer's unused rest (a few
/// kilobytes) as allocated; so what ran while a collection did is measured again, or left out.
/// </summary>
public static class Allocations
{
    private const int Attempts = 20;

    /// <summary>
    /// Bytes allocated by <paramref name="count"/> runs of <paramref name="step"/> (frames, say), counting only the
    /// runs that no collection interrupted; fails when fewer than half of them were left to count.
    /// </summary>
    public static long InSteps(int count, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        long allocated = 0;
        var counted = 0;
        for (var i = 0; i < count; i++)
        {
            var (bytes, interrupted) = Measure(step);
            if (interrupted) continue;
            allocated += bytes;
            counted++;
        }
        if (counted * 2 < count)
            throw new InvalidOperationException($"Garbage collections interrupted {count - counted} of {count} steps: too few were left to measure.");
        return allocated;
    }

    /// <summary>Bytes allocated by one run of <paramref name="action"/>, run again while collections interrupt it.</summary>
    public static long InRun(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (var attempt = 1; ; attempt++)
        {
            var (bytes, interrupted) = Measure(action);
            if (!interrupted || bytes == 0) return bytes;
            if (attempt == Attempts)
                throw new InvalidOperationException($"Garbage collections interrupted all {Attempts} runs: none could be measured.");
        }
    }

    private static (long Bytes, bool Interrupted) Measure(Action action)
    {
        var collections = GC.CollectionCount(0);
        var pauses = GC.GetTotalPauseDuration();
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes, GC.CollectionCount(0) != collections || GC.GetTotalPauseDuration() != pauses);
    }
}
