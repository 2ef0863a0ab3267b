using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

// Resetting the encoders of chosen joints, which clears a drive's error 7303. Every set of joints here is a JointMask.
// Like a calibration, it needs a robot that reports its drives off.
public sealed partial class JointsDataPanel
{
    private static readonly Phrase AllJoints = new("全部18个关节", "All 18 joints"), TheseJoints = new("关节编号：", "Joint no. ");

    private int chosenJoints, askedJoints, lastSentJoints;

    /// <summary>
    /// Whether this run has sent a reset, and whether the robot has since reported anything but a success: before that,
    /// a success that it reports is one from before.
    /// </summary>
    private bool resetSent, resetBegun;

    private enum EncoderReset { Idle, Running, Succeeded, Failed }

    private void BindEncoderReset()
    {
        foreach (var (joint, row) in View.table.Rows.Index())
            row.Clicked += () => OnClear7303BtnClick(joint);
        View.Clear7303Button.Clicked += OnClear7303BtnClick;
        View.Clear7303ConfirmPanel.confirmButton.Clicked += () => OnConfirmClear7303BtnClick(askedJoints);
        View.Clear7303ConfirmPanel.cancelButton.Clicked += OnClear7303CanelBtnClick;
        View.ResetEncoderResultPanel.ResetEncodeAgainButton.Clicked += OnResetEncodeAgainBtnClick;
    }

    private void ShowEncoderReset(int state)
    {
        var result = View.ResetEncoderResultPanel;
        if (resetSent && (EncoderReset)state != EncoderReset.Succeeded)
            resetBegun = true;
        switch ((EncoderReset)state)
        {
            case EncoderReset.Idle:
                result.Shown = false;
                break;
            case EncoderReset.Running:
                result.Show(robotCommands["tip_resetting_encode"], "joints/waiting", Theme.Accent);
                break;
            case EncoderReset.Succeeded when resetBegun:
                result.Show(robotCommands["tip_reset_encode_success"], "joints/done", Theme.Good);
                break;
            case EncoderReset.Succeeded:
                result.Shown = false;
                break;
            case EncoderReset.Failed:
                result.Show(robotCommands["tip_reset_encode_failure"], "icon_error_white", Theme.Fault, canRepeat: true);
                break;
            default:
                result.Shown = false;
                Log.Trace($"{TAG}Invalid Level Selected!");
                break;
        }
        View.legend.Shown = !result.Shown && !View.calibrationStatePanel.Shown;
    }

    private void OnClear7303BtnClick(int jointNum) => Choose(chosenJoints ^ (1 << jointNum));

    private void OnClear7303BtnClick()
    {
        if (!DrivesAreOff(EncoderResetRefused))
            return;
        askedJoints = chosenJoints == 0 ? JointMask.All : chosenJoints;
        View.Clear7303ConfirmPanel.detail.Text = askedJoints == JointMask.All
            ? robotCommands[AllJoints]
            : robotCommands[TheseJoints] + string.Join(", ", JointMask.Joints(askedJoints));
        View.Clear7303ConfirmPanel.Shown = true;
    }

    /// <summary>A refused reset keeps the choice, to be sent once the drives are off.</summary>
    private void OnConfirmClear7303BtnClick(int joints)
    {
        View.Clear7303ConfirmPanel.Shown = false;
        if (SendReset(joints))
            Choose(0);
    }

    private void OnClear7303CanelBtnClick()
    {
        Choose(0);
        View.Clear7303ConfirmPanel.Shown = false;
    }

    /// <summary>Repeats the last reset of this run with its own joints; a choice made since is for the next one.</summary>
    private void OnResetEncodeAgainBtnClick()
    {
        // The failure may be of a reset from before this run. Then there is nothing to repeat, and the operator is asked.
        if (lastSentJoints == 0)
            OnClear7303BtnClick();
        else
            SendReset(lastSentJoints);
    }

    private bool SendReset(int joints)
    {
        if (!DrivesAreOff(EncoderResetRefused))
            return false;
        (resetSent, resetBegun) = (true, false);
        Tell(CommandTexts.ResetEncoders, grpcClient?.Clear7303(lastSentJoints = joints));
        return true;
    }

    private void Choose(int joints)
    {
        chosenJoints = joints;
        ColourJoints();
    }
}
