using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The client of the perception computer's status service. Only heartbeats may be sent off the UI thread.</summary>
public sealed partial class WebSocketClient(Scene scene, TimeProvider time, Log log)
{
    private const string TAG = "WebSocketClient  :  ";

    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly RepeatedLine unreadable = new(log);
    private volatile QueuedSocket? websocket;
    private volatile bool isConnected, needReconnect;
    private OwtContObject receiveInfo;
    private double lastHeartbeatTime, lastHeartbeatResponseTime;
    private string lastServerUrl = "";
    private bool visionOnline;

    public event Action? OnConnectionLost, OnConnectionRestored;

    /// <summary>The last message received. Setting it counts as a sign of life.</summary>
    public OwtContObject ReceiveInfo
    {
        get => receiveInfo;
        set
        {
            Store(value);
            if (reconnectAttempts == 0)
                return;
            log.Debug($"{TAG}Connection restored after {reconnectAttempts} attempts");
            reconnectAttempts = 0;
            OnConnectionRestored?.Invoke();
        }
    }

    public bool IsConnected => isConnected && IsOpen;

    /// <summary>Whether this connection is open and its last word on the first-person stream was "online".</summary>
    public bool IsVisionOnline => visionOnline && IsOpen;

    private bool IsOpen => websocket?.IsOpen == true;

    private double Now => time.GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;

    public void InitWebSocket(string serverURL)
    {
        log.Debug($"{TAG}Setting up {serverURL}");
        lastServerUrl = serverURL;
        DropConnection();
        try
        {
            websocket = new(serverURL, new(OnOpen, OnError, OnClose, OnMessage), scene.Ui, log);
        }
        catch (UriFormatException e)
        {
            OnError(e.Message);
        }
    }

    public void SendHeartBeat() => Beat("Heartbeat sent");

    public void SendHeartBeatAsync() => Beat("Heartbeat sent at once");

    public void SendMessageAsync(string type, string action, string result) => Send(new(type, action, result));

    public void ResetReceiveResult() => receiveInfo = receiveInfo with { result = "none" };

    public void DispatchMessageQueue()
    {
        try
        {
            websocket?.Dispatch();
        }
        catch (Exception e)
        {
            OnError(e.Message);
        }
    }

    public void Close()
    {
        DropConnection();
        needReconnect = false;
        OnConnectionLost = OnConnectionRestored = null;
    }

    private void DropConnection()
    {
        websocket?.Dispose();
        (websocket, isConnected, visionOnline) = (null, false, false);
    }

    private void MarkLost() => (isConnected, needReconnect) = (false, true);

    private bool Send(OwtContObject message) => websocket?.Send(JsonSerializer.SerializeToUtf8Bytes(message, Json)) == true;

    private void Beat(string line)
    {
        if (Send(OwtContObject.HeartBeatMessage))
        {
            Volatile.Write(ref lastHeartbeatTime, Now);
            log.Trace($"{TAG}{line}");
            return;
        }
        log.Trace($"{TAG}No heartbeat: the connection is not open");
        MarkLost();
    }

    private void Store(OwtContObject message)
    {
        (receiveInfo, lastHeartbeatResponseTime, isConnected) = (message, Now, true);
        // Noted for each message, since another may replace it before the screen looks.
        if (message is { type: "status", result: "online" or "offline" })
            visionOnline = message.result == "online";
    }

    private void OnOpen()
    {
        log.Debug($"{TAG}Connected");
        (reconnectAttempts, isConnected) = (0, true);
        lastHeartbeatTime = lastHeartbeatResponseTime = Now;
        SendHeartBeatAsync();
    }

    private void OnError(string text)
    {
        log.Error($"{TAG}The status connection to {lastServerUrl} failed: {text}");
        MarkLost();
    }

    private void OnClose(int code)
    {
        log.Debug($"{TAG}Closed with code {code}");
        MarkLost();
        OnConnectionLost?.Invoke();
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
