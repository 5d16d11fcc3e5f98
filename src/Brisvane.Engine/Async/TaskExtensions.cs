using Brisvane.Engine.Logging;

namespace Brisvane.Engine.Async;

public static class TaskExtensions
{
    /// <summary>
    /// Runs a routine nobody waits for: its failure goes to the error log with its stack; cancellation ends it quietly.
    /// </summary>
    public static void Forget(this Task task, string? name = null)
    {
        if (task.IsCompleted)
        {
            Report(task, name);
            return;
        }

        task.ContinueWith(static (t, n) => Report(t, (string?)n), name, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task, string? name)
    {
        if (task.IsFaulted && task.Exception is { } aggregate)
        {
            foreach (Exception inner in aggregate.InnerExceptions)
            {
                if (inner is OperationCanceledException)
                {
                    continue;
                }

                Log.Exception(inner, name is null ? "Unobserved routine failure" : $"Routine '{name}' failed");
            }
        }
    }
}
