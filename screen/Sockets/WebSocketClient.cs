using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>
/// The client of the perception computer's status service, which keeps its connection: one that drops, fails or falls
/// silent is opened again. Only heartbeats may be sent off the UI thread.
/// </summary>
public sealed class WebSocketClient
{
    /// <summary>A status message is a few dozen bytes; a larger one is dropped unread.</summary>
    public const int MostMessageBytes = 64 << 10;

    private const string TAG = "WebSocketClient  :  ";

    /// <summary>The service answers every heartbeat, which goes out each second.</summary>
    private static readonly TimeSpan heartbeatTimeout = TimeSpan.FromSeconds(10);

    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Log log;
    private readonly RepeatedLine unreadable;
    private readonly KeptSocket websocket;
    private OwtContObject receiveInfo;
    private bool visionOnline;

    public WebSocketClient(Scene scene, TimeProvider time, Log log)
    {
        (this.log, unreadable) = (log, new(log));
        websocket = new(TAG, OnMessage, scene.Ui, time, log, MostMessageBytes, heartbeatTimeout);
        websocket.Opened += SendHeartBeatAsync;
        websocket.Lost += () =>
        {
            visionOnline = false;
            OnConnectionLost?.Invoke();
        };
        websocket.Restored += () => OnConnectionRestored?.Invoke();
    }

    public event Action? OnConnectionLost, OnConnectionRestored;

    /// <summary>The last message received, of any type. Setting it counts as a sign of life.</summary>
    public OwtContObject ReceiveInfo
    {
        get => receiveInfo;
        set
        {
            Store(value);
            websocket.Heard();
        }
    }

    public bool IsConnected => websocket.IsOpen;

    /// <summary>Between <see cref="OnConnectionLost"/> and <see cref="OnConnectionRestored"/>: the service is being tried again.</summary>
    public bool IsLost => websocket.IsLost;

    /// <summary>An opening is under way, which counts its limit on the app's clock.</summary>
    public bool IsOpening => websocket.IsOpening;

    /// <summary>How long the service has said nothing; zero while it never has.</summary>
    public TimeSpan Unheard => websocket.Unheard;

    /// <summary>Whether this connection is open and its last word on the first-person stream was "online".</summary>
    public bool IsVisionOnline => visionOnline && IsConnected;

    public void InitWebSocket(string serverURL)
    {
        log.Debug($"{TAG}Setting up {serverURL}");
        visionOnline = false;
        try
        {
            websocket.Open(serverURL);
        }
        catch (UriFormatException e)
        {
            log.Error($"{TAG}The status connection to {serverURL} failed: {e.Message}");
        }
    }

    public void SendHeartBeat() => Beat("Heartbeat sent");

    public void SendHeartBeatAsync() => Beat("Heartbeat sent at once");

    public void SendMessageAsync(string type, string action, string result) => Send(new(type, action, result));

    public void ResetReceiveResult() => receiveInfo = receiveInfo with { result = "none" };

    public void DispatchMessageQueue() => websocket.Dispatch();

    /// <summary>To be run in every frame. While the robot does not answer, no attempt is made.</summary>
    public void MaintainConnection(bool linkUp)
    {
        DispatchMessageQueue();
        websocket.Maintain(linkUp);
    }

    /// <summary>Opens a connection that has ended again, once its wait is over; whether the robot answers is not asked.</summary>
    public void HandleReconnect() => websocket.ReconnectWhenDue();

    /// <summary>The robot answers again after a loss: a connection that is not open is opened now.</summary>
    public void OnLinkReturned() => websocket.LinkReturned();

    public void TriggerReconnect(string reason)
    {
        if (!IsConnected)
            return;
        log.Debug($"{TAG}Reconnecting: {reason}");
        websocket.Drop(reason);
    }

    /// <summary>For good.</summary>
    public void Close()
    {
        websocket.Close();
        visionOnline = false;
        OnConnectionLost = OnConnectionRestored = null;
    }

    private bool Send(OwtContObject message) => websocket.Send(JsonSerializer.SerializeToUtf8Bytes(message, Json));

    private void Beat(string line)
    {
        if (Send(OwtContObject.HeartBeatMessage))
            log.Trace($"{TAG}{line}");
        else
            log.Trace($"{TAG}No heartbeat: the connection is not open");
    }

    private void Store(OwtContObject message)
    {
        receiveInfo = message;
        // Noted for each message, since another may replace it before the screen looks.
        if (message is { type: "status", result: "online" or "offline" })
            visionOnline = message.result == "online";
    }

    private void OnMessage(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        log.Trace($"{TAG}Received {bytes.Length} bytes: {text}");
        try
        {
            Store(JsonSerializer.Deserialize<OwtContObject>(text));
            log.Trace($"{TAG}Parsed {receiveInfo.type}, {receiveInfo.action}, {receiveInfo.result}");
        }
        catch (JsonException e)
        {
            unreadable.Error($"{TAG}A message is not understood: {e.Message}");
        }
    }
}
