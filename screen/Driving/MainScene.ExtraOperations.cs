using Rcentry;

namespace Pralix.Screen;

// Gestures and faces.
public sealed partial class MainScene
{
    private const int ShakeHead = 2, ShakeTail = 3, Hello = 4;

    private int poseToConfirm;

    public void OnLookBtnClick(MicroControlCmdType look) => grpcClient?.SetLook(look);

    private void BindExtraOperations()
    {
        foreach (var panel in new[] { Driving.MXextraOperationPanel, Driving.NVextraOperationPanel })
        {
            panel.poseHelloButton.Clicked += () => OnPoseButtonClick(Hello);
            panel.poseShakeHeadButton.Clicked += () => OnPoseButtonClick(ShakeHead);
            panel.poseShakeTailButton.Clicked += () => OnPoseButtonClick(ShakeTail);
            panel.poseConfirmPanel.confirmButton.Clicked += () => OnPoseConfirmBtnClick(poseToConfirm);
            panel.poseConfirmPanel.cancelButton.Clicked += OnPoseCancelBtnClickOH;
        }
        var faces = Driving.NVextraOperationPanel;
        faces.smileButton.Clicked += () => OnLookBtnClick(MicroControlCmdType.EmojiSmile);
        faces.cryButton.Clicked += () => OnLookBtnClick(MicroControlCmdType.EmojiCry);
        faces.startStopButton.Clicked += () => OnLookBtnClick(MicroControlCmdType.EmojiOff);
        faces.followButton.Clicked += () => OnLookBtnClick(MicroControlCmdType.EmojiFollow);
    }

    private void OnPoseButtonClick(int mode)
    {
        Log.Debug($"{TAG}OnPoseButtonClick");
        if (Reply is { CurScene: not SceneType.Walking })
        {
            var panel = CurrentPralixType == PralixType.MX ? Driving.MXextraOperationPanel : Driving.NVextraOperationPanel;
            Context.UIUtil.CreateToast(UIUtil.TipType.error, robotCommands["gait_switch_walk_hint"], panel.Name);
            return;
        }
        poseToConfirm = mode;
        ShowPoseQuestion(true);
    }

    private void OnPoseConfirmBtnClick(int mode)
    {
        grpcClient?.SetDemoCotrl(mode, false);
        ShowPoseQuestion(false);
    }

    private void OnPoseCancelBtnClickOH() => ShowPoseQuestion(false);

    private void ShowPoseQuestion(bool show) =>
        Driving.MXextraOperationPanel.poseConfirmPanel.Shown = Driving.NVextraOperationPanel.poseConfirmPanel.Shown = show;
}
