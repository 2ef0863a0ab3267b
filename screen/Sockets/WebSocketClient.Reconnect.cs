/*
 * Runs the connection from the frame loop: MaintainConnection delivers waiting messages, sends a
 * heartbeat when one is due, declares a loss after too long a silence, and hands over to
 * HandleReconnect while the connection is down and needReconnect is set. TriggerReconnect starts a
 * loss by hand and resets the backoff state that HandleReconnect counts with.
 */
namespace Pralix.Screen;

// Watching and restoring the connection, for a user that wants it. The main screen does not.
public sealed partial class WebSocketClient
{
    private const double heartbeatInterval = 3, heartbeatTimeout = 10, reconnectBaseInterval = 1;
    private const int maxReconnectAttempts = 20;

    private double reconnectTimer;
    private int reconnectAttempts;

    public void TriggerReconnect(string reason)
    {
        if (!isConnected)
            return;
        log.Debug($"{TAG}Reconnecting: {reason}");
        MarkLost();
        (reconnectTimer, reconnectAttempts) = (0, 0);
        OnConnectionLost?.Invoke();
        websocket?.Close();
    }

    /// <summary>To be run in every frame.</summary>
    public void MaintainConnection()
    {
        if (websocket is null)
        {
            MarkLost();
            return;
        }
        DispatchMessageQueue();
        if (Now - lastHeartbeatTime > heartbeatInterval && IsOpen)
            SendHeartBeatAsync();
        if (Now - lastHeartbeatResponseTime > heartbeatTimeout && isConnected)
        {
            log.Warning($"{TAG}Nothing received for {heartbeatTimeout} s");
            MarkLost();
            OnConnectionLost?.Invoke();
        }
        if (!isConnected && needReconnect)
            HandleReconnect();
    }

    public void HandleReconnect()
    {
        // Clearing needReconnect stops MaintainConnection from calling here again, so the warning
        // is logged once and not in every frame.
        if (reconnectAttempts >= maxReconnectAttempts)
        {
            log.Warning($"{TAG}Giving up after {reconnectAttempts} attempts to reconnect");
            needReconnect = false;
            return;
        }
        // Doubles from 1 s: attempts 0 to 5 wait 1, 2, 4, 8, 16 and 32 s, and from 6 on the 64 is
        // capped at 60. All twenty waits add up to 903 s of frame time.
        var wait = reconnectBaseInterval * Math.Min(Math.Pow(2, reconnectAttempts), 60);
        reconnectTimer += scene.Clock.FrameTime.TotalSeconds;
        if (reconnectTimer < wait)
            return;
        reconnectTimer = 0;
        log.Debug($"{TAG}Reconnect attempt {++reconnectAttempts} after {wait} s");
        if (lastServerUrl != "")
        {
            InitWebSocket(lastServerUrl);
            return;
        }
        log.Error($"{TAG}There is no URL to reconnect to");
        needReconnect = false;
    }
}
