using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>
/// What a <see cref="QueuedSocket"/> reports, on the UI thread. A failure is followed by the close. A message above the
/// limit is dropped unread, and only its size is told.
/// </summary>
internal sealed record SocketHandlers(
    Action Open, Action<string> Error, Action<int> Close, Action<byte[]> Message, Action<long> TooLarge);

/// <summary>
/// One web-socket connection to the robot, on which no call waits. Received messages wait for <see cref="Dispatch"/>, so
/// some may be delivered after the close; the other events are raised as they happen.
/// </summary>
internal sealed class QueuedSocket : IDisposable
{
    private const int AbnormalClosure = 1006, MostUnsent = 4 * Backlog.MostMessages, ChunkBytes = 4096;

    /// <summary>A buffer that a large message has grown beyond this is not kept for the next.</summary>
    private const int KeptBufferBytes = 1 << 20;

    /// <summary>
    /// For the whole opening, from the connect to the service's answer: a service may take the connection and never
    /// answer, as a wedged one does, or one whose computer lost power in between.
    /// </summary>
    public static readonly TimeSpan OpeningLimit = TimeSpan.FromSeconds(10);

    // In real time: a connection must end also when the app's clock stands still.
    private static readonly TimeSpan ClosingLimit = TimeSpan.FromSeconds(1);

    private readonly SocketHandlers handlers;
    private readonly UiThread ui;
    private readonly RepeatedLine handlerFailures;
    private readonly Uri server;
    private readonly Backlog received = new();
    private readonly Channel<byte[]> unsent = Channel.CreateBounded<byte[]>(MostUnsent);
    private readonly CancellationTokenSource abort = new();
    private readonly TimeProvider time;
    private readonly int mostBytes;
    private volatile bool connected, closing;
    private bool disposed;

    /// <summary>Starts connecting.</summary>
    /// <param name="mostBytes">The largest message that is read; at most <see cref="Backlog.MostBytes"/>.</param>
    /// <exception cref="UriFormatException">The text is no URL.</exception>
    public QueuedSocket(string url, SocketHandlers handlers, UiThread ui, TimeProvider time, Log log, int mostBytes)
    {
        (this.handlers, this.ui, this.time, this.mostBytes) = (handlers, ui, time, Math.Min(mostBytes, Backlog.MostBytes));
        handlerFailures = new(log);
        server = new Uri(url);
        Task.Run(() => RunAsync(server)).Forget(log);
    }

    public bool IsOpen => connected && !closing;

    /// <summary>Queues a binary frame, from any thread; false when not open, or when the peer has stopped reading.</summary>
    public bool Send(byte[] message) => IsOpen && unsent.Writer.TryWrite(message);

    /// <summary>
    /// Delivers the messages received so far; none once disposed. A message whose handler fails is given up, and the
    /// others are still delivered, and whatever the frame does after them is still done.
    /// </summary>
    public void Dispatch()
    {
        if (disposed)
            return;
        foreach (var message in received.TakeAll())
        {
            try
            {
                handlers.Message(message);
            }
            catch (Exception e)
            {
                handlerFailures.Error($"A message from {server} could not be handled: {e}");
            }
        }
    }

    /// <summary>What has been queued still goes out; a connection that is still being made is given up at once.</summary>
    public void Close()
    {
        closing = true;
        unsent.Writer.TryComplete();
        abort.CancelAfter(connected ? ClosingLimit : TimeSpan.Zero);
    }

    /// <summary>Closes, and reports nothing further.</summary>
    public void Dispose()
    {
        disposed = true;
        Close();
    }

    private async Task RunAsync(Uri server)
    {
        using var http = new HttpMessageInvoker(
            new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false, ConnectTimeout = OpeningLimit });
        using var socket = new ClientWebSocket { Options = { KeepAliveInterval = TimeSpan.Zero } };
        try
        {
            await OpenAsync(socket, server, http);
            connected = true;
            Raise(handlers.Open);
            var sending = SendAsync(socket);
            await ReceiveAsync(socket);
            Close();
            await sending.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        }
        catch (Exception e)
        {
            if (!closing)
                Raise(() => handlers.Error(e.GetBaseException().Message));
            Close();
        }
        var code = (int?)socket.CloseStatus ?? AbnormalClosure;
        Raise(() => handlers.Close(code));
    }

    /// <exception cref="TimeoutException">The opening took longer than <see cref="OpeningLimit"/>.</exception>
    private async Task OpenAsync(ClientWebSocket socket, Uri server, HttpMessageInvoker http)
    {
        // On the app's clock, which the connect timeout of the handler does not follow.
        using var late = new CancellationTokenSource(OpeningLimit, time);
        using var opening = CancellationTokenSource.CreateLinkedTokenSource(abort.Token, late.Token);
        try
        {
            await socket.ConnectAsync(server, http, opening.Token);
        }
        catch (OperationCanceledException) when (late.IsCancellationRequested && !abort.IsCancellationRequested)
        {
            throw new TimeoutException($"no answer to the opening within {OpeningLimit.TotalSeconds:0} s");
        }
    }

    /// <summary>A failure here breaks the socket, and so is reported by the receiving side.</summary>
    private async Task SendAsync(WebSocket socket)
    {
        await foreach (var message in unsent.Reader.ReadAllAsync(abort.Token))
            await socket.SendAsync(message, WebSocketMessageType.Binary, endOfMessage: true, abort.Token);
        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, abort.Token);
    }

    private async Task ReceiveAsync(WebSocket socket)
    {
        // The bytes of a message above the limit are only counted, each part overwriting the one before.
        var (message, dropped) = (new ArrayBufferWriter<byte>(), 0L);
        while (await socket.ReceiveAsync(message.GetMemory(ChunkBytes), abort.Token)
            is { MessageType: not WebSocketMessageType.Close } part)
        {
            if (dropped == 0 && message.WrittenCount + part.Count <= mostBytes)
            {
                message.Advance(part.Count);
            }
            else
            {
                dropped += message.WrittenCount + part.Count;
                message.ResetWrittenCount();
            }
            if (!part.EndOfMessage)
                continue;
            if (dropped > 0)
                TooLarge(dropped);
            else
                received.Add(message.WrittenSpan.ToArray());
            (dropped, message) = (0, message.Capacity > KeptBufferBytes ? new() : message);
            message.ResetWrittenCount();
        }
    }

    private void TooLarge(long size) => Raise(() => handlers.TooLarge(size));

    private void Raise(Action report) => ui.Post(() =>
    {
        if (!disposed)
            report();
    });
}
