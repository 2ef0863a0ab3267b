using System.Collections.Concurrent;

namespace Pralix.Host;

/// <summary>
/// The queue of the UI thread. Any thread may post to it, the frame loop drains it, and an await that began on the
/// UI thread resumes through it.
/// </summary>
public sealed class UiThread(Log log) : SynchronizationContext
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public override void Post(SendOrPostCallback d, object? state) => Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Nothing may wait for the UI thread.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs what has been posted so far. What is posted meanwhile waits, so a flood cannot hold up a frame for ever.
    /// </summary>
    public void Drain()
    {
        for (var left = queue.Count; left > 0 && queue.TryDequeue(out var action); left--)
            Run(action);
    }

    /// <summary>Runs a handler as the UI thread, which the caller must be. A failure is logged and goes no further.</summary>
    public void Run(Action handler)
    {
        var outer = Current;
        SetSynchronizationContext(this);
        try
        {
            handler();
        }
        catch (Exception e)
        {
            log.Error($"A handler failed: {e}");
        }
        finally
        {
            SetSynchronizationContext(outer);
        }
    }
}
