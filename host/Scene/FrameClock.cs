namespace Pralix.Host;

/// <summary>The scene's time, which moves once a frame, and the delayed calls that hang on it. UI thread only.</summary>
public sealed class FrameClock(TimeProvider time, UiThread ui)
{
    private readonly long start = time.GetTimestamp();
    private readonly List<DelayedCall> waiting = [];
    private long frame;

    /// <summary>From the start of the app to the start of this frame.</summary>
    public TimeSpan Now { get; private set; }

    /// <summary>From the start of the last frame to the start of this one.</summary>
    public TimeSpan FrameTime { get; private set; }

    /// <summary>Runs the call in the first later frame that begins after the delay.</summary>
    public void Invoke(Action call, TimeSpan delay) => waiting.Add(new(call, Now + delay, frame));

    /// <summary>Drops every waiting call of that method.</summary>
    public void CancelInvoke(Action call) => waiting.RemoveAll(delayed => delayed.Call == call);

    /// <summary>For a timed routine: what follows the await runs in the frame in which the delay ends.</summary>
    public Task Delay(TimeSpan delay)
    {
        var over = new TaskCompletionSource();
        Invoke(over.SetResult, delay);
        return over.Task;
    }

    public Task NextFrame() => Delay(TimeSpan.Zero);

    internal void Advance()
    {
        var now = time.GetElapsedTime(start);
        (FrameTime, Now) = (now - Now, now);
        frame++;
    }

    internal void RunDueCalls()
    {
        // One at a time, since a call may cancel or add others.
        while (FirstDue() is { } delayed)
        {
            waiting.Remove(delayed);
            ui.Run(delayed.Call);
        }
    }

    private DelayedCall? FirstDue()
    {
        DelayedCall? first = null;
        foreach (var delayed in waiting)
        {
            if (delayed.Due <= Now && delayed.Frame < frame && (first is null || delayed.Due < first.Due))
                first = delayed;
        }
        return first;
    }

    private sealed record DelayedCall(Action Call, TimeSpan Due, long Frame);
}
