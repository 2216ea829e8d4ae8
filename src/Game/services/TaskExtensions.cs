namespace DeadshotOps.Game;

/// <summary>Continuations that run on the main thread, in the frame after the task ends.</summary>
public static class TaskExtensions
{
    public static void ContinueWithOnMainThread(this Task task, Action<Task> then)
    {
        var queue = World.Current.MainThread;
        task.ContinueWith(t => queue.Post(() => then(t)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> then)
    {
        var queue = World.Current.MainThread;
        task.ContinueWith(t => queue.Post(() => then(t)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}
