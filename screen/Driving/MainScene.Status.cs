using Pralix.Host;
using Pralix.Link;
using Rcentry;

namespace Pralix.Screen;

// The status display. It shows only what the robot reports. While the link is down it keeps what it last showed, with
// the figures drawn faint until the next answered poll, so that none passes for a live one.
public sealed partial class MainScene
{
    // The third section keeps a value that rounds to zero from showing a minus sign.
    private const string OneDecimal = "0.0;-0.0;0.0";

    private readonly FigureText loadText = new(load => load.ToString(OneDecimal) + "KG"),
        speedText = new(speed => speed.ToString(OneDecimal) + "m/s"), levelText = new(level => level.ToString("G7"));

    private SwitchState stopBarrierState = SwitchState.off;
    private DriverEnableState preDriverEnableState;
    private SceneType preSceneType;
    private SceneSwitchState preSceneSwitchState = SceneSwitchState.Failed;

    /// <summary>A demo pose is running.</summary>
    public bool isSaluting { get; private set; }

    private void CheckCommonStatusReplyInMain(GrpcClient link)
    {
        var reply = link.LiveStatus;
        // The battery is shown only from a reply that tells it; the robot may leave the field out.
        Driving.status.ShowLink(reply is not null);
        Driving.battery.ShowCurrent(reply?.ChargeStatus?.BatteryInfo is not null);
        Driving.noChargeStatusNotice.Shown = reply is { ChargeStatus: null };
        Driving.postureButton.IsFaint = reply is null;
        if (reply is null)
            return;

        Driving.status.robotName.Text = link.RobotName is "" ? "--" : link.RobotName;
        Driving.status.loadWeightText.Text = loadText.Of(reply.CurWeightLoad);
        Driving.status.rtspeedText.Text = speedText.Of(reply.CurSpeed);
        timeMillis_ = reply.Heartbeat;
        HeightSlider.maxValue = max_height = reply.MaxHeight > 0 ? reply.MaxHeight : 1;
        SpeedSlider.maxValue = reply.MaxSpeed > 0 ? reply.MaxSpeed : 2;
        ShowGuard(reply);
        Driving.demoLoadingPanel.Shown = link.PauseSendHeightSpeedPercentMessage = isSaluting = reply.SaluteState;

        // Only the battery and docking wait for the charging field; the rest of the reply is read without it.
        if (reply.ChargeStatus is { } charge)
        {
            if (charge.BatteryInfo is { } battery)
                ShowBattery(battery);
            ShowCharging(link, charge);
        }
        // After docking, which also shows and hides the driving controls.
        ShowControlSource(reply);
        ShowDrives(link, reply);
    }

    private void ShowGuard(CommonStatusReply reply)
    {
        Driving.infoBgImage.stopBarrierButton.IsOn = reply.GuardianSwitch;
        stopBarrierState = reply.GuardianSwitch ? SwitchState.on : SwitchState.off;
        var ratios = reply.GuardianSwitch ? reply.GuardianVelocityDecayRatio : null;
        ShowObstacle(Driving.leftStopBarrierImage, ratios?.LeftRatio < 0);
        ShowObstacle(Driving.rightStopBarrierImage, ratios?.RightRatio < 0);
        ShowObstacle(Driving.frontStopBarrierImage, ratios?.FrontRatio < 0);
        Driving.rearStopBarrierImage.Shown = ratios?.RearRatio < 0;
    }

    private void ShowObstacle(Node marker, bool isThere)
    {
        if (isThere && !marker.Shown)
            ErrorToast(robotCommands["obstruction_hint"]);
        marker.Shown = isThere;
    }

    private void HideBarriers() => Array.ForEach(Driving.Barriers, marker => marker.Shown = false);

    private void OnStopBarrierBtnClick()
    {
        var on = stopBarrierState == SwitchState.off;
        Tell(CommandTexts.Switch(Texts.Of("obstacle_mode"), on), grpcClient?.SetGuardianSwitch(on));
    }

    private void ShowBattery(RobotBatteryInfo battery)
    {
        var (level, charging) = (battery.Level, battery.State == AtuoCharge.Charging);
        var low = !charging && level <= 20;
        Driving.battery.powerCellImage.Sprite = low ? "cell-10" : "cell-100";
        Driving.toastLowerBattery20.Shown = low && level > 5;
        Driving.toastLowerBattery5.Shown = low && level <= 5;
        Driving.battery.powerText.Text = levelText.Of(level);
        if (charging)
            updateCellImage(level);
        else
            Driving.battery.powerCellImage.Width = CellWidth(level);
    }

    /// <summary>Fills the cell from the level up, a unit a frame, over and over.</summary>
    private void updateCellImage(float currentPower)
    {
        var cell = Driving.battery.powerCellImage;
        cell.Width = cell.Width.Units is < BatteryChip.FullWidth and var width ? width + 1 : CellWidth(currentPower);
    }

    private static float CellWidth(float level) => level > 0 ? Math.Min(level, 100) * BatteryChip.FullWidth / 100 : 0;

    /// <summary>The button shows whatever source the robot reports; the joystick's and navigation's also set the controls.</summary>
    private void ShowControlSource(CommonStatusReply reply)
    {
        var source = reply.JoyMode;
        Driving.rmsButton.Icon.Sprite = ControlSources.IconOf(source);
        if (source is NavOrJoy.JoyControl or NavOrJoy.NavControl)
        {
            var manual = source == NavOrJoy.JoyControl;
            Driving.joyStickParent.Shown = Driving.mainleftbottom.Shown = Driving.rechargeButton.Shown = manual;
        }
        FollowControlSource(reply);
    }

    private void ShowDrives(GrpcClient link, CommonStatusReply reply)
    {
        var drives = reply.DriverEnableState;
        var offer = EnableOfferFor(drives);
        ShowEnablingOverdue();
        if (drives == DriverEnableState.Enabled)
        {
            enableText.Text = robotCommands[offer];
            if (preDriverEnableState != DriverEnableState.Enabled || preSceneType != reply.CurScene)
                TurnPosture(reply.CurScene);
            ShowSceneSwitch(reply);
            // The gate opens on the posture's own height and speed limit, not on those from before it.
            HandOffSliders(link);
            link.IsEnabled = true;
        }
        else
        {
            link.IsEnabled = false;
            // While enabling, the label says so and a press sends nothing; after a failure it offers Enable again.
            ShowPosture(enableText.Text = robotCommands[offer], SelfDefineSlider.Posture.unenabled);
            SetLimitSpeed(0);
            Driving.loadingPanel.Shown = false;
            // No posture switch goes on without the drives.
            (sceneAsked, Driving.postureOverdueNotice.Shown) = (null, false);
            if (drives == DriverEnableState.EnableFailed && preDriverEnableState != DriverEnableState.EnableFailed)
                ErrorToast(robotCommands["enable_fail_hint"]);
        }
        (preDriverEnableState, preSceneType, preSceneSwitchState) = (drives, reply.CurScene, reply.CurSceneSwitchState);
    }

}
