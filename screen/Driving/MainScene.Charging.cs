using Pralix.Link;
using Rcentry;

namespace Pralix.Screen;

// Docking and leaving the charging pile; the rules are in ChargingTable.
public sealed partial class MainScene
{
    private SwitchState chargeState = SwitchState.off;

    /// <summary>The robot's report of its docking in the frame before; null before the first.</summary>
    private ChargeReport? preChargeReport_;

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
            Tell(CommandTexts.Undock, grpcClient?.OneClickRecharge(false));
        else if (reply.CurScene == SceneType.Walking)
            Tell(CommandTexts.Dock, grpcClient?.OneClickRecharge(true));
        else
            ErrorToast(robotCommands["gait_switch_walk_hint"]);
    }

    private void OnConfirmAutoChargeButtonClick() => Tell(CommandTexts.Dock, grpcClient?.OneClickRecharge(true));

    private void OnCanelAutoChargeButtonClick()
    {
        Tell(CommandTexts.CancelDocking, grpcClient?.OneClickRecharge(false));
        // No report of the docking would close it: the robot says nothing of it.
        if (grpcClient?.LiveStatus?.ChargeStatus is null)
            Driving.autoChargeBgImage.Shown = false;
    }

    private void ShowCharging(GrpcClient link, RobotChargeStatus status)
    {
        var report = new ChargeReport(status.PositionState, status.ChargeSwitchState);
        var step = ChargingTable.StepFor(report, preChargeReport_);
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
        if (step.Success is { } success)
            Toast(robotCommands[success]);
        if (step.Failure is { } failure)
        {
            if (step.CallsOff)
                link.OneClickRecharge(false);
            Log.Warning($"{TAG}Docking failed: {failure.English} ({report})");
            ErrorToast(robotCommands[failure], FailureSeconds);
        }
    }
}
