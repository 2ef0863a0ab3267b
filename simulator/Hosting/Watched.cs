namespace Pralix.Simulator;

/// <summary>A value that a test sets and a held-up request waits on.</summary>
internal sealed class Watched<T>(T value)
{
    private Version current = new(value);

    public T Value
    {
        get => Volatile.Read(ref current).Value;
        set => Interlocked.Exchange(ref current, new(value)).Replaced.SetResult();
    }

    /// <returns>The first value for which <paramref name="holds"/> is false.</returns>
    public async ValueTask<T> WaitWhile(Func<T, bool> holds, CancellationToken cancel)
    {
        while (true)
        {
            var seen = Volatile.Read(ref current);
            if (!holds(seen.Value))
                return seen.Value;
            await seen.Replaced.Task.WaitAsync(cancel);
        }
    }

    private sealed record Version(T Value)
    {
        public TaskCompletionSource Replaced { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
