using Pralix.Link;
using Rcentry;

namespace Pralix.Screen;

// The driving panel as a whole: its set-up and reset, the emergency stop, the drives and the control source.
public sealed partial class MainScene
{
    private DrivingView Driving => View.driving;

    /// <summary>The latest status. After a failed poll it is an empty one.</summary>
    private CommonStatusReply? Reply => grpcClient?.CommonStatusReply;

    public void OnUrgencyBtnClick()
    {
        // First, so that nothing delays or prevents it. With no status to go by, a press can only mean stop.
        // Nor may a button that still reads STOP release one: the status can be ahead of the frame.
        if (Reply is { Emergency: true } && (Driving.urgencyButton.OffersReset || !mainPanel.Shown))
            grpcClient?.ResumeEstop();
        else
            grpcClient?.DriverEstop();
        Log.Debug("OnUrgencyBtnClick");
        Context.FileLog.Log("urgency button click", LoggerUtils.LogLevel.Info);
        OnWhitePlaceClick();
    }

    /// <summary>
    /// Switches the drives on or off, whichever <see cref="enableText"/> offers. On needs a live status: an empty one would
    /// pass for a robot that is calibrated and not stopped.
    /// </summary>
    public void OnEnableBtnClick()
    {
        if (enableText.Text == robotCommands["disable"])
            grpcClient?.EnableRobot(false);
        else if (enableText.Text == robotCommands["enable"] && grpcClient?.LiveStatus is { } reply)
            EnableDrives(reply);
    }

    private void EnableDrives(CommonStatusReply reply)
    {
        if (CurrentPralixType != PralixType.MX && reply.SelfTestCode > 0)
        {
            ErrorToast(robotCommands["initpose_hint"]);
        }
        else if (reply.Emergency)
        {
            ErrorToast(robotCommands["reset_hint"]);
            createExceptionHintImage(EmergencyPicture);
        }
        else
        {
            grpcClient?.EnableRobot(true);
        }
    }

    private void BindDriving()
    {
        Driving.urgencyButton.Clicked += OnUrgencyBtnClick;
        Driving.rmsButton.Clicked += OnRmsButtonClick;
        Driving.infoBgImage.stopBarrierButton.Clicked += OnStopBarrierBtnClick;
        Driving.lastRobotError.killRobotErrorToast.Clicked += OnKillRobotErrorToastBtnClick;
        BindPopups();
        BindPostures();
        BindSliders();
        BindCharging();
        BindExtraOperations();
    }

    private void ResetDrivingPanel()
    {
        Driving.loadingPanel.Shown = Driving.demoLoadingPanel.Shown = Driving.exitChargeLoadingPanel.Shown = false;
        Driving.autoChargeBgImage.Shown = Driving.leftJoystick.Shown = Driving.rightJoystick.Shown = false;
        HideBarriers();
        OnWhitePlaceClick();
        // What was pushed when the panel was left must not be the first thing sent on coming back.
        DropInput();
    }

    /// <summary>The values read in one frame are handed to the link in the next.</summary>
    private void StepDriving(GrpcClient link)
    {
        HandOffDriveValues(link);
        CheckCommonStatusReplyInMain(link);
        CheckLastErrorReplyInMain(link);
        ShowSticks();
        if (!isH20_)
            ReadInput(link);
    }

    private void StepSpinners()
    {
        ReadOnlySpan<Spinner> spinners =
        [
            Driving.loadingPanel.spinner, Driving.demoLoadingPanel.spinner, Driving.exitChargeLoadingPanel.spinner,
            Driving.autoChargeBgImage.chargeLoadingBg,
        ];
        foreach (var spinner in spinners)
        {
            if (spinner.IsActive)
                spinner.Step();
        }
    }

    private void OnRmsButtonClick()
    {
        Log.Debug($"{TAG}OnRmsButtonClick");
        if (Reply is { } reply)
            grpcClient?.SetNavOrJoyControl(reply.JoyMode == NavOrJoy.JoyControl ? NavOrJoy.NavControl : NavOrJoy.JoyControl);
    }
}
