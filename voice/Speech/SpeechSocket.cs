using System.Net.WebSockets;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pralix.Host;

namespace Pralix.Voice;

/// <summary>The web socket of one speech request: whole JSON messages in both directions. Disposing it closes it.</summary>
internal sealed class SpeechSocket : IAsyncDisposable
{
    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>With nothing sent or received for this long the request fails, or it would hold up all later ones.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>In real time: closing must end also when the app's clock stands still.</summary>
    private static readonly TimeSpan ClosingLimit = TimeSpan.FromSeconds(1);

    private readonly ClientWebSocket socket = new();
    private readonly HttpMessageInvoker http;
    private readonly Watchdog watchdog;

    private SpeechSocket(HttpMessageHandler handler, TimeProvider time, CancellationToken token)
    {
        http = new HttpMessageInvoker(handler);
        watchdog = new Watchdog(Patience, time, token);
    }

    public static async Task<SpeechSocket> Connect(
        Uri url, HttpMessageHandler handler, TimeProvider time, CancellationToken token)
    {
        var opened = new SpeechSocket(handler, time, token);
        try
        {
            await opened.Step(end => opened.socket.ConnectAsync(url, opened.http, end));
            return opened;
        }
        catch
        {
            await opened.DisposeAsync();
            throw;
        }
    }

    public Task Send(JsonObject message) =>
        Step(end => socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString(Json)), WebSocketMessageType.Text, true, end));

    public async Task<JsonNode> Receive()
    {
        using var message = new MemoryStream();
        await Step(async end =>
        {
            var buffer = new byte[8192];
            WebSocketReceiveResult piece;
            do
            {
                piece = await socket.ReceiveAsync(buffer, end);
                if (piece.MessageType == WebSocketMessageType.Close)
                    throw new ServiceException("The speech service closed the connection before its last result");
                message.Write(buffer, 0, piece.Count);
            }
            while (!piece.EndOfMessage);
        });
        return JsonNode.Parse(message.ToArray()) as JsonObject
            ?? throw new ServiceException("The speech service sent no JSON object");
    }

    public async ValueTask DisposeAsync()
    {
        // The request's outcome is settled by now; a service that has already hung up does not change it.
        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            using var limit = new CancellationTokenSource(ClosingLimit);
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", limit.Token)
                .ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        }
        socket.Dispose();
        http.Dispose();
        watchdog.Dispose();
    }

    private async Task Step(Func<CancellationToken, Task> step)
    {
        try
        {
            await step(watchdog.Token);
            watchdog.Restart(Patience);
        }
        catch (Exception) when (watchdog.Expired)
        {
            throw new TimeoutException("The speech service does not answer");
        }
    }
}
