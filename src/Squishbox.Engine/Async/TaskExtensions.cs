using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Async;

/// <summary>Helpers for tasks that nobody awaits.</summary>
public static class TaskExtensions
{
    /// <summary>
    /// Lets <paramref name="task"/> run unobserved: if it fails, the error reaches the log as an
    /// unhandled error instead of vanishing. Cancellation is not an error.
    /// </summary>
    public static void Forget(this Task task, ILog log)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task, log);
            return;
        }

        task.ContinueWith(static (t, state) => Report(t, (ILog)state!), log,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task, ILog log)
    {
        if (task.IsFaulted)
            log.Error("Unhandled error in an asynchronous routine", task.Exception!.InnerExceptions.Count == 1
                ? task.Exception.InnerException
                : task.Exception);
    }
}
