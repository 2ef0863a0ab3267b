/*
 * Keeps a status web socket to the perception computer, sends a heartbeat on it every second, and
 * turns its state into the first-person video flag and a notice on the driving panel.
 * updateMainPanel opens the socket when isWebSocketOpened_ is false, then refreshes flag and
 * notice. The heartbeat runs beside the frame loop and shares webSocketClient with it, until
 * CloseWebSocket cancels it.
 */
using Pralix.Host;
using Pralix.Link;
using Rcentry;

namespace Pralix.Screen;

// The status socket, which tells whether there is first-person video, and whether the perception computer answers.
public sealed partial class MainScene
{
    private const string webSocketPort = "18094";

    private static readonly TimeSpan HeartBeatPeriod = TimeSpan.FromSeconds(1);

    private static readonly Phrase PerceptionLost = new(
        "感知主机无应答（其地址在实验室的“IP设置”中）：第一视角视频和局部导航不可用。",
        "The perception computer does not answer (its address is in the lab's IP Settings): "
        + "first-person video and local navigation are unavailable.");

    /// <summary>
    /// Must stay below PerceptionLost: static fields are initialised in textual order, and this one
    /// reads it.
    /// </summary>
    private static readonly Phrase PerceptionLostWhileNavigating = new(
        PerceptionLost.Chinese + "按右下角的控制源按钮可收回控制权。",
        PerceptionLost.English + " The control-source button at the bottom right takes control back.");

    private CancellationTokenSource? cancellationTokenSource;
    /// <summary>
    /// isWebSocketOpened_ says that opening was asked for, not that the socket is open now; a drop
    /// leaves it true.
    /// </summary>
    private bool isWebSocketOpened_, isFirstVisionAvailable_;

    public WebSocketClient? webSocketClient { get; private set; }

    private void OpenWebSocket()
    {
        // Set first, so that if a step below throws, updateMainPanel does not repeat it in every
        // frame.
        isWebSocketOpened_ = true;
        if (webSocketClient is null)
        {
            // The handler is attached only when a client is made, so opening again does not double
            // it. It reads webSocketProtoClient when the loss happens, and so reaches one created
            // later.
            var client = webSocketClient = new(Context.Scene, Context.Time, Log);
            // Both sockets lead to the perception computer, which may have gone away unheard.
            client.OnConnectionLost += () => webSocketProtoClient?.Reopen("the status connection was lost", client.Unheard);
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
        // A beat still running is kept, so a second opening does not send twice as often. After
        // CloseWebSocket the source is cancelled and a new one is made.
        if (cancellationTokenSource is { IsCancellationRequested: false })
            return;
        cancellationTokenSource = new();
        Beat(cancellationTokenSource.Token).Forget(Log);

        async Task Beat(CancellationToken stop)
        {
            using var timer = new PeriodicTimer(HeartBeatPeriod, Context.Time);
            // Cancelling ends the wait with an OperationCanceledException, which leaves through
            // the task given to Forget. The client is read afresh at each tick, since it may have
            // become null.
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

    /// <summary>While the robot answers and its perception computer does not, the driving panel says what is missing.</summary>
    private void ShowPerceptionLoss()
    {
        var notice = Driving.perceptionLostNotice;
        notice.Shown = webSocketClient?.IsLost == true && grpcClient?.MotionHostStatus == messageStatus.success;
        if (!notice.Shown)
            return;
        // Navigation keeps control, and the sticks stay hidden, until the operator takes it back.
        var navigating = grpcClient?.LiveStatus?.JoyMode == NavOrJoy.NavControl;
        // Chosen anew on each call, so the text follows a change of control; without a live status
        // the plain phrase is used.
        notice.text.Text = robotCommands[navigating ? PerceptionLostWhileNavigating : PerceptionLost];
    }
}
