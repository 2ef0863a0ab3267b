using Pralix.Host;

namespace Pralix.Screen;

// The status socket, which tells whether there is first-person video.
public sealed partial class MainScene
{
    private const string webSocketPort = "18094";

    private static readonly TimeSpan HeartBeatPeriod = TimeSpan.FromSeconds(1);

    private CancellationTokenSource? cancellationTokenSource;
    private bool isWebSocketOpened_, isFirstVisionAvailable_;

    public WebSocketClient? webSocketClient { get; private set; }

    private void OpenWebSocket()
    {
        isWebSocketOpened_ = true;
        if (webSocketClient is null)
        {
            webSocketClient = new(Context.Scene, Context.Time, Log);
            // Both sockets lead to the perception computer, which may have gone away unheard.
            webSocketClient.OnConnectionLost += () => webSocketProtoClient?.Reopen("the status connection was lost");
        }
        var url = $"ws://{Context.Addresses.PerceptionHostOrDefault()}:{webSocketPort}";
        Log.Debug($"LN1: {url}");
        webSocketClient.InitWebSocket(url);
        StartWebSocketHeartBeat();
    }

    private void CloseWebSocket()
    {
        isWebSocketOpened_ = false;
        cancellationTokenSource?.Cancel();
        webSocketClient?.Close();
        webSocketClient = null;
    }

    private void StartWebSocketHeartBeat()
    {
        if (cancellationTokenSource is { IsCancellationRequested: false })
            return;
        cancellationTokenSource = new();
        Beat(cancellationTokenSource.Token).Forget(Log);

        async Task Beat(CancellationToken stop)
        {
            using var timer = new PeriodicTimer(HeartBeatPeriod, Context.Time);
            while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
                webSocketClient?.SendHeartBeat();
        }
    }

    private void ReadVisionStatus()
    {
        if (webSocketClient?.ReceiveInfo is { type: "status" } status)
            Log.Trace($"{TAG}webSocketClient.ReceiveInfo.result: {status.result}");
        isFirstVisionAvailable_ = webSocketClient?.IsVisionOnline == true;
    }
}
