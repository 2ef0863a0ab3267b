using Hpdentry;
using Pralix.Host;
using Pralix.Link;
using static Pralix.Screen.JoyStickValueList;

namespace Pralix.Screen;

// Driving with the handheld unit. Its message is handled whichever panel is shown, so its stop works on every screen.
public sealed partial class MainScene
{
    private const double HandheldStep = 0.1;

    private RemoteControllerHelper? remoteControllerHelper;
    private int[] preJoyValuesArray = new int[Count];

    /// <summary>The right stick aims the camera instead of turning the robot.</summary>
    private bool isGingleState_;

    /// <summary>
    /// The stop channel's value at rest, as the message that primed the previous values had it. Only leaving it is a press:
    /// a button let go, or a switch turned back, must never release a stop.
    /// </summary>
    private int stopRest;

    public int[]? ParseIntArrayFromString(string input) => Parse(input, Log);

    public void OnGetJoyStickValue(string arrayString)
    {
        Log.Trace($"{TAG}arrayString: {arrayString}");
        if (ParseIntArrayFromString(arrayString) is not { } channels)
            return;

        var previous = preJoyValuesArray;
        preJoyValuesArray = channels;
        // The first message has nothing to differ from. Messages come in every frame, from long before there is a link,
        // and each is kept for the next to differ from: so a stop button held while the app links is no press, and
        // letting it go later no release.
        var primes = previous[SpeedDown] == 0;
        if (primes)
            stopRest = channels[Emergency];
        if (grpcClient is not { } link)
        {
            Log.Trace("grpcClient is null!");
            return;
        }
        (x_axis_value, y_axis_value) = (Axis(channels[Forward]), Axis(channels[Lateral]));
        if (!primes)
            RunHandheldButtons(channels, previous);
        link.ZoomDirection = DirectionOf(channels[Zoom]);
        UseRightStick(link, channels[RightX], channels[RightY]);
        // The right stick in the camera's mode turns nothing, but it is still a stick that the operator holds.
        inputsAtRest = AtRest(new((float)x_axis_value, (float)y_axis_value, (float)Axis(channels[RightX])));
    }

    private void SetUpHandheld()
    {
        if (!isH20_)
            return;
        Context.Devices.Handheld.JoyStickValue += OnGetJoyStickValue;
        // The sticks on the screen are hidden here, so without a controller no input drives at all.
        Context.Devices.Handheld.ConnectionStatus += connected =>
            Driving.noHandheldNotice.Shown = !connected.Equals("true", StringComparison.OrdinalIgnoreCase);
        remoteControllerHelper = new(Context.Devices.Handheld, Clock, Log);
        ShowIfUnopened(remoteControllerHelper);
        // A window that starts without the focus never hears of losing it.
        if (!Context.Scene.HasFocus)
            remoteControllerHelper.StopListening();
    }

    private void RunHandheldButtons(int[] channels, int[] previous)
    {
        isGingleState_ = channels[RightStickMode] > Centre;
        if (Changed(RightStickMode))
            Toast(robotCommands[isGingleState_ ? "right_joy_yuntai_mode_hint" : "right_joy_robot_mode_hint"]);
        if (Changed(HeightDown))
            StepHeight(-HandheldStep);
        if (Changed(HeightUp))
            StepHeight(HandheldStep);
        if (previous[Emergency] == stopRest && channels[Emergency] != stopRest)
            OnUrgencyBtnClick();
        if (Changed(SpeedUp))
            StepSpeed(HandheldStep);
        if (Changed(SpeedDown))
            StepSpeed(-HandheldStep);

        bool Changed(int channel) => channels[channel] != previous[channel];
    }

    /// <summary>A controller that cannot even be opened answers nothing, and for the operator none is connected.</summary>
    private void ShowIfUnopened(RemoteControllerHelper bridge)
    {
        if (!bridge.IsOpen)
            Driving.noHandheldNotice.Shown = true;
    }

    private void StepHeight(double by)
    {
        if (Refuses(HeightRefusals) || !PostureIs("walk"))
            return;
        CloseAllBut(Driving.heightBgImage);
        HeightSlider.Step(by);
    }

    private void StepSpeed(double by)
    {
        if (Refuses(SpeedRefusals) || !(PostureIs("walk") || PostureIs("stair") || PostureIs("stone") || PostureIs("Rlwalk")))
            return;
        CloseAllBut(Driving.speedBgImage);
        SpeedSlider.Step(by);
    }

    private void UseRightStick(GrpcClient link, int x, int y)
    {
        angular_x_value = isGingleState_ ? 0 : Axis(x);
        (link.PanDirection, link.TiltDirection) =
            isGingleState_ ? Aim(x, y, link.PanDirection, link.TiltDirection) : (Direction.Stop, Direction.Stop);
        if (link.PanDirection == Direction.Nega)
            Log.Trace($"debugingparsedArray[0]: {x}");
    }

    private void OnHandheldFocusChanged(bool hasFocus)
    {
        if (remoteControllerHelper is not { } bridge)
            return;
        if (hasFocus)
        {
            Log.Debug($"{TAG}应用获得焦点：重新初始化遥控器插件并启动监听");
            bridge.ReinitializePluginInstance_Public();
            ShowIfUnopened(bridge);
            DelayGetChannelsAfterResume(bridge).Forget(Log);
        }
        else
        {
            Log.Debug($"{TAG}应用失去焦点：停止遥控器监听");
            bridge.StopListening();
        }
    }

    private async Task DelayGetChannelsAfterResume(RemoteControllerHelper bridge)
    {
        await Clock.Delay(TimeSpan.FromSeconds(2));
        Log.Debug($"{TAG}延迟请求：获取遥控器连接状态");
        bridge.RequestConnectionStatus();
        await Clock.Delay(TimeSpan.FromSeconds(0.5));
        Log.Debug($"{TAG}延迟请求：获取遥控器通道数据");
        bridge.GetChannels(0);
        await Clock.Delay(TimeSpan.FromSeconds(0.5));
        Log.Debug($"{TAG}延迟请求：获取遥控器信号质量");
        bridge.GetSignalQuality();
    }
}
