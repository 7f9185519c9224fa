using TwinFrames.Engine;

namespace TwinFrames.Game.Extras;

/// <summary>Continuations of the services' operations, run on the game's main loop whatever the outcome.</summary>
public static class MainThreadTasks
{
    public static void ContinueWithOnMainThread(this Task task, World world, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(world);
        task.ContinueWith(
            done => world.Dispatcher.Post(() => continuation(done)),
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    public static void ContinueWithOnMainThread<T>(this Task<T> task, World world, Action<Task<T>> continuation) =>
        ((Task)task).ContinueWithOnMainThread(world, done => continuation((Task<T>)done));
}
