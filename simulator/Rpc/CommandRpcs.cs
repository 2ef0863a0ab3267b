/*
 * Turns the app's gRPC commands into changes of the simulated robot and acknowledges them.
 * Commands with a robot method of their own go through Do. Those that only set fields of the state
 * go through Set, which gives the robot a function from the old state to the new one and itself
 * ends in Do. The command runs before the reply is made, so one that throws sends no
 * acknowledgement. The class holds nothing but the robot, so effects show only there and in what
 * other rpcs read from it.
 */
using Grpc.Core;
using Rcentry;

namespace Pralix.Simulator;

/// <summary>The commands that the app can send; the service's other rpcs answer UNIMPLEMENTED.</summary>
internal sealed class CommandRpcs(RobotModel robot) : CmdIssuanceEntry.CmdIssuanceEntryBase
{
    public override Task<CommonReply> rcDriverEstop(NullRequest request, ServerCallContext _) => Do(robot.EmergencyStop);

    public override Task<CommonReply> rcResumeEstop(NullRequest request, ServerCallContext _) => Do(robot.Resume);

    public override Task<CommonReply> rcDriverEnable(EnableRequest request, ServerCallContext _) =>
        Do(() => robot.Enable(request.Enable));

    public override Task<CommonReply> rcSetScene(SceneRequest request, ServerCallContext _) =>
        Do(() => robot.SwitchScene(request.Scene));

    /// <summary>
    /// Standing up means switching to the Walking scene, so it takes the same path as a request
    /// through rcSetScene.
    /// </summary>
    public override Task<CommonReply> rcLieDownOrStandUp(LieDownOrStandUpRequest request, ServerCallContext _) =>
        Do(() => robot.SwitchScene(request.State ? SceneType.Walking : SceneType.LieDown));

    public override Task<CommonReply> rcSelfRecovery(NullRequest request, ServerCallContext _) =>
        Do(() => robot.SwitchScene(SceneType.LieDown));

    public override Task<CommonReply> rcDirectionMovement(MoveDirectionRequest request, ServerCallContext _)
    {
        // An unset message field is null in C# protobuf, so a request without a twist, or with
        // only one half of it, drives with zeros for what is missing instead of throwing.
        var (linear, angular) = (request.Twist?.Linear ?? new(), request.Twist?.Angular ?? new());
        return Do(() => robot.Drive(new Twist(linear.X, linear.Y, angular.Z), request.From));
    }

    public override Task<CommonReply> rcBodyHighAdjust(HightPercentRequest request, ServerCallContext _) =>
        Set(s => s with { HeightCommand = request.Percent / 100.0 });

    /// <summary>
    /// The state holds the limit as a fraction from 0 to 1: 55 becomes 0.55, 150 becomes 1 and -20
    /// becomes 0.
    /// </summary>
    public override Task<CommonReply> rcSpeedAdjust(SpeedPercentRequest request, ServerCallContext _) =>
        Set(s => s with { SpeedLimit = Math.Clamp(request.Percent, 0, 100) / 100.0 });

    public override Task<CommonReply> rcSetNavOrJoyControl(NavOrJoyRequest request, ServerCallContext _) =>
        Do(() => robot.HandOver(request.ControlMode));

    public override Task<CommonReply> rcEnterOrExitCharge(EnableRequest request, ServerCallContext _) =>
        Do(request.Enable ? robot.Dock : robot.Undock);

    public override Task<CommonReply> rcDemoControl(DemoCtrlRequest request, ServerCallContext _) =>
        Do(() => robot.ShowDemoPose(request.Mode));

    public override Task<CommonReply> rcLightStripControl(LightSettingsRequest request, ServerCallContext _) =>
        Set(s => s with { Face = request.Cmd });

    /// <summary>
    /// Empties the latest error alone. HasError in the common status stays true as long as
    /// JointErrors is not 0.
    /// </summary>
    public override Task<CommonReply> rcClearLatestHistory(NullRequest request, ServerCallContext _) =>
        Set(s => s with { LatestError = "" });

    /// <summary>
    /// Only a true Enable starts a calibration; false is acknowledged and changes nothing.
    /// </summary>
    public override Task<CommonReply> rcReCalibrateAllDriverAndSave(EnableRequest request, ServerCallContext _) =>
        request.Enable ? Do(robot.Calibrate) : Accepted();

    public override Task<CommonReply> rcZeroTorqueSensor(NullRequest request, ServerCallContext _) =>
        Set(s => s with { TorqueOffset = 0 });

    /// <summary>
    /// Of the setting commands only SetEncoderPower50 acts, on the motor the request names. The
    /// others are acknowledged without effect.
    /// </summary>
    public override Task<CommonReply> rcDriverParameterSetting(DriverParamSettingRequest request, ServerCallContext _) =>
        request.Cmd == DriverParamSettingCmdType.SetEncoderPower50
            ? Do(() => robot.ResetEncoders(request.MotorIndex))
            : Accepted();

    public override Task<CommonReply> rcSetGuardianSwitch(EnableRequest request, ServerCallContext _) =>
        Set(s => s with { Guard = request.Enable });

    public override Task<CommonReply> rcSetStairsHeigh(StairsHeighRequest request, ServerCallContext _) =>
        Set(s => s with { Stairs = request.StairsHeighValue });

    public override Task<CommonReply> rcSetVisualFootholdSwitch(EnableRequest request, ServerCallContext _) =>
        Set(s => s with { VisualFoothold = request.Enable });

    /// <summary>
    /// Both fields change in one step, and the mode is worked out from the very state it replaces.
    /// Switching off while the mode is not UwbControl leaves the mode alone, so it takes no control
    /// away from navigation.
    /// </summary>
    public override Task<CommonReply> rcSetUWBFunctionSwitch(EnableRequest request, ServerCallContext _) =>
        Set(s => s with { UwbFollowing = request.Enable, ControlMode = UwbControl(s.ControlMode, request.Enable) });

    public override Task<CommonReply> rcSetWeightLoadAdaptive(EnableRequest request, ServerCallContext _) =>
        Set(s => s with { LoadAdaptive = request.Enable });

    /// <summary>
    /// Acknowledged without touching the robot, so the app sees a success and the state stays as it
    /// was.
    /// </summary>
    public override Task<CommonReply> rcSetGait(GaitRequest request, ServerCallContext _) => Accepted();

    /// <summary>
    /// This rpc has a reply type of its own, so it cannot end in Accepted.
    /// </summary>
    public override Task<McSetJoyKeyReply> rcSetJoyKeyValues(McSetJoyKeyRequest request, ServerCallContext _) =>
        Task.FromResult(new McSetJoyKeyReply { State = true });

    /// <summary>Not the empty reply, which is what the app makes of a failed call.</summary>
    private static Task<CommonReply> Accepted() => Task.FromResult(new CommonReply { State = 1 });

    private static Task<CommonReply> Do(Action command)
    {
        command();
        return Accepted();
    }

    private Task<CommonReply> Set(Func<RobotState, RobotState> change) => Do(() => robot.Set(change));

    /// <summary>Following a tag takes the control, and stopping it gives the control back to the joystick.</summary>
    private static NavOrJoy UwbControl(NavOrJoy mode, bool following) => following ? NavOrJoy.UwbControl
        : mode == NavOrJoy.UwbControl ? NavOrJoy.JoyControl
        : mode;
}
