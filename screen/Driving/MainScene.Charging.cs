using Pralix.Link;
using Rcentry;

namespace Pralix.Screen;

// Docking and leaving the charging pile; the rules are in ChargingTable.
public sealed partial class MainScene
{
    private SwitchState chargeState = SwitchState.off;
    private ChargeSwitchState preChargeSwitchState_;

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
            grpcClient?.OneClickRecharge(false);
        else if (reply.CurScene == SceneType.Walking)
            grpcClient?.OneClickRecharge(true);
        else
            ErrorToast(robotCommands["gait_switch_walk_hint"]);
    }

    private void OnConfirmAutoChargeButtonClick() => grpcClient?.OneClickRecharge(true);

    private void OnCanelAutoChargeButtonClick() => grpcClient?.OneClickRecharge(false);

    private void ShowCharging(GrpcClient link, RobotChargeStatus status)
    {
        var step = ChargingTable.StepFor(status.PositionState, status.ChargeSwitchState, preChargeSwitchState_);
        preChargeSwitchState_ = status.ChargeSwitchState;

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
            link.OneClickRecharge(false);
            ErrorToast(robotCommands[failure]);
        }
    }
}
