/*
 * Keeps the handheld controller's latest connection, mode, signal and channel values in properties
 * for other code to read. OnCreate builds a helper and a callback receiver around the plugin,
 * hands the helper to the receiver, and attaches the Handle methods to the helper's events, which
 * then fill the properties. A connection asks for fresh data, and a loss starts the reconnecting.
 * A Seat node under the scene's root marks the manager in charge.
 */
using System.Numerics;
using Pralix.Host;
using static Pralix.Screen.H20ControllerConstants;

namespace Pralix.Screen;

/// <summary>Owns a link to the handheld unit's controller, keeps its latest state and reconnects when it drops.</summary>
public sealed partial class RemoteControllerManager(Scene scene, IH20ControllerPlugin plugin, Log log) : Behaviour(scene.Root)
{
    private const string TAG = "RemoteControllerManager";

    /// <summary>
    /// Null before OnCreate, in a manager that found the seat taken, and after OnTeardown; the
    /// public calls rely on that to do nothing then.
    /// </summary>
    private RemoteControllerHelper? remoteControllerHelper;
    private RemoteControllerCallbackReceiver? callbackReceiver;

    public bool IsConnected { get; set; }

    public string CurrentControlMode { get; set; } = "";

    /// <summary>A percentage.</summary>
    public int SignalQuality { get; set; }

    public float[] ChannelValues { get; set; } = [];

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public Vector2 DPad { get; set; }

    public bool ButtonA { get; set; }

    public bool ButtonB { get; set; }

    public bool ButtonX { get; set; }

    public bool ButtonY { get; set; }

    public bool ButtonL1 { get; set; }

    public bool ButtonR1 { get; set; }

    public bool ButtonBack { get; set; }

    public bool ButtonStart { get; set; }

    public float TriggerL2 { get; set; }

    public float TriggerR2 { get; set; }

    /// <summary>The scene's one live manager.</summary>
    public static RemoteControllerManager? Instance(Scene scene) =>
        scene.Root.Children.OfType<Seat>().FirstOrDefault()?.Manager;

    public void PairRemoteController() => remoteControllerHelper?.PairRC();

    public void SetControlMode(string mode) => remoteControllerHelper?.SetControlMode(mode);

    /// <summary>
    /// Sends two requests and ignores anything they return; ChannelValues and SignalQuality change
    /// when the matching events reach their handlers.
    /// </summary>
    public void RefreshControllerData()
    {
        remoteControllerHelper?.GetChannels(0);
        remoteControllerHelper?.GetSignalQuality();
    }

    protected override void OnCreate()
    {
        if (Instance(scene) is not null)
            return;
        scene.Root.Add(new Seat(this));
        callbackReceiver = new(plugin, log);
        var bridge = remoteControllerHelper = new(plugin, scene.Clock, log);
        callbackReceiver.Initialize(bridge);
        // The handlers are attached before MonitorConnection starts, so that events raised from
        // then on reach the properties.
        bridge.OnConnected += HandleConnected;
        bridge.OnDisconnected += HandleDisconnected;
        bridge.OnControlModeChanged += HandleControlModeChanged;
        bridge.OnChannelsUpdated += HandleChannelsUpdated;
        bridge.OnSignalQualityChanged += HandleSignalQualityChanged;
        bridge.OnError += HandleError;
        log.Debug($"{TAG}: 遥控器系统初始化完成");
        MonitorConnection(bridge).Forget(log);
    }

    protected override void OnTeardown()
    {
        if (remoteControllerHelper is null)
            return;
        // The routines end first, since MonitorConnection was given the same helper that is
        // disposed below.
        StopRoutines();
        callbackReceiver?.Dispose();
        remoteControllerHelper.Dispose();
        remoteControllerHelper = null;
        log.Debug($"{TAG}: 资源已清理");
    }

    private void HandleConnected()
    {
        IsConnected = true;
        log.Debug($"{TAG}: 遥控器已连接");
        remoteControllerHelper?.GetControlMode();
        RefreshControllerData();
    }

    private void HandleDisconnected()
    {
        // This handler clears only the flag: sticks, buttons and ChannelValues keep their last
        // state here, so readers need IsConnected to judge whether it is current.
        IsConnected = false;
        log.Debug($"{TAG}: 遥控器已断开，准备尝试重连");
        StartReconnecting();
    }

    private void HandleControlModeChanged(string mode)
    {
        CurrentControlMode = mode;
        log.Debug($"{TAG}: 控制模式变更为: {mode}");
    }

    private void HandleSignalQualityChanged(int quality)
    {
        SignalQuality = quality;
        log.Debug($"{TAG}: 信号质量: {quality}%");
    }

    private void HandleError(string error) => log.Error($"{TAG}: 遥控器错误: {error}");

    private void HandleChannelsUpdated(float[] channels)
    {
        // Keeps the event's own array, not a copy, and does so even when it is too short for the
        // check below, in which case the sticks, buttons and triggers hold their previous values.
        ChannelValues = channels;
        log.Trace($"{TAG}: 通道数据已更新，通道数量: {channels.Length}");
        if (channels.Length < TOTAL_CHANNELS)
        {
            log.Warning($"{TAG}: 通道数据不完整，无法更新控制器状态");
            return;
        }

        LeftStick = ProcessStickInput(channels[CHANNEL_LEFT_STICK_HORIZONTAL], channels[CHANNEL_LEFT_STICK_VERTICAL]);
        RightStick = ProcessStickInput(channels[CHANNEL_RIGHT_STICK_HORIZONTAL], channels[CHANNEL_RIGHT_STICK_VERTICAL]);
        // The D-pad takes its channels as they come, while the sticks pass through
        // ProcessStickInput.
        DPad = new(channels[CHANNEL_DPAD_HORIZONTAL], channels[CHANNEL_DPAD_VERTICAL]);
        (ButtonA, ButtonB) = (IsDown(CHANNEL_A_BUTTON), IsDown(CHANNEL_B_BUTTON));
        (ButtonX, ButtonY) = (IsDown(CHANNEL_X_BUTTON), IsDown(CHANNEL_Y_BUTTON));
        (ButtonL1, ButtonR1) = (IsDown(CHANNEL_L1_BUTTON), IsDown(CHANNEL_R1_BUTTON));
        (ButtonBack, ButtonStart) = (IsDown(CHANNEL_BACK_BUTTON), IsDown(CHANNEL_START_BUTTON));
        (TriggerL2, TriggerR2) = (channels[CHANNEL_L2_TRIGGER], channels[CHANNEL_R2_TRIGGER]);

        // Strictly above half: 0.51 counts as pressed, 0.5 does not.
        bool IsDown(int channel) => channels[channel] > 0.5f;
    }

    /// <summary>Marks the scene as having a manager; a second one finds it taken and stays idle.</summary>
    private sealed class Seat(RemoteControllerManager manager) : Node(TAG)
    {
        public RemoteControllerManager Manager => manager;
    }
}
