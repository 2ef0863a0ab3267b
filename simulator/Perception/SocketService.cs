using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Pralix.Simulator;

/// <summary>A web socket of the perception computer, which says the same to all of its clients.</summary>
public abstract class SocketService : ISimulatedServer
{
    private const int LongestRequest = 4096, MostUnsent = 10_000;

    private readonly WebServer web;
    private readonly ConcurrentDictionary<Channel<Frame>, HttpContext> outboxes = [];
    private int unanswered;

    private protected SocketService(string address, int port, string path)
    {
        web = new(address, port);
        web.Map(app => app.UseWebSockets().Run(async http =>
        {
            if (http.Request.Path == path && http.WebSockets.IsWebSocketRequest && !AnswersOpenings)
                await HoldAsync(http.RequestAborted);
            else if (http.Request.Path == path && http.WebSockets.IsWebSocketRequest)
                await ServeAsync(http).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            else
                http.Response.StatusCode = StatusCodes.Status404NotFound;
        }));
    }

    public int Clients => outboxes.Count;

    /// <summary>
    /// While false, the service takes connections and never answers their opening, as a wedged one does; connections
    /// that are open stay so.
    /// </summary>
    public bool AnswersOpenings { get; set; } = true;

    /// <summary>The openings that wait for an answer that will not come; each ends when its client gives up.</summary>
    public int Unanswered => Volatile.Read(ref unanswered);

    public Task StartAsync() => web.StartAsync();

    /// <summary>Ends every open connection at once, as a restart of the service's web server does; its task goes on.</summary>
    public void DropConnections()
    {
        foreach (var http in outboxes.Values)
            http.Abort();
    }

    public virtual Task StopAsync() => web.StopAsync();

    public void Send(byte[] frame, WebSocketMessageType type = WebSocketMessageType.Binary) => Send([frame], type);

    /// <summary>One frame sent in these parts, which are read as they go out: a huge frame need not be held whole.</summary>
    public void Send(IEnumerable<ReadOnlyMemory<byte>> parts, WebSocketMessageType type = WebSocketMessageType.Binary)
    {
        foreach (var outbox in outboxes.Keys)
            outbox.Writer.TryWrite(new(parts, type));
    }

    private protected abstract void OnConnected();

    /// <summary>For binary frames only; the services read no others.</summary>
    private protected abstract void OnFrame(byte[] frame);

    private async Task ServeAsync(HttpContext http)
    {
        // Listed before the handshake, so that a client that knows itself connected misses nothing.
        var outbox = Channel.CreateBounded<Frame>(MostUnsent);
        outboxes[outbox] = http;
        try
        {
            OnConnected();
            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            var sending = SendAsync(socket, outbox, http.RequestAborted);
            await ReceiveAsync(socket, http.RequestAborted);
            outbox.Writer.Complete();
            await sending;
        }
        finally
        {
            outboxes.TryRemove(outbox, out _);
        }
    }

    private async Task HoldAsync(CancellationToken clientGone)
    {
        Interlocked.Increment(ref unanswered);
        try
        {
            await Task.Delay(Timeout.Infinite, clientGone).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        }
        finally
        {
            Interlocked.Decrement(ref unanswered);
        }
    }

    private static async Task SendAsync(WebSocket socket, ChannelReader<Frame> outbox, CancellationToken stop)
    {
        await foreach (var (parts, type) in outbox.ReadAllAsync(stop))
        {
            using var part = parts.GetEnumerator();
            for (var more = part.MoveNext(); more;)
            {
                var piece = part.Current;
                more = part.MoveNext();
                await socket.SendAsync(piece, type, endOfMessage: !more, stop);
            }
        }
        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, stop);
    }

    private sealed record Frame(IEnumerable<ReadOnlyMemory<byte>> Parts, WebSocketMessageType Type);

    private async Task ReceiveAsync(WebSocket socket, CancellationToken stop)
    {
        var (buffer, length) = (new byte[LongestRequest], 0);
        while (length < buffer.Length
            && await socket.ReceiveAsync(buffer.AsMemory(length), stop) is { MessageType: not WebSocketMessageType.Close } part)
        {
            length += part.Count;
            if (!part.EndOfMessage)
                continue;
            if (part.MessageType == WebSocketMessageType.Binary)
                OnFrame(buffer[..length]);
            length = 0;
        }
    }
}
