/*
 * Keeps asking after the controller and tries to win it back when it is gone. MonitorConnection
 * polls, Reconnect retries with growing pauses, and ReconnectByForce makes quicker attempts before
 * handing over to Reconnect. They judge success by IsConnected, and pause through Wait, which is
 * also where StopRoutines ends them.
 */
using Pralix.Host;

namespace Pralix.Screen;

public sealed partial class RemoteControllerManager
{
    private const int maxReconnectAttempts = 10, MaxForcedAttempts = 5;
    private const float FirstReconnectInterval = 3, LongestReconnectInterval = 20;

    private float reconnectInterval = FirstReconnectInterval;
    private int currentReconnectAttempt;
    private bool isReconnecting;

    /// <summary>Counts the times that the routines were stopped; a routine that wakes to another count ends.</summary>
    private int stops;

    /// <summary>Also ends the connection monitor, for good.</summary>
    public void ForceReconnect()
    {
        log.Debug($"{TAG}: 强制重新初始化遥控器连接");
        if (remoteControllerHelper is not { } bridge)
            return;
        bridge.StopListening();
        bridge.ReinitializePluginInstance_Public();
        // Cleared so that an old state cannot pass for success in Answers.
        IsConnected = false;
        // Must precede the new routine: Wait notes the count when it starts, so a later stop would
        // end that routine as well.
        StopRoutines();
        ReconnectByForce(bridge).Forget(log);
    }

    private async Task MonitorConnection(RemoteControllerHelper bridge)
    {
        await Wait(2);
        while (true)
        {
            // A connected round takes about 16 seconds with the two half-second pauses below,
            // which space out the requests.
            await Wait(IsConnected ? 15 : 5);
            bridge.RequestConnectionStatus();
            if (!IsConnected)
                continue;
            await Wait(0.5);
            bridge.GetChannels(0);
            await Wait(0.5);
            bridge.GetSignalQuality();
        }
    }

    private async Task ReconnectByForce(RemoteControllerHelper bridge)
    {
        log.Debug($"{TAG}: 开始强制重连过程");
        await Wait(1);
        for (var attempt = 1; attempt <= MaxForcedAttempts; attempt++)
        {
            log.Debug($"{TAG}: 强制重连尝试 {attempt}/{MaxForcedAttempts}");
            bridge.StopListening();
            await Wait(0.5);
            bridge.StartListening();
            if (await Answers(bridge, pause: 1, "强制重连成功！"))
                return;
            await Wait(1);
        }
        // Reached after about 18.5 seconds: 1 at the start, then five attempts of 3.5 each.
        log.Warning($"{TAG}: 强制重连尝试失败，恢复到正常的重连机制");
        StartReconnecting();
    }

    private void StartReconnecting()
    {
        if (!isReconnecting && remoteControllerHelper is { } bridge)
            Reconnect(bridge).Forget(log);
    }

    private async Task Reconnect(RemoteControllerHelper bridge)
    {
        (isReconnecting, currentReconnectAttempt) = (true, 0);
        while (!IsConnected && currentReconnectAttempt < maxReconnectAttempts)
        {
            log.Debug($"{TAG}: 尝试重连 (尝试 {++currentReconnectAttempt}/{maxReconnectAttempts})");
            bridge.StopListening();
            await Wait(0.5);
            // The first two attempts just restart the listening; from the third on, the plug-in is
            // opened anew.
            if (currentReconnectAttempt <= 2)
            {
                bridge.StartListening();
            }
            else
            {
                log.Debug($"{TAG}: 尝试重新初始化插件实例");
                bridge.ReinitializePluginInstance_Public();
                await Wait(1);
            }
            if (await Answers(bridge, pause: 1.5, "重连成功！"))
                break;
            // Raised before it is used: from 3, the pauses are 4.5, 6.75, 10.125, 15.1875 and then
            // 20.
            reconnectInterval = Math.Min(reconnectInterval * 1.5f, LongestReconnectInterval);
            await Wait(reconnectInterval);
        }
        // The state decides, not the count, as the connection may return during the last pause.
        if (!IsConnected)
            log.Warning($"{TAG}: 重连尝试失败，达到最大尝试次数 {maxReconnectAttempts}");
        (isReconnecting, reconnectInterval) = (false, FirstReconnectInterval);
    }

    /// <summary>Asks whether the controller is there, with a pause before the question and one for the answer.</summary>
    private async Task<bool> Answers(RemoteControllerHelper bridge, double pause, string success)
    {
        await Wait(pause);
        bridge.RequestConnectionStatus();
        await Wait(pause);
        if (!IsConnected)
            return false;
        log.Debug($"{TAG}: {success}");
        RefreshControllerData();
        return true;
    }

    /// <summary>
    /// A stopped Reconnect never reaches its own last line, so the flag is cleared here; otherwise
    /// StartReconnecting would refuse from then on.
    /// </summary>
    private void StopRoutines() => (stops, isReconnecting) = (stops + 1, false);

    private async Task Wait(double seconds)
    {
        var before = stops;
        await scene.Clock.Delay(TimeSpan.FromSeconds(seconds));
        // The exception also unwinds the callers, so a stop during Answers ends the whole routine.
        // It takes effect when the delay is over, not at once.
        if (stops != before)
            throw new OperationCanceledException();
    }
}
