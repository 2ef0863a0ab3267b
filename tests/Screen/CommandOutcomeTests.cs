using Grpc.Core;
using Pralix.Host;
using Pralix.Tests.Maintenance;
using Rcentry;
using static Pralix.Tests.Screen.DrivingStory;

namespace Pralix.Tests.Screen;

/// <summary>Every command that a press sends tells a refusal with the robot's words, and a call without an answer.</summary>
public sealed class CommandOutcomeTests
{
    public enum Pressed
    {
        Enable, Disable, Posture, Gesture, Face, Docking, ControlSource, Guard, LabSwitch, StairHeight, ZeroTorque,
        Calibration, EncoderReset, Light, CameraHead, JoinNetwork,
    }

    [Theory]
    [InlineData(Pressed.Enable, "rcDriverEnable", "The robot refused Enable: battery too low to enable", true)]
    [InlineData(Pressed.Enable, "rcDriverEnable", "机器人拒绝了“上使能”：电量过低，无法上使能", false)]
    [InlineData(Pressed.Disable, "rcDriverEnable", "The robot refused Disable: battery too low to enable", true)]
    [InlineData(Pressed.Posture, "rcSetScene", "The robot refused Walk: the terrain does not allow this gait", true)]
    [InlineData(Pressed.Posture, "rcSetScene", "机器人拒绝了“步行”：当前地形不允许切换该步态", false)]
    [InlineData(Pressed.Gesture, "rcDemoControl", "The robot refused Say Hello: not possible in the present state", true)]
    [InlineData(Pressed.Face, "rcLightStripControl", "The robot refused Smile: not possible in the present state", true)]
    [InlineData(Pressed.Docking, "rcEnterOrExitCharge", "The robot refused Charge: no charging pile is configured", true)]
    [InlineData(Pressed.ControlSource, "rcSetNavOrJoyControl",
        "The robot refused the hand-over to navigation: not possible in the present state", true)]
    [InlineData(Pressed.Guard, "rcSetGuardianSwitch",
        "The robot refused Obstacle Guard On: not possible in the present state", true)]
    [InlineData(Pressed.LabSwitch, "rcSetUWBFunctionSwitch", "机器人拒绝了“UWB跟随：开”：当前状态下无法执行", false)]
    [InlineData(Pressed.StairHeight, "rcSetStairsHeigh",
        "The robot refused Stair Height: not possible in the present state", true)]
    [InlineData(Pressed.ZeroTorque, "rcZeroTorqueSensor", "The robot refused Zero Torque: torque sensor 4 does not answer", true)]
    [InlineData(Pressed.ZeroTorque, "rcZeroTorqueSensor", "机器人拒绝了“力矩清零”：4号力矩传感器无响应", false)]
    [InlineData(Pressed.Calibration, "rcReCalibrateAllDriverAndSave",
        "The robot refused Calibrate: not possible in the present state", true)]
    [InlineData(Pressed.EncoderReset, "rcDriverParameterSetting",
        "The robot refused Reset Encoders: not possible in the present state", true)]
    [InlineData(Pressed.Light, "hpdLight", "The robot refused Light On: not possible in the present state", true)]
    [InlineData(Pressed.CameraHead, "hpdReset",
        "The robot refused Centre the Camera Head: not possible in the present state", true)]
    [InlineData(Pressed.JoinNetwork, "ConnectWifi", "The robot refused Join Network: not possible in the present state", true)]
    public async Task A_refused_command_is_told_with_the_robot_s_own_message_once_for_each_press(
        Pressed pressed, string rpc, string told, bool english)
    {
        // The stair height and the switches of the lab are on its further rows.
        await using var app = await AppHarness.LinkedAsync(
            new() { English = english, Debug = pressed is Pressed.LabSwitch or Pressed.StairHeight });
        var press = await Prepare(app, pressed);
        var words = Refusal(rpc, english);
        foreach (var service in app.Simulator.Services)
            service.Refuse(rpc, StatusCode.FailedPrecondition, words);

        for (var presses = 1; presses <= 2; presses++)
        {
            var before = app.App.Context.UIUtil.Toast;
            press();
            await app.Until(() => app.Toast == told && app.App.Context.UIUtil.Toast != before);
            Assert.Equal(presses, app.Count(rpc));
            // A refused posture leaves the choice open, with nothing over it; a refused uplink waits for nothing.
            Assert.False(app.Panel.postureBgImage.Shown || app.Panel.loadingPanel.Shown);
            Assert.False(app.App.Uplink.View.loadingPanel.Shown);
            app.Look($"refused-{pressed}");
        }
        // Told once: a refused hand-over is not told again as one that the robot does not follow.
        await app.Pass(2.5);
        Assert.False(app.Panel.handOverNotice.Shown);
        Assert.Equal(2, app.Log.Lines.Count(line => line.Contains(": Refused, " + words)));
    }

    [Theory]
    [InlineData(Pressed.Enable, "rcDriverEnable", true,
        "The robot did not answer Enable, so whether it was done is not known. See what the robot reports.")]
    [InlineData(Pressed.ZeroTorque, "rcZeroTorqueSensor", false, "机器人未回应“力矩清零”，无法确定是否已执行，请查看机器人报告的状态。")]
    [InlineData(Pressed.Docking, "rcEnterOrExitCharge", true,
        "The robot did not answer Charge, so whether it was done is not known. See what the robot reports.")]
    public async Task A_command_that_gets_no_answer_is_told_as_not_answered_and_not_as_refused(
        Pressed pressed, string rpc, bool english, string told)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        var press = await Prepare(app, pressed);
        foreach (var service in app.Simulator.Services)
            service.FallSilent(rpc);
        app.ClockRunsFreely = true;

        press();
        await app.Until(() => app.Toast == told);
        Assert.Equal(1, app.Count(rpc));
        app.Look($"unanswered-{pressed}");
    }

    [Fact]
    public async Task A_command_that_the_robot_cannot_be_reached_for_is_told_as_not_answered()
    {
        await using var app = await AppHarness.LinkedAsync();
        var press = await Prepare(app, Pressed.Guard);
        await app.Simulator.CommandService.StopAsync();
        press();
        await app.Until(() => app.Toast?.StartsWith("The robot did not answer Obstacle Guard On") == true);
    }

    [Fact]
    public async Task A_command_that_the_robot_takes_tells_nothing_and_the_move_loop_s_failures_stay_in_the_log()
    {
        await using var app = await Walking();
        await app.Until(() => app.Toast is null);
        foreach (var rpc in (string[])["rcDirectionMovement", "rcBodyHighAdjust", "rcSpeedAdjust"])
            app.Simulator.CommandService.Refuse(rpc, StatusCode.FailedPrecondition, "no moves now");
        app.Scene.Keyboard.Down(Key.W);
        await app.Pass(1);
        Assert.Null(app.Toast);
        Assert.Contains(app.Log.Lines, line => line.Contains("no moves now"));
        app.Scene.Keyboard.Up(Key.W);

        app.Simulator.CommandService.Recover();
        app.Press(app.Panel.infoButton);
        app.Press(app.Panel.infoBgImage.stopBarrierButton);
        await app.Until(() => app.Robot.Guard);
        await app.Pass(0.5);
        Assert.Null(app.Toast);
    }

    /// <summary>What the simulator's robot says for the rpc, as <c>--Fault refuse:RPC</c> has it.</summary>
    private static string Refusal(string rpc, bool english) => rpc switch
    {
        "rcDriverEnable" => english ? "battery too low to enable" : "电量过低，无法上使能",
        "rcZeroTorqueSensor" => english ? "torque sensor 4 does not answer" : "4号力矩传感器无响应",
        "rcSetScene" => english ? "the terrain does not allow this gait" : "当前地形不允许切换该步态",
        "rcEnterOrExitCharge" => english ? "no charging pile is configured" : "未配置充电桩",
        _ => english ? "not possible in the present state" : "当前状态下无法执行",
    };

    /// <summary>Brings the robot and the screen to where the command can be pressed, and gives the press.</summary>
    private static async Task<Action> Prepare(AppHarness app, Pressed pressed)
    {
        var (driving, extra) = (app.Panel, app.Panel.NVextraOperationPanel);
        switch (pressed)
        {
            case Pressed.Enable:
                return () => app.Press(driving.postureButton);
            case Pressed.Disable:
                await app.Report(s => s with { Drives = DriverEnableState.Enabled, Scene = SceneType.LieDown });
                var joints = await app.OpenJoints();
                return () => app.Press(joints.enableButton);
            case Pressed.Posture:
                await app.Report(s => s with { Drives = DriverEnableState.Enabled, Scene = SceneType.LieDown });
                await app.InPosture("lie_down");
                return () =>
                {
                    if (!driving.postureBgImage.Shown)
                        app.Press(driving.postureButton);
                    app.Press(driving.postureBgImage.walkButton);
                };
            case Pressed.Gesture:
                await app.Report(s => s.Walking());
                app.Press(driving.extraOperationButton);
                return () =>
                {
                    app.Press(extra.poseHelloButton);
                    app.Press(extra.poseConfirmPanel.confirmButton);
                };
            case Pressed.Face:
                app.Press(driving.extraOperationButton);
                return () => app.Press(extra.smileButton);
            case Pressed.Docking:
                await app.Report(s => s.Walking());
                return () => app.Press(driving.rechargeButton);
            case Pressed.ControlSource:
                return () => app.Press(driving.rmsButton);
            case Pressed.Guard:
                app.Press(driving.infoButton);
                return () => app.Press(driving.infoBgImage.stopBarrierButton);
            case Pressed.LabSwitch:
                var lab = app.OpenLab();
                return () => app.Press(lab.uwbSwitchButton);
            case Pressed.StairHeight:
                var stairs = app.OpenLab();
                return () => app.Press(stairs.rightButtonStairHeightHigh);
            case Pressed.ZeroTorque:
                var zeroing = await app.OpenJoints();
                return () =>
                {
                    app.Press(zeroing.ZeroTorqueSensorButton);
                    app.Press(zeroing.zeroTorqueConfirmPanel.confirmButton);
                };
            case Pressed.Calibration:
                var calibration = await app.OpenJoints();
                return () =>
                {
                    app.Press(calibration.ReCalibrateButton);
                    app.Press(calibration.ReCalibrateConfirmPanel.ReCalibrateTuitionButton);
                    app.Press(calibration.ReCalibrateConfirmPanel.ReCalibrateConfirmButton);
                };
            case Pressed.EncoderReset:
                var encoders = await app.OpenJoints();
                return () =>
                {
                    app.Press(encoders.Clear7303Button);
                    app.Press(encoders.Clear7303ConfirmPanel.confirmButton);
                };
            case Pressed.Light:
                return () => app.Press(driving.videoPanel.lightButton);
            case Pressed.CameraHead:
                return () => app.Press(driving.videoPanel.zeroYuntaiLocButton);
            default:
                app.Press(app.OpenLab().wifiSettingButton);
                var uplink = app.App.Uplink.View;
                return () =>
                {
                    app.Press(uplink.wifiInfoInputButton);
                    app.Fill(uplink.wifiConnectObject.wifiInpuName, "Workshop");
                    app.Press(uplink.wifiConnectObject.confirmBtn);
                };
        }
    }
}
