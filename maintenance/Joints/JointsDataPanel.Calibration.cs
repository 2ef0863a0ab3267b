using Pralix.Host;
using Pralix.Screen;
using Rcentry;

namespace Pralix.Maintenance;

// Calibrating the joints and zeroing the torque sensors. Both need a robot that reports its drives off.
public sealed partial class JointsDataPanel
{
    private const string CalibrationRefused = "disable_hint", ZeroingRefused = "reset_torque_sensors_hint";
    private const string EncoderResetRefused = CalibrationRefused;

    private static readonly Phrase PosePicture = new("calibrate1", "calibrate1_english");
    private static readonly Phrase NoLink = new("未连接到机器人，无法执行", "Not possible while the robot does not answer.");

    /// <summary>How long a calibration may stand reported under way before the screen says so.</summary>
    private static readonly TimeSpan CalibrationWithin = TimeSpan.FromSeconds(60);

    private static readonly Phrase Calibrating = new("关节标零中...", "Calibrating the joints...");
    private static readonly Phrase CalibrationOverdue = new(
        "60 秒后机器人仍报告标零进行中。请检查机器人；再按“关节标零”可重新开始。",
        "The robot still reports calibrating after 60 s. Check it; Calibrate starts again.");

    /// <summary>The result that the robot last reported.</summary>
    private CalibratePosState calibratePosState = CalibratePosState.none;

    /// <summary>When this run's calibration went out; null when none of this run awaits its result.</summary>
    private long? calibrationSentAt;

    public enum CalibratePosState { none = 1, success = 2, failure = 3 }

    private CalibrationDialog Calibration => View.ReCalibrateConfirmPanel;

    public static void ChangeImageTo(Image image, string picture) => image.Sprite = picture;

    private void BindCalibration()
    {
        View.ReCalibrateButton.Clicked += OnReCalibrateBtnClick;
        Calibration.ReCalibrateTuitionButton.Clicked += OnReCalibrateTuitionBtnClick;
        Calibration.ReCalibrateConfirmButton.Clicked += OnReCalibrateConfirmBtnClick;
        Calibration.cancelButton.Clicked += OnReCalibrateCancelBtnClick;
        View.ZeroTorqueSensorButton.Clicked += OnZeroTorqueBtnClick;
        View.zeroTorqueConfirmPanel.confirmButton.Clicked += OnZeroTorqueConfirmBtnClick;
        View.zeroTorqueConfirmPanel.cancelButton.Clicked += OnZeroTorqueCancelBtnClick;
    }

    /// <summary>
    /// The robot goes on reporting its last result, also when a new request never reached it. So the same result is
    /// news only after the robot has reported something else, and only for a calibration of this run.
    /// </summary>
    private void AnnounceCalibration(CalibrateJointState reported)
    {
        ShowCalibration(reported);
        var result = reported switch
        {
            CalibrateJointState.CalibrateSuccess => CalibratePosState.success,
            CalibrateJointState.CalibrateFailed => CalibratePosState.failure,
            _ => CalibratePosState.none,
        };
        if (result == calibratePosState)
            return;
        calibratePosState = result;
        if (result == CalibratePosState.none || calibrationSentAt is null)
            return;
        calibrationSentAt = null;
        if (result == CalibratePosState.success)
            Toast(robotCommands["initpose_sucess_hint"]);
        else
            ErrorToast(robotCommands["initpose_fail_hint"]);
    }

    /// <summary>While this run's calibration is reported under way; past its time, what the operator can do.</summary>
    private void ShowCalibration(CalibrateJointState reported)
    {
        var panel = View.calibrationStatePanel;
        if (calibrationSentAt is not { } sent || reported != CalibrateJointState.StartCalibrate)
        {
            panel.Shown = false;
            return;
        }
        var overdue = Context.Time.GetElapsedTime(sent) >= CalibrationWithin;
        if (overdue && panel.ResetEncodeResultText.Text != robotCommands[CalibrationOverdue])
            Log.Warning($"{TAG}The robot has reported the calibration under way for 60 s");
        if (overdue)
            panel.Show(robotCommands[CalibrationOverdue], "icon_error_white", Theme.Warning);
        else
            panel.Show(robotCommands[Calibrating], "joints/waiting", Theme.Accent);
        (View.ResetEncoderResultPanel.Shown, View.legend.Shown) = (false, false);
    }

    private void OnReCalibrateBtnClick()
    {
        if (!DrivesAreOff(CalibrationRefused))
            return;
        ShowCalibrationStep(robotCommands[PosePicture], "legpose_hint", isLast: false);
        Calibration.Shown = true;
    }

    private void OnReCalibrateTuitionBtnClick()
    {
        if (DrivesAreOff(CalibrationRefused))
            ShowCalibrationStep("calibrate2", "legpose_hint_2", isLast: true);
        else
            Calibration.Shown = false;
    }

    private void OnReCalibrateConfirmBtnClick()
    {
        Calibration.Shown = false;
        if (!DrivesAreOff(CalibrationRefused) || grpcClient is not { } link)
            return;
        var sent = calibrationSentAt = Context.Time.GetTimestamp();
        Tell(CommandTexts.Calibrate, link.ReCalibrateAllDriverAndSave(), outcome =>
        {
            if (outcome.Failed && calibrationSentAt == sent)
                calibrationSentAt = null;
        });
    }

    private void OnReCalibrateCancelBtnClick() => Calibration.Shown = false;

    private void ShowCalibrationStep(string picture, string textKey, bool isLast)
    {
        ChangeImageTo(Calibration.ReCalibrateConfirmBgImage, picture);
        Calibration.ReCalibrateTuitionText.Text = robotCommands[textKey];
        Calibration.ReCalibrateTuitionButton.Interactable = !isLast;
        Calibration.ReCalibrateConfirmButton.Interactable = isLast;
    }

    private void OnZeroTorqueBtnClick() => View.zeroTorqueConfirmPanel.Shown = DrivesAreOff(ZeroingRefused);

    private void OnZeroTorqueConfirmBtnClick()
    {
        View.zeroTorqueConfirmPanel.Shown = false;
        if (DrivesAreOff(ZeroingRefused))
            Tell(CommandTexts.ZeroTorque, grpcClient?.ZeroTorqueSensor());
    }

    private void OnZeroTorqueCancelBtnClick() => View.zeroTorqueConfirmPanel.Shown = false;

    /// <summary>
    /// The one guard of the joint services, which every one of their buttons passes: only a robot that answers and reports
    /// its drives disabled may have them. Otherwise a toast says why not.
    /// </summary>
    private bool DrivesAreOff(string refusalKey)
    {
        var status = grpcClient?.LiveStatus;
        if (status is { DriverEnableState: DriverEnableState.Disabled })
            return true;
        ErrorToast(status is null ? robotCommands[NoLink] : robotCommands[refusalKey]);
        return false;
    }
}
