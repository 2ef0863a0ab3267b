/*
 * Runs a calibration and an encoder reset through the joints page and checks which of their ends
 * the user is told. The simulated robot's state is set by hand, either to hold a calibration open
 * or to report a success that is older than the page. What counts is whether this run sent the
 * request, so the tests compare the shown texts with the number of requests received.
 */
using Pralix.Maintenance;
using Pralix.Simulator;

namespace Pralix.Tests.Maintenance;

/// <summary>The ends of the joint services that are told: those of this run, and a calibration that does not end.</summary>
public sealed class JointOutcomeTests
{
    private const string Calibrate = "rcReCalibrateAllDriverAndSave", Reset = "rcDriverParameterSetting";

    [Theory]
    [InlineData(true, "Calibrating the joints...",
        "The robot still reports calibrating after 60 s. Check it; Calibrate starts again.")]
    [InlineData(false, "关节标零中...", "60 秒后机器人仍报告标零进行中。请检查机器人；再按“关节标零”可重新开始。")]
    public async Task A_calibration_is_shown_under_way_and_after_60_s_told_as_not_ended_and_can_be_started_again(
        bool english, string underWay, string overdue)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        // Keeps the robot reporting a calibration under way, so that only the time limit can
        // change the text.
        app.Simulator.Robot.Set(s => s with { Faults = RobotFaults.CalibrationStalls });
        var view = await app.OpenJoints();
        var state = view.calibrationStatePanel;
        StartCalibration(app, view);
        await app.Until(() => state.IsActive && state.ResetEncodeResultText.Text == underWay);
        Assert.False(view.legend.Shown);
        app.Look("calibrating");

        await app.Pass(59);
        Assert.Equal(underWay, state.ResetEncodeResultText.Text);
        await app.Until(() => state.ResetEncodeResultText.Text == overdue);
        app.Look("calibration-overdue");
        // The overdue text must not lead to a request by itself: two seconds later the robot has
        // still received just the first one.
        await app.Pass(2);
        Assert.Equal(1, app.Simulator.Received.Count(Calibrate));

        StartCalibration(app, view);
        await app.Until(() => app.Simulator.Received.Count(Calibrate) == 2 && state.ResetEncodeResultText.Text == underWay);
        // Ends the second calibration by hand; its success is told in a toast and the panel goes
        // away, which shows that the overdue one before it left nothing behind.
        app.Simulator.Robot.Set(s => s with { Calibration = Rcentry.CalibrateJointState.CalibrateSuccess });
        await app.Until(() => app.Toast == app.Text("initpose_sucess_hint") && !state.Shown);
    }

    [Fact]
    public async Task An_encoder_reset_or_a_calibration_that_ended_before_this_run_is_not_told_but_one_of_this_run_is()
    {
        await using var app = await AppHarness.LinkedAsync();
        // Both successes are in the robot's reports before the page opens, so they belong to no
        // request of this run.
        app.Simulator.Robot.Set(s => s with
        {
            EncoderReset = EncoderReset.Succeeded,
            Calibration = Rcentry.CalibrateJointState.CalibrateSuccess,
        });
        var view = await app.OpenJoints();
        var success = app.Text("tip_reset_encode_success");
        await app.Pass(1);
        Assert.DoesNotContain(success, app.ShownTexts);
        Assert.True(view.legend.IsActive);
        Assert.Null(app.Toast);

        app.Press(view.Clear7303Button);
        app.Press(view.Clear7303ConfirmPanel.confirmButton);
        // The robot reported success already before this press, so the text can appear now only
        // because a reset was sent from here.
        await app.Until(() => app.ShownTexts.Contains(success));
        Assert.Equal(1, app.Simulator.Received.Count(Reset));
    }

    /// <summary>
    /// The order matters: the confirm button cannot be used until the tuition button has been
    /// pressed. The drives must be disabled as well, or the request is refused.
    /// </summary>
    private static void StartCalibration(AppHarness app, JointsView view)
    {
        app.Press(view.ReCalibrateButton);
        app.Press(view.ReCalibrateConfirmPanel.ReCalibrateTuitionButton);
        app.Press(view.ReCalibrateConfirmPanel.ReCalibrateConfirmButton);
    }
}
