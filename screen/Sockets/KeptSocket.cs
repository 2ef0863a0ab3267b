using Pralix.Host;

namespace Pralix.Screen;

/// <summary>
/// A web socket to the robot that is opened again whenever it drops, until it is closed for good. A drop and a return
/// are logged once each; the attempts in between, at debug level. UI thread only, but for <see cref="Send"/>.
/// </summary>
internal sealed class KeptSocket
{
    private readonly string name;
    private readonly Action<byte[]> message;
    private readonly UiThread ui;
    private readonly TimeProvider time;
    private readonly Log log;
    private readonly int mostBytes;
    private readonly TimeSpan? silenceLimit;
    private readonly ReconnectPolicy policy;
    private volatile QueuedSocket? socket;
    private string? url;
    private string lastError = "";
    private long lastHeard;
    private int tries;
    private bool ended, wasOpen, down;

    /// <param name="name">Begins the log lines, as "WebSocketClient  :  The status socket".</param>
    /// <param name="silenceLimit">After so long without a message an open socket counts as dropped; never without one.</param>
    public KeptSocket(
        string name, Action<byte[]> message, UiThread ui, TimeProvider time, Log log, int mostBytes, TimeSpan? silenceLimit)
    {
        (this.name, this.message, this.ui, this.time, this.log) = (name, message, ui, time, log);
        (this.mostBytes, this.silenceLimit, policy) = (mostBytes, silenceLimit, new(time));
    }

    /// <summary>Each time that the socket opens.</summary>
    public event Action? Opened;

    /// <summary>When an open socket drops, and when the first attempt fails.</summary>
    public event Action? Lost;

    /// <summary>When the socket opens after <see cref="Lost"/>.</summary>
    public event Action? Restored;

    public bool IsOpen => socket?.IsOpen == true;

    /// <summary>Drops the socket at hand, if any, and connects to the URL now; later attempts go there too.</summary>
    /// <exception cref="UriFormatException">The text is no URL.</exception>
    public void Open(string serverUrl)
    {
        _ = new Uri(serverUrl);
        url = serverUrl;
        policy.StartAgain();
        Connect();
    }

    /// <summary>From any thread; false when not open.</summary>
    public bool Send(byte[] frame) => socket?.Send(frame) == true;

    public void Dispatch() => socket?.Dispatch();

    /// <summary>
    /// To be run in every frame: notices a socket that has been silent too long, and tries again once the wait is over,
    /// while the robot answers. While it does not, the attempts wait for <see cref="LinkReturned"/>.
    /// </summary>
    public void Maintain(bool linkUp)
    {
        if (socket is null)
            return;
        if (!ended && silenceLimit is { } limit && IsOpen && time.GetElapsedTime(lastHeard) > limit)
            Drop($"nothing heard for {limit.TotalSeconds:0} s");
        if (linkUp)
            ReconnectWhenDue();
    }

    /// <summary>Opens a socket that has ended again, once its wait is over.</summary>
    public void ReconnectWhenDue()
    {
        if (socket is null || !ended || !policy.IsDue)
            return;
        policy.Attempted();
        Connect();
    }

    /// <summary>Counts as a message for the silence limit.</summary>
    public void Heard() => lastHeard = time.GetTimestamp();

    /// <summary>The robot answers again after a loss: a socket that is not open is opened now, and the waits start again.</summary>
    public void LinkReturned()
    {
        if (socket is null)
            return;
        policy.StartAgain();
        if (IsOpen)
            return;
        log.Debug($"{name}: the robot answers again, so the socket is opened at once");
        Connect();
    }

    /// <summary>Drops an open socket as though it had closed, so that it is opened again after the first wait.</summary>
    public void Drop(string reason)
    {
        if (socket is null || ended)
            return;
        socket.Dispose();
        Ended(reason);
    }

    /// <summary>For good: nothing opens it again.</summary>
    public void Close()
    {
        (url, down) = (null, false);
        socket?.Close();
        socket = null;
    }

    private void Connect()
    {
        socket?.Dispose();
        (socket, ended, wasOpen, lastError) = (null, false, false, "");
        if (down)
            log.Debug($"{name}: attempt {++tries} to open it again");
        QueuedSocket? made = null;
        // The handlers stand for this one socket, so that a socket given up cannot report into the next.
        var handlers = new SocketHandlers(
            Open: () => Current(made, OnOpen),
            Error: text => Current(made, () => lastError = text),
            Close: code => Current(made, () => Ended(lastError is "" ? $"closed with code {code}" : lastError)),
            Message: bytes => Current(made, () => OnMessage(bytes)),
            TooLarge: size => Current(made, () =>
                log.Warning($"{name}: a message of {size} bytes, more than {mostBytes}, was dropped unread")));
        socket = made = new(url!, handlers, ui, log, mostBytes);
    }

    private void Current(QueuedSocket? made, Action report)
    {
        if (made is not null && made == socket)
            report();
    }

    private void OnOpen()
    {
        (lastHeard, wasOpen) = (time.GetTimestamp(), true);
        if (down)
            log.Info($"{name} is open again, after {tries} attempts");
        else
            log.Debug($"{name} is open");
        policy.StartAgain();
        Opened?.Invoke();
        if (down)
        {
            down = false;
            Restored?.Invoke();
        }
    }

    private void OnMessage(byte[] bytes)
    {
        Heard();
        message(bytes);
    }

    private void Ended(string reason)
    {
        socket?.Dispose();
        ended = true;
        if (down)
        {
            log.Debug($"{name}: attempt {tries} failed: {reason}");
            return;
        }
        var what = wasOpen ? "has dropped" : "cannot be opened";
        log.Info($"{name} {what} ({reason}); it is tried again until it opens");
        (down, tries) = (true, 0);
        policy.StartAgain();
        Lost?.Invoke();
    }
}
