using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Pralix.Host;

/// <summary>
/// The queue of the UI thread. Any thread may post to it, the frame loop drains it, and an await that began on the
/// UI thread resumes through it.
/// </summary>
public sealed class UiThread(Log log) : SynchronizationContext
{
    /// <summary>A failure counts as over when it has not come again for this many frames.</summary>
    private const int QuietFrames = 60;

    private readonly ConcurrentQueue<Action> queue = new();
    private readonly Dictionary<(Type Kind, string? Place), long> lastFailedIn = [];
    private long frame;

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
        frame++;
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
            Report("A handler", e);
        }
        finally
        {
            SetSynchronizationContext(outer);
        }
    }

    /// <summary>Logs a failure caught on the UI thread. One that comes frame after frame is an error only once.</summary>
    public void Report(string what, Exception failure)
    {
        var key = (failure.GetType(), failure.StackTrace);
        var goesOn = lastFailedIn.TryGetValue(key, out var last) && frame - last <= QuietFrames;
        lastFailedIn[key] = frame;
        log.Write(goesOn ? LogLevel.Trace : LogLevel.Error, $"{what} failed: {failure}");
    }
}
