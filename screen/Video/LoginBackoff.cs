namespace Pralix.Screen;

/// <summary>
/// How long the first-person video waits before it logs in again after the signalling server dropped or refused it:
/// 1 s, doubling up to 30 s, and 1 s again once a stream has run for 30 s. So a server that drops every login is not
/// stormed, and two apps on one robot, which throw each other out, come to take turns.
/// </summary>
public sealed class LoginBackoff
{
    public static readonly TimeSpan First = TimeSpan.FromSeconds(1), Longest = TimeSpan.FromSeconds(30);

    /// <summary>A stream that runs this long shows that the server takes us.</summary>
    public static readonly TimeSpan SteadyStream = TimeSpan.FromSeconds(30);

    private TimeSpan next = First;
    private TimeSpan? streamSince;

    /// <summary>A frame has come; the stream runs from the first one on.</summary>
    public void StreamRunning(TimeSpan now) => streamSince ??= now;

    public void StreamEnded(TimeSpan now)
    {
        if (now - streamSince >= SteadyStream)
            next = First;
        streamSince = null;
    }

    /// <returns>The wait before the next login.</returns>
    public TimeSpan Dropped(TimeSpan now)
    {
        StreamEnded(now);
        var wait = next;
        next = wait * 2 < Longest ? wait * 2 : Longest;
        return wait;
    }
}
