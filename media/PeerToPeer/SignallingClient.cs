using System.Net.WebSockets;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json.Nodes;
using static Pralix.Media.SocketIoPacket;

namespace Pralix.Media;

/// <summary>An authenticated connection to the signalling server: Socket.IO on a TLS web socket.</summary>
internal sealed class SignallingClient(SocketIoChannel channel, int engineVersion, Log log) : IDisposable
{
    private const int AuthenticationId = 0;

    /// <summary>What the robot says before the server has answered the login: its introduction, an offer, candidates.</summary>
    private const int MostEarlyPackets = 256;

    /// <summary>
    /// A newer server turns the older version down, while an older one would accept the newer and then misread it.
    /// </summary>
    private static readonly int[] EngineVersions = [3, 4];

    private readonly Queue<SocketIoPacket> early = [];
    private TimeSpan pingInterval, pingTimeout;
    private int lastId = AuthenticationId;

    /// <summary>The name under which the server knows us.</summary>
    public string Uid { get; private set; } = "";

    /// <exception cref="MediaException">No connection was made; the message says why.</exception>
    /// <exception cref="ConnectFailedException">The server's certificate is refused.</exception>
    /// <exception cref="LoginRefusedException">The server refused us.</exception>
    /// <exception cref="UnreadableMessageException">The server sent what cannot be read.</exception>
    public static async Task<SignallingClient> ConnectAsync(
        Uri server, string token, CertificateMemory certificates, TimeSpan limit, Log log, CancellationToken stop)
    {
        CertificateRefusal? distrust = null;
        string? failure = null;
        using var http = new HttpMessageInvoker(new SocketsHttpHandler
        {
            UseProxy = false,
            AllowAutoRedirect = false,
            SslOptions =
            {
                CertificateChainPolicy =
                    new() { DisableCertificateDownloads = true, RevocationMode = X509RevocationMode.NoCheck },
                RemoteCertificateValidationCallback = (_, shown, _, errors) =>
                    (distrust = certificates.Check(shown, errors)) is null,
            },
        });
        foreach (var version in EngineVersions)
        {
            using var attempt = CancellationTokenSource.CreateLinkedTokenSource(stop);
            attempt.CancelAfter(limit);
            var socket = new ClientWebSocket { Options = { KeepAliveInterval = TimeSpan.Zero } };
            var client = new SignallingClient(new(socket), version, log);
            string? refusal = null;
            try
            {
                var url = new Uri($"wss://{server.Authority}/socket.io/?EIO={version}&transport=websocket");
                await socket.ConnectAsync(url, http, attempt.Token);
                await client.OpenAsync(attempt.Token);
                refusal = await client.AuthenticateAsync(token, attempt.Token);
                if (refusal is null)
                    return client;
            }
            catch (UnreadableMessageException)
            {
                client.Dispose();
                throw;
            }
            catch (Exception e)
            {
                // A server that takes one version and then falls silent would otherwise be reported as turning the other down.
                failure = attempt.IsCancellationRequested ? "The server did not answer." : failure ?? e.GetBaseException().Message;
            }
            client.Dispose();
            stop.ThrowIfCancellationRequested();
            if (refusal is not null)
                throw new LoginRefusedException(refusal);
            if (distrust is not null)
                break;
        }
        throw distrust is { } untrusted
            ? new ConnectFailedException(untrusted.Reason, untrusted.Cause, untrusted.File, untrusted.Why)
            : new MediaException(failure!);
    }

    public Task SendAsync(string peer, PeerMessage message, CancellationToken stop) =>
        channel.SendAsync(Emit(PeerMessage.EventName, message.Wrap("to", peer), Interlocked.Increment(ref lastId)), stop);

    /// <summary>The next message of a peer.</summary>
    /// <param name="unreadable">Hears of each message that is passed over because it cannot be read.</param>
    /// <exception cref="WebSocketException">The server has dropped us or fallen silent.</exception>
    /// <exception cref="UnreadableMessageException">A message is too large.</exception>
    public async Task<(string From, PeerMessage Message)> ReceiveAsync(Action<string> unreadable, CancellationToken stop)
    {
        while (true)
        {
            var packet = early.TryDequeue(out var waiting) ? waiting : await NextAsync(stop);
            if (packet.Kind == Acknowledgement && packet.Id != AuthenticationId && ErrorIn(packet.Argument(0)) is { } code)
                log.Debug($"A signalling message was not delivered: {(code == "2201" ? "the peer is not online" : code)}");
            if (!packet.IsReadable)
                unreadable("The signalling server sent a message that is not Socket.IO.");
            else if (packet.EventName != PeerMessage.EventName)
                continue;
            else if (packet.Argument(1).Field("from").Text() is { } from && PeerMessage.Unwrap(packet.Argument(1)) is { } message)
                return (from, message);
            else
                unreadable("The signalling server passed on a peer's message that cannot be read.");
        }
    }

    /// <summary>Runs until stopped. In Engine.IO 3 the client pings; in 4 the server does.</summary>
    public async Task KeepAliveAsync(CancellationToken stop)
    {
        while (true)
        {
            await Task.Delay(engineVersion == 3 ? pingInterval : Timeout.InfiniteTimeSpan, stop);
            await channel.SendAsync(new(Ping), stop);
        }
    }

    public void Dispose() => channel.Dispose();

    private async Task OpenAsync(CancellationToken stop)
    {
        var open = await channel.ReceiveAsync(stop);
        if (open.Kind != Open)
            throw new WebSocketException("The server does not speak Socket.IO.");
        TimeSpan Period(string name) =>
            TimeSpan.FromMilliseconds(Math.Clamp(open.Body.Field(name).Number() ?? 25_000, 100, 600_000));
        (pingInterval, pingTimeout) = (Period("pingInterval"), Period("pingTimeout"));

        if (engineVersion == 4)
            await channel.SendAsync(new(Connect), stop);
        while (await NextAsync(stop) is { Kind: not Connect } packet)
            Keep(packet);
    }

    /// <returns>Why the server refuses us, or null.</returns>
    private async Task<string?> AuthenticateAsync(string token, CancellationToken stop)
    {
        await channel.SendAsync(Emit("authentication", new JsonObject { ["token"] = token }, AuthenticationId), stop);
        var answer = early.FirstOrDefault(IsAnswer);
        // The robot may speak before the server has answered.
        while (answer is null || !IsAnswer(answer))
            Keep(answer = await NextAsync(stop));

        var result = answer.Argument(answer.Kind == Event ? 1 : 0);
        Uid = result.Field("uid").Text() ?? token;
        return ErrorIn(result.Field("error")) is { } error ? $"The server refused the login: {error}" : null;

        static bool IsAnswer(SocketIoPacket packet) =>
            packet is { Kind: Acknowledgement, Id: AuthenticationId } or { EventName: "server-authenticated" };
    }

    private void Keep(SocketIoPacket packet)
    {
        early.Enqueue(packet);
        if (early.Count > MostEarlyPackets)
            throw new UnreadableMessageException(
                $"The signalling server sent more than {MostEarlyPackets} messages before it answered the login.");
    }

    private async Task<SocketIoPacket> NextAsync(CancellationToken stop)
    {
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(stop);
        silence.CancelAfter(pingInterval + pingTimeout);
        try
        {
            var packet = await channel.ReceiveAsync(silence.Token);
            if (packet is { Kind: Error } or { EventName: "server-disconnect" })
                throw new WebSocketException("The server has dropped us.");
            if (packet.Kind == Ping)
                await channel.SendAsync(new(Pong), silence.Token);
            else if (packet is { Kind: Event, Id: { } id })
                await channel.SendAsync(new(Acknowledgement, new JsonArray(), id), silence.Token);
            return packet;
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            throw new WebSocketException("The server has fallen silent.");
        }
    }

    private static string? ErrorIn(JsonNode? node) => node?.ToJsonString() is null or "\"\"" or "{}" ? null : node.ToJsonString();
}
