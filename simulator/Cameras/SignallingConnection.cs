/*
 * Serves one Socket.IO client: handshake, heartbeat, login, and relaying between the client and
 * the simulated robot. RunAsync queues the opening packets and then runs three loops side by side:
 * receiving, sending and the robot's. Whatever is to be sent goes through the outbox, which
 * SendAsync alone empties. The server's settings decide how a login is answered, from a normal
 * offer to errors, silence or deliberately unreadable data.
 */
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Pralix.Host;
using Pralix.Media;
using static Pralix.Media.SocketIoPacket;

namespace Pralix.Simulator;

/// <summary>One client of the <see cref="SignallingServer"/>.</summary>
public sealed class SignallingConnection
{
    private const int PeerNotOnline = 2201, FloodMessages = 25_000;

    private static readonly TimeSpan FloodLength = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The session lines are well formed, but the media line has the word "not" where a port number
    /// belongs.
    /// </summary>
    private static readonly string BrokenSdp =
        "v=0\r\no=- 1 1 IN IP4 127.0.0.1\r\ns=-\r\nt=0 0\r\na=ice-ufrag:broken\r\nm=video not a media line\r\n";

    private readonly SignallingServer server;
    private readonly SocketIoChannel channel;
    private readonly RobotPeer robot;
    /// <summary>
    /// Unbounded, so the timer, the robot and outside callers can send without waiting, while a
    /// single reader keeps packets whole and in order.
    /// </summary>
    private readonly Channel<SocketIoPacket> outbox = Channel.CreateUnbounded<SocketIoPacket>();
    /// <summary>
    /// Kept so that RunAsync can wait for it; it starts out completed, for connections that garble
    /// nothing.
    /// </summary>
    private Task garbling = Task.CompletedTask;
    private int heartbeats;

    internal SignallingConnection(SignallingServer server, SocketIoChannel channel, SimulatedCamera camera, Log log) =>
        (this.server, this.channel, robot) = (server, channel, new(camera, Send, log));

    /// <summary>Counts the client's pings (Engine.IO 3) or pongs (4).</summary>
    public int Heartbeats => Volatile.Read(ref heartbeats);

    /// <summary>Sends a message in the peer's name.</summary>
    public void Send(PeerMessage message) => Send(Emit(PeerMessage.EventName, message.Wrap("from", server.PeerName)));

    /// <summary>
    /// Packets queued once the send loop has ended are simply not sent.
    /// </summary>
    public void Send(SocketIoPacket packet) => outbox.Writer.TryWrite(packet);

    /// <summary>Has the peer begin a new connection, without a word about the old one.</summary>
    public void OfferAgain() => robot.Offer();

    internal async Task RunAsync(CancellationToken aborted)
    {
        var period = (int)server.PingInterval.TotalMilliseconds;
        Send(new SocketIoPacket(Open, new JsonObject
        {
            ["sid"] = $"{Guid.NewGuid():N}",
            ["upgrades"] = new JsonArray(),
            ["pingInterval"] = period,
            ["pingTimeout"] = 20_000,
        }));
        // In version 3 the server connects the client unasked; in version 4 the client asks, and
        // ReceiveAsync answers.
        if (server.EngineVersion == 3)
            Send(new SocketIoPacket(Connect));
        // The server pings in version 4 and the client in version 3, where the timer is null and
        // using skips it. The first ping comes one full period after the start.
        using var pings = server.EngineVersion == 4 ? new Timer(_ => Send(new SocketIoPacket(Ping)), null, period, period) : null;

        using var over = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        Task[] loops = [ReceiveAsync(over.Token), SendAsync(over.Token), robot.RunAsync(over.Token)];
        // Any loop that ends, by failing or by returning, takes the connection down. That includes
        // the robot's, which returns after a media failure.
        await Task.WhenAny(loops);
        await over.CancelAsync();
        // Waits for everything to finish but drops the exceptions, as cancellation makes the
        // remaining loops throw.
        await Task.WhenAll([.. loops, garbling]).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    private async Task SendAsync(CancellationToken stop)
    {
        await foreach (var packet in outbox.Reader.ReadAllAsync(stop))
            await channel.SendAsync(packet, stop);
    }

    private async Task ReceiveAsync(CancellationToken stop)
    {
        while (true)
        {
            var packet = await channel.ReceiveAsync(stop);
            // The order of the cases matters: a login error wins over a silent login, and both
            // over the normal one. Packets that match no case are ignored without an
            // acknowledgement.
            switch (packet)
            {
                case { Kind: Ping or Pong }:
                    // Only Ping in version 3 and Pong in version 4 pass. A Ping in version 4 gives
                    // true != false and throws, which ends the connection.
                    if ((packet.Kind == Ping) != (server.EngineVersion == 3))
                        throw new WebSocketException("The heartbeat is that of the other version.");
                    Interlocked.Increment(ref heartbeats);
                    if (packet.Kind == Ping)
                        Send(new SocketIoPacket(Pong));
                    break;
                case { Kind: Connect }:
                    Send(new SocketIoPacket(Connect, new JsonObject { ["sid"] = $"{Guid.NewGuid():N}" }));
                    break;
                case { EventName: "authentication" } when server.LoginError is { } code:
                    server.CountLogin();
                    Acknowledge(packet, new JsonObject { ["error"] = code });
                    break;
                case { EventName: "authentication" } when server.SilentLogin:
                    // The login is counted but not acknowledged, so the client is left waiting for
                    // its reply.
                    server.CountLogin();
                    break;
                case { EventName: "authentication" }:
                    server.CountLogin();
                    // Queued ahead of what follows, so the client sees its login confirmed before
                    // a disconnect, garbage or an offer.
                    Acknowledge(packet, new JsonObject { ["uid"] = packet.Argument(1).Field("token").Text() });
                    if (server.DropsEachLogin)
                        Send(Emit("server-disconnect"));
                    else if (server.Garbling != Garbling.None)
                        garbling = GarbleAsync(server.Garbling, stop);
                    else
                    {
                        Send(PeerMessage.Introduction());
                        robot.Offer();
                    }
                    break;
                // Must stand before the next case, which does not look at the addressee and would
                // hand the message to the robot.
                case { EventName: PeerMessage.EventName } when packet.Argument(1).Field("to").Text() != server.PeerName:
                    Acknowledge(packet, PeerNotOnline);
                    break;
                case { EventName: PeerMessage.EventName } when PeerMessage.Unwrap(packet.Argument(1)) is { } message:
                    Acknowledge(packet);
                    server.Received.Add(message);
                    robot.Take(message);
                    break;
            }
        }
    }

    private async Task GarbleAsync(Garbling how, CancellationToken stop)
    {
        // The envelope is valid and names the right peer, so reading fails only at the inner data.
        SocketIoPacket Unreadable(string data) =>
            Emit(PeerMessage.EventName, new JsonObject { ["from"] = server.PeerName, ["data"] = data });
        switch (how)
        {
            case Garbling.Malformed:
                // The three packets break at successive depths: the packet itself, the JSON of an
                // event, and the message inside a valid event.
                Send(new SocketIoPacket("this is not Socket.IO"));
                Send(new SocketIoPacket($"{Event}[\"{PeerMessage.EventName}\", {{no json"));
                Send(Unreadable("{not json either"));
                break;
            case Garbling.Huge:
                // 10 << 20 is 10,485,760 characters in a single message.
                Send(Unreadable(new string('x', 10 << 20)));
                break;
            case Garbling.BrokenOffer:
                Send(PeerMessage.Description("offer", BrokenSdp));
                break;
            case Garbling.Flood:
                // Each round sends 25,000 / 50 = 500 messages and then waits 5 s / 50 = 100 ms.
                // The numbering runs on across rounds: round 3 with i = 7 gives 1507, and the last
                // is 24,999.
                const int Rounds = 50;
                for (var round = 0; round < Rounds; round++)
                {
                    for (var i = 0; i < FloodMessages / Rounds; i++)
                        Send(Unreadable($"flood {round * FloodMessages / Rounds + i}"));
                    await Task.Delay(FloodLength / Rounds, stop);
                }
                break;
        }
    }

    /// <summary>
    /// Repeats the packet's id, by which the client matches the reply to its request; without a
    /// result the array is empty.
    /// </summary>
    private void Acknowledge(SocketIoPacket packet, params JsonNode[] result) =>
        Send(new SocketIoPacket(Acknowledgement, new JsonArray(result), packet.Id));
}
