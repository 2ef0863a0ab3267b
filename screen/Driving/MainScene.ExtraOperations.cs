/*
 * Sends gestures and faces to the robot from two panels, bound alike for gestures, while the
 * robot's type picks the one whose name goes with the messages. A gesture takes two presses: the
 * first checks the scene and stores the mode, the second answers the question and sends it. A face
 * goes out on a single press. Both are refused while the urgency button offers RESET.
 */
using Rcentry;

namespace Pralix.Screen;

// Gestures and faces.
public sealed partial class MainScene
{
    private const int ShakeHead = 2, ShakeTail = 3, Hello = 4;

    /// <summary>
    /// Written before the question opens and read when confirm is pressed, so the gesture chosen
    /// last is the one sent.
    /// </summary>
    private int poseToConfirm;

    public void OnLookBtnClick(MicroControlCmdType look)
    {
        if (!RefusesWhileStopped())
            Tell(CommandTexts.Named(FaceKey(look)), grpcClient?.SetLook(look), panel: ExtraOperationPanel.Name);
    }

    private void BindExtraOperations()
    {
        // Both panels are bound whatever the robot's type, which is read only at a press. A second
        // call would subscribe again and send each command twice.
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

    private ExtraOperationView ExtraOperationPanel =>
        CurrentPralixType == PralixType.MX ? Driving.MXextraOperationPanel : Driving.NVextraOperationPanel;

    private void OnPoseButtonClick(int mode)
    {
        Log.Debug($"{TAG}OnPoseButtonClick");
        // Only a status that names another scene refuses. With a null Reply the pattern does not
        // match, and the question opens.
        if (Reply is { CurScene: not SceneType.Walking })
        {
            Context.UIUtil.CreateToast(UIUtil.TipType.error, robotCommands["gait_switch_walk_hint"], ExtraOperationPanel.Name);
            return;
        }
        poseToConfirm = mode;
        ShowPoseQuestion(true);
    }

    private void OnPoseConfirmBtnClick(int mode)
    {
        // Checked at this press, since a stop may come while the question stands. The question
        // closes either way, so a refused gesture has to be chosen again.
        if (!RefusesWhileStopped())
            Tell(CommandTexts.Named(PoseKey(mode)), grpcClient?.SetDemoCotrl(mode, false), panel: ExtraOperationPanel.Name);
        ShowPoseQuestion(false);
    }

    /// <summary>A stopped robot takes neither a pose nor a face, and would leave the press unanswered.</summary>
    private bool RefusesWhileStopped()
    {
        // Goes by the button, which ShowUrgency keeps in step with the live status.
        if (!Driving.urgencyButton.OffersReset)
            return false;
        Context.UIUtil.CreateToast(UIUtil.TipType.error, robotCommands["reset_hint"], ExtraOperationPanel.Name);
        return true;
    }

    private void OnPoseCancelBtnClickOH() => ShowPoseQuestion(false);

    private static string PoseKey(int mode) => mode switch
    {
        ShakeHead => "shake_head",
        ShakeTail => "shake_tail",
        Hello => "hello",
        _ => "pose",
    };

    private static string FaceKey(MicroControlCmdType look) => look switch
    {
        MicroControlCmdType.EmojiSmile => "smile",
        MicroControlCmdType.EmojiCry => "cry",
        MicroControlCmdType.EmojiOff => "on_off",
        MicroControlCmdType.EmojiFollow => "follow",
        _ => "emoji",
    };

    private void ShowPoseQuestion(bool show) =>
        Driving.MXextraOperationPanel.poseConfirmPanel.Shown = Driving.NVextraOperationPanel.poseConfirmPanel.Shown = show;
}
