namespace Pralix.Screen;

/// <summary>
/// When a dropped connection is tried again: 1, 2, 4 ... 32 s after the drop and each failed attempt, then every 60 s, for
/// as long as it takes, since a robot may be off for an hour.
/// </summary>
public sealed class ReconnectPolicy(TimeProvider time)
{
    private const int LongestWaitSeconds = 60;

    private long waitStarted = time.GetTimestamp();
    private int attempts;

    public TimeSpan Wait => TimeSpan.FromSeconds(Math.Min(1 << Math.Min(attempts, 6), LongestWaitSeconds));

    public bool IsDue => time.GetElapsedTime(waitStarted) >= Wait;

    /// <summary>The first wait, of 1 s, begins now.</summary>
    public void StartAgain() => (attempts, waitStarted) = (0, time.GetTimestamp());

    /// <summary>An attempt begins now; the next wait is the longer one, and counts from here.</summary>
    public void Attempted() => (attempts, waitStarted) = (attempts + 1, time.GetTimestamp());

    /// <summary>An attempt has failed: its wait counts from now, not from when it began.</summary>
    public void WaitFromNow() => waitStarted = time.GetTimestamp();
}
