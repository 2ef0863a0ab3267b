using Pralix.Host;

namespace Pralix.Screen;

/// <summary>
/// A web socket to the robot that is opened again whenever it drops, until it is closed for good. A drop and a return
/// are logged once each; the attempts in between, at debug level. UI thread only, but for <see cref="Send"/>.
/// </summary>
internal sealed class KeptSocket
{
    private readonly string tag;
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
    private bool ended, wasOpen, answered, down;

    /// <param name="tag">Begins the log lines.</param>
    /// <param name="silenceLimit">
    /// After so long without a message an open socket counts as dropped, and it counts as back only once it has said
    /// something; without one, an open socket is a good one.
    /// </param>
    public KeptSocket(
        string tag, Action<byte[]> message, UiThread ui, TimeProvider time, Log log, int mostBytes, TimeSpan? silenceLimit)
    {
        (this.tag, this.message, this.ui, this.time, this.log) = (tag, message, ui, time, log);
        (this.mostBytes, this.silenceLimit, policy) = (mostBytes, silenceLimit, new(time));
    }

    /// <summary>Each time that the socket opens.</summary>
    public event Action? Opened;

    /// <summary>When a good socket drops, and when the first attempt fails.</summary>
    public event Action? Lost;

    /// <summary>When the socket is good again after <see cref="Lost"/>.</summary>
    public event Action? Restored;

    public bool IsOpen => socket?.IsOpen == true;

    /// <summary>An attempt is under way: its opening has neither ended nor been answered yet.</summary>
    public bool IsOpening => socket is { IsOpen: false } && !ended;

    /// <summary>From <see cref="Lost"/> to <see cref="Restored"/> or the close.</summary>
    public bool IsLost => down;

    /// <summary>Since the last message or opening; zero while none has been.</summary>
    public TimeSpan Unheard => lastHeard == 0 ? TimeSpan.Zero : time.GetElapsedTime(lastHeard);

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
        log.Debug($"{tag}The robot answers again, so the connection is opened at once");
        Connect();
    }

    /// <summary>Drops an open socket as though it had closed, so that it is opened again after a wait.</summary>
    public void Drop(string reason)
    {
        if (socket is null || ended)
            return;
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
        (socket, ended, wasOpen, answered, lastError) = (null, false, false, false, "");
        if (down)
            log.Debug($"{tag}Reconnect attempt {++tries}");
        QueuedSocket? made = null;
        // The handlers stand for this one socket, so that a socket given up cannot report into the next.
        var handlers = new SocketHandlers(
            Open: () => Current(made, OnOpen),
            Error: text => Current(made, () => OnError(text)),
            Close: code => Current(made, () => OnClose(code)),
            Message: bytes => Current(made, () => OnMessage(bytes)),
            TooLarge: size => Current(made, () =>
                log.Warning($"{tag}A message of {size} bytes, more than {mostBytes}, was dropped unread")));
        socket = made = new(url!, handlers, ui, time, log, mostBytes);
    }

    private void Current(QueuedSocket? made, Action report)
    {
        if (made is not null && made == socket && !ended)
            report();
    }

    private void OnOpen()
    {
        (lastHeard, wasOpen) = (time.GetTimestamp(), true);
        log.Debug($"{tag}Connection open!");
        Opened?.Invoke();
        if (silenceLimit is null)
            Answered();
    }

    private void OnError(string text)
    {
        lastError = text;
        log.Debug($"{tag}Error! {text}");
    }

    private void OnClose(int code)
    {
        log.Debug($"{tag}Connection closed!");
        Ended(lastError is "" ? $"closed with code {code}" : lastError);
    }

    private void OnMessage(byte[] bytes)
    {
        Heard();
        if (!answered)
            Answered();
        message(bytes);
    }

    /// <summary>The socket is good: the waits start again from the first.</summary>
    private void Answered()
    {
        answered = true;
        policy.StartAgain();
        if (!down)
            return;
        down = false;
        log.Info($"{tag}Connection restored after {tries} attempts");
        Restored?.Invoke();
    }

    private void Ended(string reason)
    {
        // What came before the end is still delivered, and nothing after it.
        socket?.Dispatch();
        socket?.Dispose();
        ended = true;
        if (down)
        {
            log.Debug($"{tag}Reconnect attempt {tries} failed: {reason}");
            policy.WaitFromNow();
            return;
        }
        var what = answered ? "dropped" : wasOpen ? "did not answer" : "cannot be opened";
        log.Info($"{tag}The connection {what} ({reason}); it is tried again until it is back");
        (down, tries) = (true, 0);
        policy.StartAgain();
        Lost?.Invoke();
    }
}
