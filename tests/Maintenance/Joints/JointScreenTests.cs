/*
 * Drives the joints page against a simulated robot: its two tables, the choice of joints, and the
 * calibration, zeroing and encoder reset dialogs. A test sets the robot's state or rewrites its
 * replies, lets the clock run so that the page reads them, then checks row colours, texts and
 * toasts. What really went out is checked on the simulator's list of received calls. Row colours
 * carry the state: Fault for an error bit, Good for none, and Warning for a chosen joint. Many
 * tests depend on order, since a dialog is opened while the drives are off and confirmed after
 * they have changed.
 */
using Pralix.Host;
using Pralix.Maintenance;
using Pralix.Simulator;
using Pralix.Tests.Screen;
using Rcentry;

namespace Pralix.Tests.Maintenance;

public sealed class JointScreenTests
{
    private const string Calibrate = "rcReCalibrateAllDriverAndSave", Zero = "rcZeroTorqueSensor";
    private const string Reset = "rcDriverParameterSetting";

    [Theory]
    [InlineData(true, 1080)]
    [InlineData(false, 1080)]
    [InlineData(true, 1200)]
    public async Task Both_tables_and_every_dialog_fit_and_a_dialog_can_be_left_without_acting(bool english, int height)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english, Screen = new(1920, height) });
        // Bits 2 and 7 are set, so joints 2 and 7 are faulty. Pressing rows 7 and 13 below then
        // gives the picture a chosen faulty joint, a chosen good one and a faulty one that is not
        // chosen.
        app.Simulator.Robot.Set(s => s with { JointErrors = 0b10000100 });
        var view = await Open(app);
        app.Press(view.table.Rows[7]);
        app.Press(view.table.Rows[13]);
        app.Look("joints");
        Assert.All(view.table.Rows, row => Assert.True(app.Scene.CanReach(row)));

        app.Press(view.Clear7303Button);
        app.Look("joints-reset");
        app.Press(view.Clear7303ConfirmPanel.cancelButton);
        // Cancelling the reset also drops the choice of joints, unlike a refusal, which keeps it.
        Assert.Empty(Coloured(view, Theme.Warning));
        app.Press(view.ZeroTorqueSensorButton);
        app.Look("joints-zero");
        app.Press(view.zeroTorqueConfirmPanel.cancelButton);
        app.Press(view.ReCalibrateButton);
        app.Look("joints-calibrate1");
        app.Press(view.ReCalibrateConfirmPanel.ReCalibrateTuitionButton);
        app.Look("joints-calibrate2");
        app.Press(view.ReCalibrateConfirmPanel.cancelButton);

        app.Press(view.switchToTemperatureDataButton);
        foreach (var state in (EncoderReset[])[EncoderReset.Running, EncoderReset.Succeeded, EncoderReset.Failed])
        {
            app.Simulator.Robot.Set(s => s with { EncoderReset = state });
            await app.Pass(0.3);
            app.Look($"joints-{state}");
        }
        Assert.All([Calibrate, Zero, Reset], rpc => Assert.Equal(0, app.Simulator.Received.Count(rpc)));

        app.Press(view.returnButton);
        // Calls already under way may still arrive after the page is left. They get 0.2 s before
        // the list is cleared, so that what follows can only come from polling that did not stop.
        await app.Pass(0.2);
        app.Simulator.Received.Clear();
        await app.Pass(0.5);
        Assert.DoesNotContain(app.Simulator.Received.All, call => call.Rpc.StartsWith("rcGetJoints"));
    }

    [Fact]
    public async Task The_tables_show_rounded_values_of_whole_replies_only()
    {
        await using var app = await AppHarness.LinkedAsync();
        var view = await Open(app);
        // The cells of the last row are kept and read again later, so they must show new values in
        // place when the table changes.
        var (state, last) = (app.Simulator.StateService, view.table.Rows[17].Cells);
        state.Rewrite<JointsActivePVQReply>(reply =>
        {
            // The row shows position, velocity and torque sensor but not torque, so the 9 appears
            // nowhere. The tiny negative velocity rounds to 0.00000 without a minus sign. The
            // extra value added after this makes 19, which is still enough for 18 rows.
            reply.ActivePvq[17] = new() { Position = 0.1234567, Velocity = -0.000001, Torque = 9, TorqueSensor = -2 };
            reply.ActivePvq.Add(new JointPVQValue());
        });
        await app.Until(() => last.Texts() is ["0.12346", "0.00000", "-2.00000"]);

        // Leaves 17 values, one too few for the table. Waiting on the link's own reply proves that
        // the short one has arrived before the row is checked, so the old 0.12346 stays because
        // the reply was passed over and not because it was late.
        state.Rewrite<JointsActivePVQReply>(reply => reply.ActivePvq.RemoveAt(0));
        await app.Until(() => app.Link.JointsActivePVQReply!.ActivePvq.Count == 17);
        state.Rewrite<JointsStatusReply>(reply =>
            reply.State[17] = new() { JointTemperature = 36.456f, MotorTemperature = 2, DriverMosfetTemperature = 3 });
        await app.Pass(0.3);
        Assert.Equal("0.12346", last[0].Text);

        app.Press(view.switchToTemperatureDataButton);
        // No time passes after the press, so the temperatures must have been read while the other
        // table was showing. They are rounded to two decimals: 36.456 becomes 36.46.
        Assert.Equal(["36.46", "2.00", "3.00"], last.Texts());
        Assert.Equal(2, app.ShownTexts.Count(text => text == "Motor_T(℃)"));
    }

    /// <summary>
    /// Bit n belongs to joint n: 5 is binary 101, so joints 0 and 2 are red. Bits above 17 have no
    /// row and must colour nothing, which the second case tries with bit 18 and the third with the
    /// sign bit.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0, 2 })]
    [InlineData(1 << 18 | 1 << 17 | 2, new[] { 1, 17 })]
    [InlineData(int.MinValue | 8, new[] { 3 })]
    public async Task Each_joint_follows_its_own_error_bit(int errorCode, int[] red)
    {
        await using var app = await AppHarness.LinkedAsync();
        app.Simulator.Robot.Set(s => s with { JointErrors = errorCode });
        var view = await Open(app);
        Assert.Equal(red, Coloured(view, Theme.Fault));
        Assert.Equal(Enumerable.Range(0, 18).Except(red), Coloured(view, Theme.Good));
    }

    /// <summary>
    /// Traces six requests. Joints 1 and 4 give 0x12 (2 + 16), sent by the confirm button and by
    /// two repeats; the second repeat ignores the newly chosen joint 17. Confirming that choice
    /// gives 0x20000, and so does its repeat. The last reset is confirmed with nothing chosen,
    /// since sending used up the choice, and so covers all 18 joints as 0x3FFFF.
    /// </summary>
    [Fact]
    public async Task A_reset_sends_the_chosen_joints_and_a_repeat_sends_those_of_the_reset_it_repeats()
    {
        await using var app = await AppHarness.LinkedAsync();
        app.Simulator.Robot.Set(s => s with { Faults = RobotFaults.EncoderReset, EncoderReset = EncoderReset.Failed });
        var view = await Open(app);
        var (dialog, again) = (view.Clear7303ConfirmPanel, view.ResetEncoderResultPanel.ResetEncodeAgainButton);

        // The failed reset on show is older than this run, so there is no choice to repeat. The
        // button opens the dialog for all joints instead of sending.
        app.Press(again);
        Assert.Equal("All 18 joints", dialog.detail.Text);
        app.Press(dialog.cancelButton);

        // The second press on joint 9 takes it out again.
        foreach (var joint in (int[])[1, 4, 9, 9])
            app.Press(view.table.Rows[joint]);
        Assert.Equal([1, 4], Coloured(view, Theme.Warning));
        app.Press(view.Clear7303Button);
        await Send(dialog.confirmButton);
        await Send(again);
        app.Press(view.table.Rows[17]);
        await Send(again);
        Assert.Equal([17], Coloured(view, Theme.Warning));
        app.Press(view.Clear7303Button);
        await Send(dialog.confirmButton);
        await Send(again);
        app.Press(view.Clear7303Button);
        await Send(dialog.confirmButton);

        // With the drives enabled the repeat is refused, so the list below must still end at six
        // requests. The half second after the toast gives a wrongly sent one time to arrive.
        app.Simulator.Robot.Set(s => s.Walking());
        await app.Until(() => app.Link.LiveStatus?.DriverEnableState == DriverEnableState.Enabled);
        app.Press(again);
        Assert.Equal(app.Text("disable_hint"), app.Toast);
        await app.Pass(0.5);

        var sent = app.Simulator.Received.Requests<DriverParamSettingRequest>(Reset);
        Assert.Equal([0x12, 0x12, 0x12, 0x20000, 0x20000, 0x3FFFF], sent.Select(request => request.MotorIndex));

        // Waits for the resetting text first. Without that, the result panel of the reset before
        // could satisfy the second wait at once, and the next press would come too early.
        async Task Send(Button button)
        {
            app.Press(button);
            await app.Until(() => app.ShownTexts.Contains(app.Text("tip_resetting_encode")));
            await app.Until(() => again.IsActive);
        }
    }

    [Fact]
    public async Task A_calibration_is_announced_once_and_an_old_success_does_not_answer_a_lost_request()
    {
        await using var app = await AppHarness.LinkedAsync();
        var view = await Open(app);
        StartCalibration();
        await app.Until(() => app.Toast == app.Text("initpose_sucess_hint"));
        // The robot goes on reporting success after the toast has gone, and that must not bring
        // the toast back.
        await app.Pass(2.5);
        Assert.Null(app.Toast);

        // The request is refused while the robot still reports the success of the first
        // calibration. For 5.5 s after the refusal that old success must not be taken for the
        // answer.
        app.Simulator.CommandService.Fail();
        StartCalibration();
        await app.Until(() => app.Toast == "The robot refused Calibrate: simulated failure");
        await app.Pass(5.5);
        Assert.Null(app.Toast);
        app.Simulator.CommandService.Recover();

        StartCalibration();
        await app.Until(() => app.Toast == app.Text("initpose_sucess_hint"));
        app.Simulator.Robot.Set(s => s with { Faults = RobotFaults.Calibration });
        StartCalibration();
        await app.Until(() => app.Toast == app.Text("initpose_fail_hint"));
        // The refused request counts too: two successes, one refusal and one failure make four.
        Assert.Equal(4, app.Simulator.Received.Count(Calibrate));

        app.Press(view.ZeroTorqueSensorButton);
        app.Press(view.zeroTorqueConfirmPanel.confirmButton);
        // Cell 2 is the torque sensor column, so zeroing is seen in the value that the robot sends
        // back.
        await app.Until(() => view.table.Rows[0].Cells[2].Text == "0.00000");

        // Checks on each run that the confirm button stays locked until the tuition button has
        // been pressed.
        void StartCalibration()
        {
            var dialog = view.ReCalibrateConfirmPanel;
            app.Press(view.ReCalibrateButton);
            Assert.Equal("calibrate1_english", dialog.ReCalibrateConfirmBgImage.Sprite);
            Assert.False(dialog.ReCalibrateConfirmButton.Interactable);
            app.Press(dialog.ReCalibrateTuitionButton);
            app.Press(dialog.ReCalibrateConfirmButton);
        }
    }

    public enum JointService { Calibration, Zeroing, EncoderReset }

    [Theory]
    [InlineData(JointService.Calibration, false, true, "Please disable the robot first!")]
    [InlineData(JointService.Zeroing, false, true, "The torque sensors cannot be reset when the robot is enabled.")]
    [InlineData(JointService.EncoderReset, false, true, "Please disable the robot first!")]
    [InlineData(JointService.EncoderReset, false, false, "请先将机器人下使能")]
    [InlineData(JointService.Calibration, true, true, "Not possible while the robot does not answer.")]
    [InlineData(JointService.Zeroing, true, true, "Not possible while the robot does not answer.")]
    [InlineData(JointService.EncoderReset, true, false, "未连接到机器人，无法执行")]
    public async Task A_joint_service_is_refused_at_each_of_its_buttons_while_walking_and_keeps_the_choice(
        JointService service, bool linkLost, bool english, string refusal)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        // An older failed reset brings up the result panel, and with it the repeat button that the
        // encoder case presses last.
        app.Simulator.Robot.Set(s => s with { EncoderReset = EncoderReset.Failed });
        var view = await Open(app);
        var (open, confirm) = service switch
        {
            JointService.Calibration => (view.ReCalibrateButton, view.ReCalibrateConfirmPanel.ReCalibrateConfirmButton),
            JointService.Zeroing => (view.ZeroTorqueSensorButton, view.zeroTorqueConfirmPanel.confirmButton),
            _ => (view.Clear7303Button, view.Clear7303ConfirmPanel.confirmButton),
        };
        if (service == JointService.EncoderReset)
        {
            app.Press(view.table.Rows[3]);
            app.Press(view.table.Rows[11]);
        }
        // The dialog is opened while the service is still allowed. The robot changes only
        // afterwards, so the confirm button has to check again by itself.
        app.Press(open);
        if (service == JointService.Calibration)
            app.Press(view.ReCalibrateConfirmPanel.ReCalibrateTuitionButton);

        if (linkLost)
            app.Simulator.StateService.Fail();
        // Set in the lost link cases too, but there the page cannot learn of it: the refusal then
        // speaks of the robot not answering and not of its drives.
        app.Simulator.Robot.Set(s => s.Walking());
        await app.Pass(0.3);
        // The confirm button comes first because its dialog is open and covers the others. Its
        // refusal closes the dialog, which makes the opening button free to press.
        Button[] buttons = service == JointService.EncoderReset
            ? [confirm, open, view.ResetEncoderResultPanel.ResetEncodeAgainButton]
            : [confirm, open];
        foreach (var button in buttons)
        {
            app.Press(button);
            Assert.Equal(refusal, app.Toast);
            Assert.True(app.Scene.CanReach(view.returnButton));
            // The next button gives the same text, so the old toast has to go first or it would
            // pass for the new one.
            await app.Until(() => app.Toast != refusal);
        }
        Assert.False(view.Clear7303ConfirmPanel.Shown);
        // A refusal keeps the chosen joints, so the user need not pick them again after disabling
        // the robot.
        int[] chosen = service == JointService.EncoderReset ? [3, 11] : [];
        Assert.Equal(chosen, Coloured(view, Theme.Warning));
        Assert.All([Calibrate, Zero, Reset], rpc => Assert.Equal(0, app.Simulator.Received.Count(rpc)));
    }

    [Theory]
    [InlineData(JointService.Calibration, true)]
    [InlineData(JointService.Zeroing, true)]
    [InlineData(JointService.EncoderReset, false)]
    public async Task A_joint_service_goes_out_only_while_the_robot_reports_its_drives_disabled(
        JointService service, bool english)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        // Makes the reset sent further down fail, which brings up the repeat button for the second
        // half of the test.
        app.Simulator.Robot.Set(s => s with { Faults = RobotFaults.EncoderReset });
        var view = await Open(app);
        var (calibration, again) = (view.ReCalibrateConfirmPanel, view.ResetEncoderResultPanel.ResetEncodeAgainButton);
        // Each path is pressed up to its last button while the drives are off, and that button while they are not.
        var (rpc, refusal, paths) = service switch
        {
            JointService.Calibration => (Calibrate, "disable_hint", (Button[][])
            [
                [view.ReCalibrateButton],
                [view.ReCalibrateButton, calibration.ReCalibrateTuitionButton],
                [view.ReCalibrateButton, calibration.ReCalibrateTuitionButton, calibration.ReCalibrateConfirmButton],
            ]),
            JointService.Zeroing => (Zero, "reset_torque_sensors_hint",
                [[view.ZeroTorqueSensorButton], [view.ZeroTorqueSensorButton, view.zeroTorqueConfirmPanel.confirmButton]]),
            _ => (Reset, "disable_hint", [[view.Clear7303Button], [view.Clear7303Button, view.Clear7303ConfirmPanel.confirmButton]]),
        };
        // None of these means that the drives are off, not even a failed enabling or an unknown
        // state, so a service must be refused in all three.
        DriverEnableState[] notOff = [DriverEnableState.Enabling, DriverEnableState.EnableFailed, DriverEnableState.Unknow];

        await RefusedEverywhere(paths);
        Assert.Equal(0, app.Count(rpc));
        await app.Report(s => s with { Drives = DriverEnableState.Disabled });
        // The last path is the complete one. With the drives off it has to send exactly one
        // request.
        Array.ForEach(paths[^1], app.Press);
        await app.Until(() => app.Count(rpc) == 1);

        // Calibration and zeroing have no repeat button, so the rest concerns the encoder reset
        // alone.
        if (service != JointService.EncoderReset)
            return;
        await app.Until(() => app.Scene.CanReach(again));
        await RefusedEverywhere([[again]]);
        await app.Report(s => s with { Drives = DriverEnableState.Disabled });
        app.Press(again);
        await app.Until(() => app.Count(rpc) == 2);

        // Tries each path in each of the three states, nine refusals for calibration. The drives
        // go back to disabled before every path, as the earlier buttons would otherwise be refused
        // and the last one never reached.
        async Task RefusedEverywhere(Button[][] paths)
        {
            foreach (var drives in notOff)
            {
                foreach (var path in paths)
                {
                    await app.Report(s => s with { Drives = DriverEnableState.Disabled });
                    Array.ForEach(path[..^1], app.Press);
                    await app.Report(s => s with { Drives = drives });
                    app.Press(path[^1]);
                    Assert.True(app.Toast == app.Text(refusal), $"{path[^1]} while {drives}: {app.Toast}");
                    await app.Until(() => app.Toast is null);
                }
            }
        }
    }

    [Fact]
    public async Task The_enable_button_follows_the_drives_and_a_lost_link_changes_nothing()
    {
        await using var app = await AppHarness.LinkedAsync();
        app.Simulator.Robot.Set(s => s with { JointErrors = 4 });
        var view = await Open(app);
        // The label names what the next press will do, not the present state: once the drives are
        // enabled it reads as the text for "disable".
        foreach (var (label, drives) in (IEnumerable<(string, DriverEnableState)>)
            [("disable", DriverEnableState.Enabled), ("enable", DriverEnableState.Disabled)])
        {
            app.Press(view.enableButton);
            await app.Until(() => view.enableButton.Label.Text == app.Text(label) && app.Robot.Drives == drives);
        }
        app.Simulator.Robot.Set(s => s.Walking());
        await app.Until(() => !view.enableButton.Interactable);

        app.Simulator.StateService.Fail();
        await app.Until(() => app.View.toastLinkBreaked.Shown);
        await app.Pass(0.3);
        // Error code 4 is bit 2, so joint 2 stays red. With the link lost, the page keeps what was
        // last reported instead of clearing it.
        Assert.Equal([2], Coloured(view, Theme.Fault));
        Assert.Equal(app.Text("disable"), view.enableButton.Label.Text);
        app.Look("joints-link-lost");
    }

    /// <summary>
    /// Lying down and snow leave the button usable while the drives are enabled; walking, stairs
    /// and stone lock it. Once the drives are off the scene no longer matters, and a failed
    /// enabling counts as off.
    /// </summary>
    [Theory]
    [InlineData(SceneType.LieDown, true, DriverEnableState.Disabled)]
    [InlineData(SceneType.Snow, true, DriverEnableState.EnableFailed)]
    [InlineData(SceneType.Walking, false, DriverEnableState.Disabled)]
    [InlineData(SceneType.Stairs, false, DriverEnableState.EnableFailed)]
    [InlineData(SceneType.Stone, false, DriverEnableState.Disabled)]
    [InlineData(SceneType.Walking, false, DriverEnableState.EnableFailed)]
    public async Task The_enable_button_is_locked_in_a_moving_scene_and_offers_Enable_again_once_the_drives_go_off(
        SceneType scene, bool usable, DriverEnableState off)
    {
        await using var app = await AppHarness.LinkedAsync();
        var view = await Open(app);
        app.Simulator.Robot.Set(s => s with { Drives = DriverEnableState.Enabled, Scene = scene });
        await app.Until(() => view.enableButton.Label.Text == app.Text("disable"));
        Assert.Equal(usable, view.enableButton.Interactable);

        app.Simulator.Robot.Set(s => s with { Drives = off });
        await app.Until(() => view.enableButton.Label.Text == app.Text("enable"));
        Assert.True(view.enableButton.Interactable);
        // Counted from here, so that only the request of the following press is checked. That one
        // must enable the robot, not disable it.
        var enables = app.Simulator.Received.Count("rcDriverEnable");
        app.Press(view.enableButton);
        await app.Until(() => app.Simulator.Received.Count("rcDriverEnable") == enables + 1);
        Assert.True(app.Simulator.Received.Last<EnableRequest>("rcDriverEnable")!.Enable);
    }

    [Fact]
    public async Task Both_tables_have_their_headings_before_any_values()
    {
        await using var app = await AppHarness.LinkedAsync();
        // The link is lost before the page is opened, so no joint values have been read: the
        // headings must stand without them and the cells show dashes.
        app.Simulator.StateService.Fail();
        await app.Until(() => app.View.toastLinkBreaked.Shown);
        var view = await Open(app);
        Assert.Contains("Position(rad)", app.ShownTexts);
        app.Look("joints-empty");

        app.Press(view.switchToTemperatureDataButton);
        Assert.Contains("Motor_T(℃)", app.ShownTexts);
        Assert.Equal("--", view.table.Rows[0].Cells[0].Text);
    }

    /// <summary>
    /// The 0.3 s lets the first replies arrive, so that callers find the tables filled when the
    /// robot answers.
    /// </summary>
    private static async Task<JointsView> Open(AppHarness app)
    {
        app.Press(app.OpenLab().jointsDataButton);
        await app.Pass(0.3);
        return app.App.Joints.View;
    }

    /// <summary>
    /// Gives joint numbers in rising order, and counts a row only when all its cells have the
    /// colour. A half coloured row is therefore missing from the result and fails the comparison.
    /// </summary>
    private static IEnumerable<int> Coloured(JointsView view, Color color) =>
        Enumerable.Range(0, 18).Where(joint => view.table.Rows[joint].Cells.All(cell => cell.Color == color));
}
