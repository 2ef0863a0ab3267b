using Rcentry;

namespace Pralix.Link;

// One-shot commands. Each returns at once with the outcome to come, which a caller may leave; its effect shows in a
// later status.
public sealed partial class GrpcClient
{
    public CommonReply? SetSceneReply { get; private set; }

    public Task<CommandOutcome> EnableRobot(bool enable) => Send(() => rcDriverEnable(NewEnableRequest(enable)));

    public Task<CommandOutcome> ReCalibrateAllDriverAndSave() =>
        Send(() => rcReCalibrateAllDriverAndSave(NewEnableRequest(true)));

    public Task<CommandOutcome> ClearLatestHistory() => Send(() => rcClearLatestHistory(NewNullRequest()));

    public Task<CommandOutcome> ZeroTorqueSensor() => Send(() => rcZeroTorqueSensor(NewNullRequest()));

    public Task<CommandOutcome> SetLook(MicroControlCmdType look) =>
        Send(() => rcLightStripControl(new() { Cmd = look, From = navOrJoy_ }));

    /// <summary>Resets the encoders of some joints.</summary>
    /// <param name="jointNum">A mask: bit i is joint i.</param>
    public Task<CommandOutcome> Clear7303(int jointNum) => Send(() => rcDriverParameterSetting(
        new() { Cmd = DriverParamSettingCmdType.SetEncoderPower50, From = navOrJoy_, MotorIndex = jointNum }));

    public Task<CommandOutcome> SetScene(SceneType scene) =>
        Send(async () => SetSceneReply = await rcSetScene(new() { Scene = scene, From = navOrJoy_ }).ConfigureAwait(false));

    public Task<CommandOutcome> SetStairsHeigh(StairsHeighType stairsHeighType) =>
        Send(() => rcSetStairsHeigh(new() { StairsHeighValue = stairsHeighType, From = navOrJoy_ }));

    public Task<CommandOutcome> SetUWBFunctionSwitch(bool enable) => Send(() => rcSetUWBFunctionSwitch(NewEnableRequest(enable)));

    public Task<CommandOutcome> SetLoadAdaptiveSwitch(bool enable) =>
        Send(() => rcSetWeightLoadAdaptive(NewEnableRequest(enable)));

    public Task<CommandOutcome> SetVisualFootholdSwitch(bool enable) =>
        Send(() => rcSetVisualFootholdSwitch(NewEnableRequest(enable)));

    public Task<CommandOutcome> SetGuardianSwitch(bool enable) => Send(() => rcSetGuardianSwitch(NewEnableRequest(enable)));

    /// <param name="enable">True finds the charging pile and docks; false gives that up, or leaves the pile.</param>
    public Task<CommandOutcome> OneClickRecharge(bool enable) => Send(() => rcEnterOrExitCharge(NewEnableRequest(enable)));

    public Task<CommandOutcome> SetNavOrJoyControl(NavOrJoy navOrJoy) =>
        Send(() => rcSetNavOrJoyControl(new() { ControlMode = navOrJoy }));

    /// <param name="mode">1 bow, 2 head shake, 3 tail wag, 4 greeting.</param>
    public Task<CommandOutcome> SetDemoCotrl(int mode, bool enable) =>
        Send(() => rcDemoControl(new() { From = navOrJoy_, Mode = mode, Enable = enable }));

    private static NullRequest NewNullRequest() => new() { From = navOrJoy_ };

    private static EnableRequest NewEnableRequest(bool enable) => new() { Enable = enable, From = navOrJoy_ };
}
