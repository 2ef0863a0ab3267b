/*
 * Connects the plug-in's five answer events to a RemoteControllerHelper, turning text into typed
 * values where the bridge wants them. The constructor subscribes at once, but answers are dropped
 * until Initialize supplies the bridge. Four of the handlers fetch it through BridgeFor, which
 * logs a warning and yields null when there is none. Dispose unsubscribes and leaves the plug-in
 * itself alone.
 */
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>Takes the controller's answers and hands them to a bridge. Until it has one it drops them.</summary>
public sealed class RemoteControllerCallbackReceiver : IDisposable
{
    private const string TAG = "RemoteControllerCallbackReceiver";

    private readonly IH20ControllerPlugin plugin;
    private readonly Log log;
    private RemoteControllerHelper? remoteControllerHelper;

    public RemoteControllerCallbackReceiver(IH20ControllerPlugin plugin, Log log)
    {
        (this.plugin, this.log) = (plugin, log);
        plugin.ControlMode += OnControlModeCallback;
        plugin.Channels += OnChannelsCallback;
        plugin.SignalQuality += OnSignalQualityCallback;
        plugin.ConnectionStatus += OnConnectionStatusCallback;
        plugin.Error += OnErrorCallback;
    }

    public void Initialize(RemoteControllerHelper helper)
    {
        remoteControllerHelper = helper;
        log.Debug($"{TAG}: 回调接收器已初始化");
    }

    public void OnControlModeCallback(string mode) => BridgeFor("控制模式")?.OnControlModeCallback(mode);

    public void OnChannelsCallback(string json)
    {
        // Checked before the bridge is looked up, so an empty answer is logged as an error and
        // does not reach the JSON parser.
        if (json == "")
            log.Error($"{TAG}: 收到空的通道数据");
        else
            BridgeFor("通道数据")?.OnChannelsCallback(json);
    }

    public void OnSignalQualityCallback(string quality)
    {
        if (BridgeFor("信号质量") is not { } bridge)
            return;
        // "87" is passed on as 87; "87%" does not parse, so it is logged and dropped.
        if (int.TryParse(quality, out var percent))
            bridge.OnSignalQualityCallback(percent);
        else
            log.Error($"{TAG}: 信号质量值格式错误: {quality}");
    }

    /// <summary>
    /// Anything but "true", in whatever case, counts as disconnected: "TRUE" connects, "1" does
    /// not.
    /// </summary>
    public void OnConnectionStatusCallback(string connected) =>
        BridgeFor("连接状态")?.OnConnectionStatusCallback(connected.Equals("true", StringComparison.OrdinalIgnoreCase));

    public void OnErrorCallback(string error)
    {
        // Does without BridgeFor, whose warning names just the kind of answer: the error's own
        // text must reach the log even without a bridge.
        if (remoteControllerHelper is null)
            log.Error($"{TAG}: remoteControllerHelper为null，错误信息: {error}");
        else
            remoteControllerHelper.OnErrorCallback(error);
    }

    public void Dispose()
    {
        plugin.ControlMode -= OnControlModeCallback;
        plugin.Channels -= OnChannelsCallback;
        plugin.SignalQuality -= OnSignalQualityCallback;
        plugin.ConnectionStatus -= OnConnectionStatusCallback;
        plugin.Error -= OnErrorCallback;
    }

    private RemoteControllerHelper? BridgeFor(string answer)
    {
        if (remoteControllerHelper is null)
            log.Warning($"{TAG}: remoteControllerHelper为null，无法处理{answer}回调");
        return remoteControllerHelper;
    }
}
