namespace Pralix.Link;

/// <summary>Work that other threads hand to the UI thread. The app drains it once a frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly Queue<Action> _executionQueue = new();
    private readonly Lock _lock = new();

    /// <summary>Another thread waits here while a drain runs, so actions must be short.</summary>
    public void Enqueue(Action action)
    {
        lock (_lock)
            _executionQueue.Enqueue(action);
    }

    /// <summary>Completes when the action has run, or fails with its exception.</summary>
    public Task<bool> EnqueueAsync(Action action)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                action();
                done.SetResult(true);
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    /// <summary>
    /// Runs the queued actions and those that they enqueue. One that throws leaves the rest for the next drain.
    /// </summary>
    public void DrainQueue()
    {
        lock (_lock)
        {
            while (_executionQueue.TryDequeue(out var action))
                action();
        }
    }
}
