namespace Pralix.Screen;

/// <summary>
/// How long a client waits before it logs in again after a server dropped or refused it: a first wait, doubling up to
/// the longest, and the first again once the login has been taken. So a server that refuses every login is not stormed.
/// The first-person video waits 1 s, doubling to 30 s, and 1 s again once a stream has run for 30 s, so that two apps on
/// one robot, which throw each other out, come to take turns.
/// </summary>
public sealed class LoginBackoff(TimeSpan first, TimeSpan longest)
{
    public static readonly TimeSpan First = TimeSpan.FromSeconds(1), Longest = TimeSpan.FromSeconds(30);

    /// <summary>A stream that runs this long shows that the server takes us.</summary>
    public static readonly TimeSpan SteadyStream = TimeSpan.FromSeconds(30);

    private readonly TimeSpan first = first, longest = longest;
    private TimeSpan next = first;
    private TimeSpan? streamSince;

    public LoginBackoff() : this(First, Longest) { }

    /// <summary>A frame has come; the stream runs from the first one on.</summary>
    public void StreamRunning(TimeSpan now) => streamSince ??= now;

    public void StreamEnded(TimeSpan now)
    {
        if (now - streamSince >= SteadyStream)
            next = first;
        streamSince = null;
    }

    /// <summary>The server has taken the login, or the login has changed.</summary>
    public void Accepted() => (next, streamSince) = (first, null);

    /// <returns>The wait before the next login.</returns>
    public TimeSpan Dropped(TimeSpan now)
    {
        StreamEnded(now);
        var wait = next;
        next = wait * 2 < longest ? wait * 2 : longest;
        return wait;
    }
}
