namespace Pralix.Host;

/// <summary>Cancels its token when a peer stays silent for too long, or when the outer token is cancelled.</summary>
public sealed class Watchdog : IDisposable
{
    /// <summary>How long a transfer may move no byte.</summary>
    public static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(60);

    private readonly CancellationTokenSource silence, either;

    public Watchdog(TimeSpan limit, TimeProvider time, CancellationToken outer)
    {
        silence = new CancellationTokenSource(limit, time);
        either = CancellationTokenSource.CreateLinkedTokenSource(silence.Token, outer);
    }

    public CancellationToken Token => either.Token;

    public bool Expired => silence.IsCancellationRequested;

    public void Restart(TimeSpan limit) => silence.CancelAfter(limit);

    public void Dispose()
    {
        either.Dispose();
        silence.Dispose();
    }
}
