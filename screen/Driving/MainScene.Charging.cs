using Pralix.Host;
using Pralix.Link;
using Rcentry;

namespace Pralix.Screen;

// Docking and leaving the charging pile; the rules are in ChargingTable.
public sealed partial class MainScene
{
    /// <summary>How long the robot may report a step onto or off the pile before it is told as one that does not end.</summary>
    private static readonly TimeSpan StepsWithin = TimeSpan.FromSeconds(60);

    private static readonly Phrase EnteringOverdue = new(
        "机器人报告上桩中已超过一分钟，仍未上桩。可点击取消按钮结束上桩，或按 STOP 急停。",
        "For more than a minute the robot has reported that it is stepping onto its pile, and it is not on it yet. "
        + "Press Cancel to call docking off, or STOP to halt the robot.");

    private static readonly Phrase LeavingOverdue = new(
        "机器人报告下桩中已超过一分钟，仍未离开充电桩。可再次点击充电按钮重试，或按 STOP 急停。",
        "For more than a minute the robot has reported that it is leaving its pile, and it has not left it yet. "
        + "Press the charging button to ask again, or STOP to halt the robot.");

    /// <summary>How long the robot must report no docking failure before the same failure is told again.</summary>
    private static readonly TimeSpan CalmWithin = TimeSpan.FromSeconds(10);

    private readonly DockingRun docking = new();

    private SwitchState chargeState = SwitchState.off;

    private long failureReportedAt;

    /// <summary>The robot's report of its docking in the frame before; null before the first.</summary>
    private ChargeReport? preChargeReport_;

    /// <summary>The step onto or off the pile that the robot reports, and since when; none while it reports neither.</summary>
    private ChargeSwitchState unendingStep;

    private long stepShownAt;

    private bool stepOverdue;

    private void BindCharging()
    {
        Driving.rechargeButton.Clicked += OnReChargeBtnClick;
        Driving.autoChargeBgImage.confirmAutoChargeButton.Clicked += OnConfirmAutoChargeButtonClick;
        Driving.autoChargeBgImage.canelAutoChargeButton.Clicked += OnCanelAutoChargeButtonClick;
    }

    private void OnReChargeBtnClick()
    {
        if (Reply is not { } reply)
            return;
        if (chargeState == SwitchState.on)
            AskDocking(DockingAsk.Leave);
        else if (reply.CurScene == SceneType.Walking)
            AskDocking(DockingAsk.Search);
        else
            ErrorToast(robotCommands["gait_switch_walk_hint"]);
    }

    private void OnConfirmAutoChargeButtonClick() => AskDocking(DockingAsk.Enter);

    private void OnCanelAutoChargeButtonClick()
    {
        AskDocking(DockingAsk.CallOff);
        // No report of the docking would close it: the robot says nothing of it.
        if (grpcClient?.LiveStatus?.ChargeStatus is null)
            Driving.autoChargeBgImage.Shown = false;
    }

    private void AskDocking(DockingAsk ask)
    {
        if (grpcClient is not { } link)
            return;
        var command = ask switch
        {
            DockingAsk.Leave => CommandTexts.Undock,
            DockingAsk.CallOff => CommandTexts.CancelDocking,
            _ => CommandTexts.Dock,
        };
        Tell(command, link.OneClickRecharge(ask is DockingAsk.Search or DockingAsk.Enter));
        docking.Ask(ask, preChargeReport_);
        // A step asked again gets its full time before it is told as one that does not end.
        stepShownAt = Context.Time.GetTimestamp();
    }

    private void ShowCharging(GrpcClient link, RobotChargeStatus status)
    {
        var report = new ChargeReport(status.PositionState, status.ChargeSwitchState);
        var step = UnlessUnending(ChargingTable.StepFor(report), report);
        if (ChargingTable.FailureOf(report) is not null)
            failureReportedAt = Context.Time.GetTimestamp();
        else if (Context.Time.GetElapsedTime(failureReportedAt) >= CalmWithin)
            docking.ForgetFailures();
        var news = docking.Follow(report, preChargeReport_);
        preChargeReport_ = report;

        var (dialog, recharge) = (Driving.autoChargeBgImage, Driving.rechargeButton);
        dialog.Shown = step.Dialog ?? dialog.Shown;
        dialog.chargeLoadingBg.Shown = step.DialogSpinner ?? dialog.chargeLoadingBg.Shown;
        dialog.confirmAutoChargeButton.Interactable = step.CanConfirm ?? dialog.confirmAutoChargeButton.Interactable;
        recharge.Interactable = step.CanRecharge ?? recharge.Interactable;
        Driving.exitChargeLoadingPanel.Shown = step.ExitSpinner ?? Driving.exitChargeLoadingPanel.Shown;
        Driving.joyStickParent.Shown = step.Controls ?? Driving.joyStickParent.Shown;
        link.PauseSendMoveMessage = step.DrivePause ?? link.PauseSendMoveMessage;

        if (step.Hint is { } hint)
            dialog.tipChargeText.Text = robotCommands[hint];
        if (step.OnPile is { } onPile)
        {
            chargeState = onPile ? SwitchState.on : SwitchState.off;
            (Driving.postureButton.Shown, recharge.Icon.Sprite) = (!onPile, onPile ? "button_Pile_quit" : "button_Pile_up");
        }
        if (news.CallsOff)
        {
            Log.Info($"{TAG}Calling off the docking asked in this run, which failed before the robot was on its pile");
            link.OneClickRecharge(false);
        }
        if (news.Text is not { } text)
            return;
        if (!news.IsFailure)
        {
            Toast(robotCommands[text]);
            return;
        }
        Log.Warning($"{TAG}Docking: {text.English} ({report})");
        ErrorToast(robotCommands[text], FailureSeconds);
    }

    /// <summary>
    /// A step onto or off the pile that the robot reports for longer than it takes is told, with what the operator can
    /// do, in place of its spinner; and the charging button can be pressed again. Nothing is sent for it.
    /// </summary>
    private ChargingStep UnlessUnending(ChargingStep step, ChargeReport report)
    {
        var state = report.State is ChargeSwitchState.EnteringTile or ChargeSwitchState.ExitingTile ? report.State : default;
        if (state != unendingStep)
            (unendingStep, stepShownAt) = (state, Context.Time.GetTimestamp());
        var overdue = state != default && Context.Time.GetElapsedTime(stepShownAt) >= StepsWithin;
        if (overdue && !stepOverdue)
            Log.Warning($"{TAG}The robot has reported {state} for more than {StepsWithin.TotalSeconds} s");
        stepOverdue = overdue;
        var leaving = overdue && state == ChargeSwitchState.ExitingTile;
        (Driving.dockingStalledNotice.Shown, Driving.dockingStalledNotice.text.Text) = (leaving, robotCommands[LeavingOverdue]);
        if (!overdue)
            return step;
        if (leaving)
            return step with { ExitSpinner = false, CanRecharge = true };
        Driving.autoChargeBgImage.tipChargeText.Text = robotCommands[EnteringOverdue];
        return step with { DialogSpinner = false, Hint = null };
    }
}
