using System.Net;
using System.Net.Sockets;
using Grpc.Core;
using Grpc.Net.Client;

namespace Pralix.Link;

/// <summary>
/// A plaintext gRPC channel to one of the robot's services. Making one never fails and sends nothing: a host that
/// cannot be used gives failed calls, as an unreachable one does. There is no back-off. A call that finds no
/// connection makes one, so the first call after an outage, however long, gets through. A reply above the channel's
/// limit fails its call with RESOURCE_EXHAUSTED as soon as its length is read, before any of it is kept.
/// </summary>
public sealed class RobotChannel : IDisposable
{
    /// <summary>
    /// For status, commands, names, versions and log lines: a few hundred bytes, a name of 100,000 characters some
    /// 300 KB.
    /// </summary>
    public const int SmallReplies = 1 << 20;

    /// <summary>For a channel whose calls carry files: a log archive comes in chunks of a size that the robot chooses.</summary>
    public const int FileReplies = 16 << 20;

    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan ConnectRetryPause = TimeSpan.FromMilliseconds(250);
    private const int UnacknowledgedLimitMs = 2000;

    private readonly EndPoint? endPoint;
    private readonly bool dropWhenUnacknowledged;
    private readonly GrpcChannel channel;
    private volatile ConnectivityState state = ConnectivityState.Idle;
    private volatile bool disposed;

    /// <param name="replyLimit">The bytes of the largest reply that a call takes: <see cref="SmallReplies"/>, unless
    /// the calls carry files.</param>
    /// <param name="dropWhenUnacknowledged">
    /// Drops a connection that the peer has not acknowledged for 2 s, with what is still unsent. Not for uploads: a
    /// receiver that stops reading for so long counts too.
    /// </param>
    public RobotChannel(string host, int port, int replyLimit, bool dropWhenUnacknowledged = false)
    {
        this.dropWhenUnacknowledged = dropWhenUnacknowledged;
        endPoint = RobotHost.ToEndPoint(host, port);
        var authority = endPoint is DnsEndPoint named ? $"{named.Host}:{port}" : endPoint?.ToString() ?? "host.invalid";
        channel = GrpcChannel.ForAddress($"http://{authority}", new GrpcChannelOptions
        {
            HttpHandler = new RobotHttpHandler(OpenSocket),
            DisposeHttpClient = true,
            MaxReceiveMessageSize = replyLimit,
        });
        Invoker = new DecodingInvoker(channel.CreateCallInvoker());
    }

    /// <summary>What client stubs are built on.</summary>
    public CallInvoker Invoker { get; }

    /// <summary>How the latest attempt to connect stands.</summary>
    public ConnectivityState State => disposed ? ConnectivityState.Shutdown : state;

    /// <summary>Tries until the service's port takes a connection, or until cancelled. Makes no call.</summary>
    public async Task ConnectAsync(CancellationToken token)
    {
        while (true)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            try
            {
                (await OpenSocket(token).ConfigureAwait(false)).Dispose();
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(ConnectRetryPause, token).ConfigureAwait(false);
            }
        }
    }

    /// <summary>Closes the connection and cancels the calls that are under way.</summary>
    public void Dispose()
    {
        disposed = true;
        channel.Dispose();
    }

    private async Task<Socket> OpenSocket(CancellationToken token)
    {
        state = ConnectivityState.Connecting;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            if (dropWhenUnacknowledged)
                DropWhenUnacknowledged(socket);
            limit.CancelAfter(ConnectTimeout);
            await socket.ConnectAsync(endPoint ?? throw new SocketException((int)SocketError.HostNotFound), limit.Token)
                .ConfigureAwait(false);
            state = ConnectivityState.Ready;
            return socket;
        }
        catch (Exception e)
        {
            socket.Dispose();
            state = ConnectivityState.TransientFailure;
            if (e is OperationCanceledException && !token.IsCancellationRequested)
                throw new SocketException((int)SocketError.TimedOut);
            throw;
        }
    }

    private static void DropWhenUnacknowledged(Socket socket)
    {
        const int TcpUserTimeout = 18;
        if (OperatingSystem.IsLinux())
            socket.SetRawSocketOption((int)ProtocolType.Tcp, TcpUserTimeout, BitConverter.GetBytes(UnacknowledgedLimitMs));

        // An idle connection must find out too, or the first command after the robot's restart goes into a dead one.
        // These probes stay in the kernel; HTTP/2 pings would make the robot's server hang up.
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
        socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime, 1);
        socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval, 1);
    }
}
