namespace Railstorm.Engine.Sdk;

/// <summary>Continues an SDK task on the main thread of the runtime current where the continuation is attached.</summary>
public static class TaskExtensions
{
    public static void ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        var queue = Runtime.Current.GetSystem<MainThreadQueue>();
        // Synchronous, so the hand-over happens inside the SDK's own notification.
        task.ContinueWith(t => queue.Enqueue(() => continuation(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        var queue = Runtime.Current.GetSystem<MainThreadQueue>();
        task.ContinueWith(t => queue.Enqueue(() => continuation(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
