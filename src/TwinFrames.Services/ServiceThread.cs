namespace TwinFrames.Services;

/// <summary>How the local services answer: on a thread of their own, after the delay their settings give.</summary>
internal static class ServiceThread
{
    public static async Task<T> After<T>(double seconds, Func<T> answer)
    {
        if (seconds > 0) await Task.Delay(TimeSpan.FromSeconds(seconds)).ConfigureAwait(false);
        // Even without a delay the answer comes from the pool, never inline on the caller's thread.
        return await Task.Run(answer).ConfigureAwait(false);
    }

    public static Task After(double seconds, Action answer) => After(seconds, () =>
    {
        answer();
        return true;
    });
}
