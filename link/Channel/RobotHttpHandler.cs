using System.Net.Sockets;

namespace Pralix.Link;

/// <summary>
/// The HTTP/2 transport of a <see cref="RobotChannel"/>. A failed connect fails every call that waited for it. Left
/// alone the calls would each have a try in turn, and the last of them could reach the robot many seconds late.
/// </summary>
internal sealed class RobotHttpHandler : DelegatingHandler
{
    private static readonly HttpRequestOptionsKey<SocketException?> FailureAtStart = new(nameof(FailureAtStart));

    private readonly Func<CancellationToken, Task<Socket>> openSocket;
    private volatile SocketException? lastFailure;

    public RobotHttpHandler(Func<CancellationToken, Task<Socket>> openSocket)
    {
        this.openSocket = openSocket;
        InnerHandler = new SocketsHttpHandler
        {
            UseProxy = false,
            // Unanswered calls may use up a connection's streams, and a stop must not wait for one of them.
            EnableMultipleHttp2Connections = true,
            // The window does not grow (Directory.Build.props), and this much keeps a Wi-Fi link busy.
            InitialHttp2StreamWindowSize = 1 << 20,
            PooledConnectionIdleTimeout = Timeout.InfiniteTimeSpan,
            ConnectCallback = Connect,
        };
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
    {
        request.Options.Set(FailureAtStart, lastFailure);
        return base.SendAsync(request, token);
    }

    private async ValueTask<Stream> Connect(SocketsHttpConnectionContext context, CancellationToken token)
    {
        context.InitialRequestMessage.Options.TryGetValue(FailureAtStart, out var failureAtStart);
        if (lastFailure is { } failure && failure != failureAtStart)
            throw new SocketException((int)failure.SocketErrorCode);
        try
        {
            return new NetworkStream(await openSocket(token).ConfigureAwait(false), ownsSocket: true);
        }
        catch (SocketException e)
        {
            lastFailure = e;
            throw;
        }
    }
}
