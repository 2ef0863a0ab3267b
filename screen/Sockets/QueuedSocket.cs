using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>What a <see cref="QueuedSocket"/> reports, on the UI thread. A failure is followed by the close.</summary>
internal sealed record SocketHandlers(Action Open, Action<string> Error, Action<int> Close, Action<byte[]> Message);

/// <summary>
/// One web-socket connection to the robot, on which no call waits. Received messages wait for <see cref="Dispatch"/>, so
/// some may be delivered after the close; the other events are raised as they happen.
/// </summary>
internal sealed class QueuedSocket : IDisposable
{
    private const int AbnormalClosure = 1006, MostUnsent = 4 * Backlog.MostMessages;

    // In real time: a connection must end also when the app's clock stands still.
    private static readonly TimeSpan ConnectLimit = TimeSpan.FromSeconds(20), ClosingLimit = TimeSpan.FromSeconds(1);

    private readonly SocketHandlers handlers;
    private readonly UiThread ui;
    private readonly Backlog received = new();
    private readonly Channel<byte[]> unsent = Channel.CreateBounded<byte[]>(MostUnsent);
    private readonly CancellationTokenSource abort = new();
    private volatile bool connected, closing;
    private bool disposed;

    /// <summary>Starts connecting.</summary>
    /// <exception cref="UriFormatException">The text is no URL.</exception>
    public QueuedSocket(string url, SocketHandlers handlers, UiThread ui, Log log)
    {
        (this.handlers, this.ui) = (handlers, ui);
        var server = new Uri(url);
        Task.Run(() => RunAsync(server)).Forget(log);
    }

    public bool IsOpen => connected && !closing;

    /// <summary>Queues a binary frame, from any thread; false when not open, or when the peer has stopped reading.</summary>
    public bool Send(byte[] message) => IsOpen && unsent.Writer.TryWrite(message);

    public void Dispatch()
    {
        foreach (var message in received.TakeAll())
            handlers.Message(message);
    }

    /// <summary>What has been queued still goes out.</summary>
    public void Close()
    {
        closing = true;
        unsent.Writer.TryComplete();
        abort.CancelAfter(ClosingLimit);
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
            new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false, ConnectTimeout = ConnectLimit });
        using var socket = new ClientWebSocket { Options = { KeepAliveInterval = TimeSpan.Zero } };
        try
        {
            await socket.ConnectAsync(server, http, abort.Token);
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

    /// <summary>A failure here breaks the socket, and so is reported by the receiving side.</summary>
    private async Task SendAsync(WebSocket socket)
    {
        await foreach (var message in unsent.Reader.ReadAllAsync(abort.Token))
            await socket.SendAsync(message, WebSocketMessageType.Binary, endOfMessage: true, abort.Token);
        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, abort.Token);
    }

    private async Task ReceiveAsync(WebSocket socket)
    {
        var message = new ArrayBufferWriter<byte>();
        while (await socket.ReceiveAsync(message.GetMemory(4096), abort.Token)
            is { MessageType: not WebSocketMessageType.Close } part)
        {
            message.Advance(part.Count);
            if (message.WrittenCount > Backlog.MostBytes)
                throw new InvalidDataException("The peer sent a message that is too large.");
            if (part.EndOfMessage)
            {
                received.Add(message.WrittenSpan.ToArray());
                message.ResetWrittenCount();
            }
        }
    }

    private void Raise(Action report) => ui.Post(() =>
    {
        if (!disposed)
            report();
    });
}
