using Squishbox.Engine.Logging;

namespace Squishbox.Engine.Async;

/// <summary>Helpers for tasks that nobody awaits, or awaits only for a while.</summary>
public static class TaskExtensions
{
    /// <summary>
    /// Waits for <paramref name="task"/> at most <paramref name="seconds"/> of the machine's monotonic
    /// time. True when it ended in time; otherwise false, and the task runs on unobserved
    /// (<see cref="Forget"/>): whatever it does when it ends still happens.
    /// </summary>
    public static async Task<bool> WaitAtMost(this Task task, ITimers timers, double seconds, ILog log)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(timers);
        if (!task.IsCompleted && seconds > 0)
        {
            using var stop = new CancellationTokenSource();
            var timeout = timers.Delay(seconds, TimeKind.Monotonic, stop.Token);
            await Task.WhenAny(task, timeout);
            stop.Cancel();
        }

        if (task.IsCompleted)
            return true;
        task.Forget(log);
        return false;
    }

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
