using System.Globalization;
using Pralix.Host;
using Pralix.Link;
using Rcentry;

namespace Pralix.Screen;

// The driving panel as a whole: its set-up and reset, the emergency stop, the drives and the control source.
public sealed partial class MainScene
{
    private DrivingView Driving => View.driving;

    /// <summary>The latest status. After a failed poll it is an empty one.</summary>
    private CommonStatusReply? Reply => grpcClient?.CommonStatusReply;

    /// <summary>
    /// How long RESET must have stood before a press releases the stop, so that the second half of a double click, or a
    /// second press in a panic, stops again.
    /// </summary>
    private static readonly TimeSpan ReleaseAfter = TimeSpan.FromSeconds(1);

    private static readonly Phrase StopsNotRecorded = new(
        $"急停与恢复未能记入 {LoggerUtils.AppLogFile}：{{0}}。{{1}}",
        $"Stops and resumes are not being recorded in {LoggerUtils.AppLogFile}: {{0}}. {{1}}");

    private static readonly Phrase EntriesMissing = new("至今已有 {0} 条未记入。", "{0} entries are missing from it so far.");

    /// <summary>
    /// How long a stop may stand unreported before the panel says so. A release waits out <see cref="ReleaseAfter"/>, so
    /// that RESET, which the notice offers, releases again rather than stopping.
    /// </summary>
    private static readonly TimeSpan StopConfirmedWithin = TimeSpan.FromMilliseconds(800);

    private static readonly Phrase StopUnconfirmed = new(
        "机器人尚未确认急停。按 STOP 再次发送急停。",
        "The robot has not confirmed the stop. Press STOP to send it again.");

    private static readonly Phrase ReleaseUnconfirmed = new(
        "机器人未确认解除，仍在急停。按 RESET 再次发送解除。",
        "The robot has not confirmed the release and still reports the stop. Press RESET to send it again.");

    private static readonly TimeSpan ReleasedAtRobotTold = TimeSpan.FromSeconds(10);

    private static readonly Phrase ReleasedAtRobot = new(
        "机器人的急停已在机器人端解除，并非由本应用解除（急停报告后 {0:0.0} 秒）。需要时请再按 STOP。",
        "The robot's emergency stop was released at the robot, not from this app, {0:0.0} s after it was reported. "
        + "Press STOP to stop it again.");

    /// <summary>
    /// The clock's timestamp of the first frame in which RESET stood on the screen since it last came back, or of the
    /// last release; null while it does not stand there.
    /// </summary>
    private long? resetStandsSince;

    /// <summary>When the robot's stop was first reported, and whether a release has gone out since.</summary>
    private (long At, bool Released) stopReported;

    /// <summary>When the robot was last seen ending its stop by itself.</summary>
    private long releasedAtRobotAt;

    /// <summary>The last stop or release that the robot has not yet reported, when it was sent, and the status then.</summary>
    private (bool? Release, long SentAt, CommonStatusReply? Before) unconfirmed;

    /// <summary>With no status to go by, a press can only mean stop.</summary>
    public void OnUrgencyBtnClick() =>
        Urgency(release: Reply is { Emergency: true } && OffersRelease, "OnUrgencyBtnClick", "urgency button click");

    /// <summary>RESET has stood long enough. A button that still reads STOP releases nothing: the status can run ahead.</summary>
    private bool OffersRelease =>
        Driving.urgencyButton.OffersReset && resetStandsSince is { } since && Context.Time.GetElapsedTime(since) >= ReleaseAfter;

    private void Urgency(bool release, string name, string record)
    {
        // First, so that nothing delays or prevents it.
        if (release)
        {
            grpcClient?.ResumeEstop();
            // RESET stands until the robot reports the release, and a press so soon after it stops again.
            resetStandsSince = Context.Time.GetTimestamp();
            stopReported.Released = true;
        }
        else
        {
            grpcClient?.DriverEstop();
            Driving.stopReleasedNotice.Shown = false;
        }
        if (grpcClient is { } link)
            unconfirmed = (release, Context.Time.GetTimestamp(), link.LiveStatus);
        Log.Debug(name);
        Context.FileLog.Log(record, LoggerUtils.LogLevel.Info);
        OnWhitePlaceClick();
    }

    /// <summary>Space presses STOP where the driving keys would act. It only stops, so repeating it harms nothing.</summary>
    private void OnKeyPressed(Key key)
    {
        if (key == Key.Space && Context.Scene.CanReach(Driving.urgencyButton))
            Urgency(release: false, "OnUrgencyKeyDown", "urgency key press");
    }

    /// <summary>For as long as the record of stops cannot be written, and with the count of the entries it lacks.</summary>
    private void TellUnrecordedStops()
    {
        var (notice, record) = (Driving.stopRecordNotice, Context.FileLog);
        // The data folder's notice already says that stops are not recorded, and why.
        notice.Shown = record.Failure is not null && !StopRecordToldLost;
        if (!notice.Shown || record.Failure is not { } why)
            return;
        var missing = record.Unwritten > 0 ? string.Format(robotCommands[EntriesMissing], record.Unwritten) : "";
        var text = string.Format(robotCommands[StopsNotRecorded], robotCommands[why], missing).TrimEnd();
        if (notice.text.Text != text)
            notice.text.Text = text;
    }

    /// <summary>STOP follows the robot whatever panel is shown, since the handheld unit's stop works on all of them.</summary>
    private void ShowUrgency()
    {
        var stop = Driving.urgencyButton;
        ShowUnconfirmedStop(grpcClient?.LiveStatus);
        if (grpcClient?.LiveStatus is { } reply && reply.Emergency != stop.OffersReset)
        {
            if (reply.Emergency)
                stopReported = (Context.Time.GetTimestamp(), Released: false);
            else if (!stopReported.Released)
                TellReleasedAtRobot();
            stop.Show(reply.Emergency);
            Log.Debug($"{TAG}urgencyButton: {stop.Label.Text}");
        }
        // Under another screen RESET cannot be read, so its second starts again when it comes back.
        resetStandsSince = stop.OffersReset && Context.Scene.CanReach(stop)
            ? resetStandsSince ?? Context.Time.GetTimestamp()
            : null;
        var notice = Driving.stopReleasedNotice;
        notice.Shown &= Context.Time.GetElapsedTime(releasedAtRobotAt) < ReleasedAtRobotTold;
    }

    /// <summary>A stop that ends with no release from here, however short, is told for as long as it takes to read.</summary>
    private void TellReleasedAtRobot()
    {
        var lasted = Context.Time.GetElapsedTime(stopReported.At).TotalSeconds;
        Log.Warning($"{TAG}The robot reports its emergency stop released {lasted:0.00} s after it was reported, "
            + "with no release from this app");
        releasedAtRobotAt = Context.Time.GetTimestamp();
        Driving.stopReleasedNotice.text.Text =
            string.Format(CultureInfo.InvariantCulture, robotCommands[ReleasedAtRobot], lasted);
        Driving.stopReleasedNotice.Shown = true;
    }

    /// <summary>A stop or release counts as taken once a status from after it reports it; no answer confirms nothing.</summary>
    private void ShowUnconfirmedStop(CommonStatusReply? reply)
    {
        if (unconfirmed.Release is { } sent && reply is not null && !ReferenceEquals(reply, unconfirmed.Before)
            && reply.Emergency != sent)
            unconfirmed = default;
        var notice = Driving.stopUnconfirmedNotice;
        if (unconfirmed.Release is not { } release)
        {
            notice.Shown = false;
            return;
        }
        notice.text.Text = robotCommands[release ? ReleaseUnconfirmed : StopUnconfirmed];
        notice.Shown = Context.Time.GetElapsedTime(unconfirmed.SentAt) >= (release ? ReleaseAfter : StopConfirmedWithin);
    }

    /// <summary>How long the robot may report its drives enabling before the panel says so and offers Disable.</summary>
    private static readonly TimeSpan EnablingWithin = TimeSpan.FromSeconds(10);

    private static readonly Phrase EnablingOverdue = new(
        "10 秒后机器人仍报告驱动使能中。可按“下使能”关闭驱动后重新使能，或按 STOP。",
        "The robot still reports its drives enabling after 10 s. Press Disable to switch them off and enable again, "
        + "or STOP.");

    /// <summary>When the robot's reports began to tell its drives enabling; null while they tell anything else.</summary>
    private long? enablingSince;

    private bool IsEnablingOverdue => enablingSince is { } since && Context.Time.GetElapsedTime(since) >= EnablingWithin;

    /// <summary>
    /// The key of the enable label for the drive state reported now, for both screens that show it. An enabling that
    /// has not ended in its time offers Disable; nothing is sent until that is pressed.
    /// </summary>
    public string EnableOfferFor(DriverEnableState drives)
    {
        if (drives != DriverEnableState.Enabling)
            enablingSince = null;
        else
            enablingSince ??= Context.Time.GetTimestamp();
        return IsEnablingOverdue ? "disable" : EnableOffer.KeyFor(drives);
    }

    /// <summary>On the driving panel for as long as it lasts; once as a toast over the joint screen, which covers it.</summary>
    private void ShowEnablingOverdue()
    {
        var notice = Driving.enablingOverdueNotice;
        if (IsEnablingOverdue == notice.Shown)
            return;
        notice.Shown = IsEnablingOverdue;
        if (!notice.Shown)
            return;
        Log.Warning($"{TAG}The robot has reported its drives enabling for 10 s");
        notice.text.Text = robotCommands[EnablingOverdue];
        if (View.jointsDataPanel.Shown)
            ErrorToast(notice.text.Text, CommandFailureSeconds);
    }

    /// <summary>
    /// Switches the drives on or off, whichever <see cref="enableText"/> offers; while it reads "enabling" nothing is sent.
    /// On needs a live status: an empty one would pass for a robot that is calibrated and not stopped.
    /// </summary>
    public void OnEnableBtnClick()
    {
        if (enableText.Text == robotCommands["disable"])
            Tell(CommandTexts.Disable, grpcClient?.EnableRobot(false));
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
            Tell(CommandTexts.Enable, grpcClient?.EnableRobot(true));
        }
    }

    private void BindDriving()
    {
        Driving.urgencyButton.Clicked += OnUrgencyBtnClick;
        Context.Scene.Keyboard.Pressed += OnKeyPressed;
        // A window that starts without the focus never hears of losing it.
        Driving.focusLostNotice.Shown = !Context.Scene.HasFocus;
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
            HandOver(reply.JoyMode == NavOrJoy.JoyControl ? NavOrJoy.NavControl : NavOrJoy.JoyControl);
    }
}
