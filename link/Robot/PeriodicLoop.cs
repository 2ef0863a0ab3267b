namespace Pralix.Link;

/// <summary>Waits one period, runs a step to its end, and so on until it is stopped. Any thread may start and stop it.</summary>
/// <param name="run">Is handed each round: the step and the start of the next wait.</param>
internal sealed class PeriodicLoop(TimeSpan period, Func<Task> step, TimeProvider time, Action<Func<Task>> run) : IDisposable
{
    private readonly Lock sync = new();
    private ITimer? timer;
    private int generation;
    private bool disposed;

    /// <summary>Takes the place of a running loop, so the next step comes one period from now.</summary>
    public void Start()
    {
        lock (sync)
        {
            Stop();
            if (!disposed)
                timer = time.CreateTimer(Tick, generation, period, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>A step that is under way runs to its end.</summary>
    public void Stop()
    {
        lock (sync)
        {
            generation++;
            timer?.Dispose();
            timer = null;
        }
    }

    public void Dispose()
    {
        lock (sync)
        {
            disposed = true;
            Stop();
        }
    }

    private void Tick(object? startedIn) => run(() => Round((int)startedIn!));

    private async Task Round(int startedIn)
    {
        if (startedIn != Volatile.Read(ref generation))
            return;
        try
        {
            await step().ConfigureAwait(false);
        }
        finally
        {
            lock (sync)
            {
                if (startedIn == generation)
                    timer!.Change(period, Timeout.InfiniteTimeSpan);
            }
        }
    }
}
