/*
 * Wraps remote methods of the command service: a wrapper hands the generated client's method and
 * the caller's request to Call, along with the texts to log, and returns the task that Call gives
 * back. The wrappers keep no state of their own and pass the request on unchecked. A command that
 * runs them inside Send is tracked until it ends, so that closing can wait for it, and its failure
 * or silence becomes a CommandOutcome. SetMcJoyKeyValues bypasses Call and awaits the client
 * directly.
 */
using Rcentry;

namespace Pralix.Link;

// The calls of the command service that the one-shot commands make, each with the texts that it logs.
public sealed partial class GrpcClient
{
    /// <summary>
    /// EnableRequest also serves switches such as rcSetGuardianSwitch and rcEnterOrExitCharge, so
    /// the compiler does not notice a wrapper bound to the wrong client method.
    /// </summary>
    public Task<CommonReply> rcDriverEnable(EnableRequest request) =>
        Call(cmdIssuanceEntryClient_.rcDriverEnableAsync, request, error: "");

    public Task<CommonReply> rcReCalibrateAllDriverAndSave(EnableRequest request) =>
        Call(cmdIssuanceEntryClient_.rcReCalibrateAllDriverAndSaveAsync, request, error: Muex);

    public Task<CommonReply> rcClearLatestHistory(NullRequest request) =>
        Call(cmdIssuanceEntryClient_.rcClearLatestHistoryAsync, request, error: Muex);

    public Task<CommonReply> rcZeroTorqueSensor(NullRequest request) =>
        Call(cmdIssuanceEntryClient_.rcZeroTorqueSensorAsync, request, error: Muex);

    /// <summary>
    /// The texts are fixed words, so the request's content is not part of what is passed for
    /// logging here.
    /// </summary>
    public Task<CommonReply> rcLightStripControl(LightSettingsRequest request) =>
        Call(cmdIssuanceEntryClient_.rcLightStripControlAsync, request,
            before: "lightSettingsRequest", after: "CommonReply: ", failed: "CommonReply failure", error: Muex);

    public Task<CommonReply> rcDriverParameterSetting(DriverParamSettingRequest request) =>
        Call(cmdIssuanceEntryClient_.rcDriverParameterSettingAsync, request,
            before: "rcDriverParameterSetting", after: "reply: ", failed: "rcDriverParameterSetting failure", error: Muex);

    public Task<CommonReply> rcSetScene(SceneRequest request) =>
        Call(cmdIssuanceEntryClient_.rcSetSceneAsync, request, after: "", error: "");

    public Task<CommonReply> rcSetStairsHeigh(StairsHeighRequest request) =>
        Call(cmdIssuanceEntryClient_.rcSetStairsHeighAsync, request, after: "", error: "");

    public Task<CommonReply> rcSetUWBFunctionSwitch(EnableRequest request) =>
        Call(cmdIssuanceEntryClient_.rcSetUWBFunctionSwitchAsync, request, after: "", error: "");

    public Task<CommonReply> rcSetWeightLoadAdaptive(EnableRequest request) =>
        Call(cmdIssuanceEntryClient_.rcSetWeightLoadAdaptiveAsync, request, after: "", error: "");

    public Task<CommonReply> rcSetVisualFootholdSwitch(EnableRequest request) =>
        Call(cmdIssuanceEntryClient_.rcSetVisualFootholdSwitchAsync, request, after: "", error: "");

    public Task<CommonReply> rcSetGuardianSwitch(EnableRequest request) =>
        Call(cmdIssuanceEntryClient_.rcSetGuardianSwitchAsync, request, after: "", error: "");

    public Task<CommonReply> rcEnterOrExitCharge(EnableRequest request) =>
        Call(cmdIssuanceEntryClient_.rcEnterOrExitChargeAsync, request, error: Muex);

    /// <summary>
    /// Sending this leaves navOrJoy_ as it is: that constant stays JoyControl whichever side the
    /// request names.
    /// </summary>
    public Task<CommonReply> rcSetNavOrJoyControl(NavOrJoyRequest request) =>
        Call(cmdIssuanceEntryClient_.rcSetNavOrJoyControlAsync, request, error: "");

    public Task<CommonReply> rcDemoControl(DemoCtrlRequest request) =>
        Call(cmdIssuanceEntryClient_.rcDemoControlAsync, request, error: "");

    public Task<CommonReply> rcLieDownOrStandUp(LieDownOrStandUpRequest request) =>
        Call(cmdIssuanceEntryClient_.rcLieDownOrStandUpAsync, request, error: "");

    public Task<CommonReply> rcSetGait(GaitRequest request) =>
        Call(cmdIssuanceEntryClient_.rcSetGaitAsync, request, error: "");

    public Task<CommonReply> rcSelfRecovery(NullRequest request) =>
        Call(cmdIssuanceEntryClient_.rcSelfRecoveryAsync, request, error: "");

    /// <summary>Unlike the others, this one lets a failure through to its caller.</summary>
    public async Task SetMcJoyKeyValues(McSetJoyKeyRequest request)
    {
        // The using must span the await, because disposing a gRPC call that is still running
        // cancels it.
        using var call = cmdIssuanceEntryClient_.rcSetJoyKeyValuesAsync(request);
        // The reply is dropped, but a failed call throws here. Inside Send that faults the
        // command's task, and OutcomeOf takes the failure from there when the attempt has recorded
        // none.
        await call.ConfigureAwait(false);
    }
}
