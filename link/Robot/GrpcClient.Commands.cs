using Rcentry;

namespace Pralix.Link;

// One-shot commands. Each returns at once and reports nothing; its effect shows in a later status.
public sealed partial class GrpcClient
{
    public CommonReply? SetSceneReply { get; private set; }

    public void EnableRobot(bool enable) => Send(() => rcDriverEnable(NewEnableRequest(enable)));

    public void ReCalibrateAllDriverAndSave() => Send(() => rcReCalibrateAllDriverAndSave(NewEnableRequest(true)));

    public void ClearLatestHistory() => Send(() => rcClearLatestHistory(NewNullRequest()));

    public void ZeroTorqueSensor() => Send(() => rcZeroTorqueSensor(NewNullRequest()));

    public void SetLook(MicroControlCmdType look) => Send(() => rcLightStripControl(new() { Cmd = look, From = navOrJoy_ }));

    /// <summary>Resets the encoders of some joints.</summary>
    /// <param name="jointNum">A mask: bit i is joint i.</param>
    public void Clear7303(int jointNum) => Send(() => rcDriverParameterSetting(
        new() { Cmd = DriverParamSettingCmdType.SetEncoderPower50, From = navOrJoy_, MotorIndex = jointNum }));

    public void SetScene(SceneType scene) =>
        Send(async () => SetSceneReply = await rcSetScene(new() { Scene = scene, From = navOrJoy_ }).ConfigureAwait(false));

    public void SetStairsHeigh(StairsHeighType stairsHeighType) =>
        Send(() => rcSetStairsHeigh(new() { StairsHeighValue = stairsHeighType, From = navOrJoy_ }));

    public void SetUWBFunctionSwitch(bool enable) => Send(() => rcSetUWBFunctionSwitch(NewEnableRequest(enable)));

    public void SetLoadAdaptiveSwitch(bool enable) => Send(() => rcSetWeightLoadAdaptive(NewEnableRequest(enable)));

    public void SetVisualFootholdSwitch(bool enable) => Send(() => rcSetVisualFootholdSwitch(NewEnableRequest(enable)));

    public void SetGuardianSwitch(bool enable) => Send(() => rcSetGuardianSwitch(NewEnableRequest(enable)));

    /// <param name="enable">True finds the charging pile and docks; false gives that up, or leaves the pile.</param>
    public void OneClickRecharge(bool enable) => Send(() => rcEnterOrExitCharge(NewEnableRequest(enable)));

    public void SetNavOrJoyControl(NavOrJoy navOrJoy) => Send(() => rcSetNavOrJoyControl(new() { ControlMode = navOrJoy }));

    /// <param name="mode">1 bow, 2 head shake, 3 tail wag, 4 greeting.</param>
    public void SetDemoCotrl(int mode, bool enable) =>
        Send(() => rcDemoControl(new() { From = navOrJoy_, Mode = mode, Enable = enable }));

    private static NullRequest NewNullRequest() => new() { From = navOrJoy_ };

    private static EnableRequest NewEnableRequest(bool enable) => new() { Enable = enable, From = navOrJoy_ };
}
