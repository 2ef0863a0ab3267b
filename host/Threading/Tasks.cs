namespace Pralix.Host;

public static class Tasks
{
    /// <summary>Lets a task run on by itself. Its failure is logged; its cancellation is no failure.</summary>
    public static void Forget(this Task task, Log log) =>
        task.ContinueWith(
            failed => log.Error($"A background task failed: {failed.Exception!.GetBaseException()}"),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
}
