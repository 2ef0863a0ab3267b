/*
 * Checks against a simulated robot how its reported drive state, stop, control source and docking
 * state open or shut the way for drive commands, and what the buttons and notices then say. A test
 * links a fresh app, changes the robot or rewrites its status replies, waits for a poll to reach
 * the screen, and compares the calls received before and after a quiet span. The counts run on
 * from the start of the test, so the first must be taken after the poll. Tests that block a held
 * key end in HoldsUntilLetGo, which shows that driving resumes from a new press and not from the
 * old one.
 */
using System.Globalization;
using Pralix.Host;
using Pralix.Simulator;
using Pralix.Tests.Maintenance;
using Rcentry;
using static Pralix.Tests.Screen.DrivingStory;

namespace Pralix.Tests.Screen;

/// <summary>What the robot reports of its drives and its stop, and what that lets out.</summary>
public sealed class DriveStateTests
{
    private const string Drive = "rcDirectionMovement", Enable = "rcDriverEnable";
    /// <summary>
    /// The number of seconds follows directly after this text, in both languages. The test cuts the
    /// notice at the length of this constant and parses the first word behind it, so the closing
    /// space, here and in the Chinese text, has to match the notice exactly.
    /// </summary>
    private const string ReleasedAtRobot = "The robot's emergency stop was released at the robot, not from this app, ";
    private const string ReleasedAtRobotChinese = "机器人的急停已在机器人端解除，并非由本应用解除（急停报告后 ";

    /// <summary>
    /// Two buttons that enable are tried: the posture button in both languages, the joints page's
    /// button in one. The toast must tell of the failure, and the same button must work once the
    /// fault is gone.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Enable failed!")]
    [InlineData(false, false, "使能失败！")]
    [InlineData(true, true, "Enable failed!")]
    public async Task An_enabling_that_fails_is_told_and_Enable_is_offered_again(bool english, bool onJoints, string told)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        app.Simulator.Robot.Set(s => s with { Faults = RobotFaults.Enable });
        var enable = app.Panel.postureButton;
        if (onJoints)
        {
            app.Press(app.OpenLab().jointsDataButton);
            enable = app.App.Joints.View.enableButton;
        }
        app.Press(enable);
        await app.Until(() => app.Toast == told);
        app.Look("enable-failed");
        Assert.Equal(app.Text("enable"), enable.Label.Text);
        // The robot's own error comes with its picture, which covers the driving panel until it is pressed.
        await app.Until(() => app.Main.exceptionHintBGPanel is not null);
        // On the driving panel the picture has to go first, or it would stand in the way of the
        // second press. The button of the joints page can be pressed without this.
        if (!onJoints)
            app.Press(app.Main.exceptionHintBGPanel!.exceptionHintBtn);

        await app.Report(s => s with { Faults = RobotFaults.None });
        app.Press(enable);
        // Success shows differently on the two buttons: the joints page now offers to disable,
        // while the posture button names the posture that the robot has taken.
        await app.Until(() => enable.Label.Text == app.Text(onJoints ? "disable" : "lie_down"));
        // One call failed and one succeeded; a third would mean that the app had tried again by
        // itself.
        Assert.Equal(2, app.Count(Enable));
    }

    [Theory]
    [InlineData(true, "Enabling...")]
    [InlineData(false, "使能中...")]
    public async Task While_the_robot_enables_its_drives_both_enable_buttons_say_so_and_send_nothing(bool english, string shown)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        // The stall holds the robot in its enabling state, so that the presses below fall into it.
        app.Simulator.Robot.Set(s => s with { Faults = RobotFaults.EnableStalls });
        app.Press(app.Panel.postureButton);
        await app.Until(() => app.Main.postureStateText.Text == shown);
        app.Look("enabling");
        // A press now must neither send a second enable nor open the posture popup, which this
        // button does once the drives are on.
        app.Press(app.Panel.postureButton);
        Assert.False(app.Panel.postureBgImage.Shown);
        app.Press(app.OpenLab().jointsDataButton);
        var enableButton = app.App.Joints.View.enableButton;
        await app.Pass(0.3);
        Assert.Equal(shown, enableButton.Label.Text);
        app.Press(enableButton);
        await app.Pass(1);
        // Three presses on two buttons, but one call: that of the first press.
        Assert.Equal(1, app.Count(Enable));

        // The test itself ends the stall by setting the drives to enabled, and the joints button
        // has to follow the status without another press.
        app.Simulator.Robot.Set(s => s with { Drives = DriverEnableState.Enabled });
        await app.Until(() => enableButton.Label.Text == app.Text("disable"));
    }

    [Theory]
    [InlineData(DriverEnableState.EnableFailed)]
    [InlineData(DriverEnableState.Enabling)]
    [InlineData(DriverEnableState.Unknow)]
    [InlineData(DriverEnableState.Disabled)]
    public async Task Drive_commands_go_out_only_while_the_robot_reports_its_drives_enabled(DriverEnableState drives)
    {
        await using var app = await Walking();
        app.Scene.Keyboard.Down(Key.W);
        await app.Moves(1, 0, 0);

        await app.Report(s => s with { Drives = drives });
        // Counted after the poll, because commands sent before the app had seen the new state are
        // not at issue. W stays down through the 1.5 seconds, so a gate left open would show as a
        // higher count.
        var sent = app.Count(Drive);
        await app.Pass(1.5);
        Assert.Equal(sent, app.Count(Drive));

        await app.Report(s => s with { Drives = DriverEnableState.Enabled });
        await HoldsUntilLetGo(app, Key.W, sent);
    }

    /// <summary>
    /// Each name is matched by the switch in the test below, whose default branch takes whatever is
    /// left as a control source. A misspelt name would therefore not fail but run as the nameless
    /// source. The flag is the language, spread over the rows so that both are covered without
    /// running each state twice.
    /// </summary>
    public static TheoryData<string, bool> States => new()
    {
        { "its own emergency stop", true },
        { "a stop released by RESET", false },
        { "UWB following", true },
        { "no control source", false },
        { "a control source of no name", true },
        { "navigation", true },
        { "stepping onto the pile", false },
        { "stepping off the pile", true },
        { "no charging field", true },
    };

    [Theory]
    [MemberData(nameof(States))]
    public async Task A_held_key_moves_nothing_while_the_robot_reports_a_state_without_motion_nor_once_that_state_ends(
        string state, bool english)
    {
        await using var app = await Walking(new() { English = english });
        app.Scene.Keyboard.Down(Key.W);
        await app.Moves(1, 0, 0);

        // Undoes the state at the end. It stays the identity for the two states that end
        // otherwise: by a press on RESET, and by taking back the rewriting of the replies.
        Func<RobotState, RobotState> back = s => s;
        switch (state)
        {
            case "its own emergency stop":
                app.Simulator.Robot.Set(s => s with { Emergency = true });
                back = s => s with { Emergency = false };
                break;
            case "a stop released by RESET":
                app.Press(app.Panel.urgencyButton);
                await app.Until(() => app.Panel.urgencyButton.Label.Text == "RESET");
                break;
            case "stepping onto the pile":
                app.Simulator.Robot.Set(s => s with { PileSearch = ChargePositionState.PositionFinding, Docking = ChargeSwitchState.EnteringTile });
                back = s => s with { PileSearch = ChargePositionState.PositionOff, Docking = ChargeSwitchState.EnteringFailed };
                break;
            case "stepping off the pile":
                app.Simulator.Robot.Set(s => s with { Docking = ChargeSwitchState.ExitingTile });
                back = s => s with { Docking = ChargeSwitchState.ExitSucceeded };
                break;
            case "no charging field":
                // Takes the field out of the replies while the robot itself stays as it is, so the
                // app has to judge by an absence and not by a value.
                app.Simulator.StateService.Rewrite<CommonStatusReply>(reply => reply.ChargeStatus = null);
                await app.Until(() => app.Panel.noChargeStatusNotice.IsActive);
                Assert.Contains(english ? "does not report its docking state" : "未报告充电桩状态", app.Panel.noChargeStatusNotice.text.Text);
                break;
            default:
                // Three rows name a member of the enum. The row of no name falls to the cast,
                // which puts a bare number in its place.
                var source = state switch
                {
                    "UWB following" => NavOrJoy.UwbControl,
                    "no control source" => NavOrJoy.NallControl,
                    "navigation" => NavOrJoy.NavControl,
                    _ => (NavOrJoy)7,
                };
                app.Simulator.Robot.Set(s => s with { ControlMode = source });
                back = s => s with { ControlMode = NavOrJoy.JoyControl };
                break;
        }
        await app.Polled();
        var sent = app.Count(Drive);
        await app.Pass(1.5);
        Assert.True(sent == app.Count(Drive), $"Drive commands went out while the robot reported {state}.");
        // The pile states were set in the simulator and not asked for in the app, so the app has
        // no reason to send a docking call.
        Assert.Equal(0, app.Count("rcEnterOrExitCharge"));

        if (state == "a stop released by RESET")
        {
            // RESET has stood for more than the second it needs, 1.5 seconds in the quiet span
            // alone, so this press releases and does not stop again.
            app.Press(app.Panel.urgencyButton);
            await app.Until(() => !app.Robot.Emergency);
        }
        else if (state == "no charging field")
        {
            app.Simulator.StateService.Rewrite<CommonStatusReply>(null);
        }
        // Runs even where back changes nothing, since Report also waits for the poll that shows
        // the app the end of the state.
        await app.Report(back);
        Assert.False(app.Panel.noChargeStatusNotice.Shown);
        // The count from before the state ended goes along, so a command sent in the moment of its
        // ending is caught too.
        await HoldsUntilLetGo(app, Key.W, sent);
        Assert.Equal(english ? "Let go of the controls and move again to drive." : "请松开操纵控件，再重新操作即可驾驶。",
            app.Panel.letGoNotice.text.Text);
    }

    /// <summary>The state that shut the gate has ended: the key still held drives nothing until let go and pressed again.</summary>
    private static async Task HoldsUntilLetGo(AppHarness app, Key key, int sent)
    {
        await app.Until(() => app.Panel.letGoNotice.IsActive);
        app.Look("let-go");
        await app.SendsNo(Drive, sent);
        app.Scene.Keyboard.Up(key);
        // Letting go brings zeros first. Three more commands are awaited, so that the last one
        // read comes from after the key went up: with sent at 40, the wait ends at 43 or more.
        await app.Until(() => app.Count(Drive) >= sent + 3);
        Assert.Equal<(double, double, double)?>((0, 0, 0), app.Move);
        Assert.False(app.Panel.letGoNotice.Shown);
        app.Scene.Keyboard.Down(key);
        await app.Moves(1, 0, 0);
    }

    [Fact]
    public async Task A_status_without_charge_status_shows_all_it_carries_and_the_battery_as_not_current()
    {
        await using var app = await AppHarness.LinkedAsync();
        var battery = app.Panel.battery;
        // The 64 arrives while the replies still carry their charge status, so it is the last
        // value the app knows when the field goes.
        await app.Report(s => s with { Battery = 64 });
        app.Simulator.StateService.Rewrite<CommonStatusReply>(reply => reply.ChargeStatus = null);
        // Gait, drives and control source change in a reply that lacks the field. They must be
        // shown as usual, while the battery keeps its old number in the faint colour.
        await app.Report(s => s.Walking() with { ControlMode = NavOrJoy.NavControl });

        await app.InPosture("walk");
        Assert.Equal(app.Text("disable"), app.Main.enableText.Text);
        Assert.Equal(("button_Nav", false), (app.Panel.rmsButton.Icon.Sprite, app.Panel.joyStickParent.Shown));
        Assert.Equal(("64", Theme.Faint), (battery.powerText.Text, battery.powerText.Color));
        Assert.False(app.Panel.postureButton.IsFaint);
        app.Look("no-charge-status");

        // Null ends the rewriting, and a status with the field gives the number its normal colour
        // back.
        app.Simulator.StateService.Rewrite<CommonStatusReply>(null);
        await app.Polled();
        Assert.Equal(Theme.Text, battery.powerText.Color);
    }

    [Theory]
    [InlineData(false, true, "The robot has not confirmed the stop. Press STOP to send it again.")]
    [InlineData(false, false, "机器人尚未确认急停。按 STOP 再次发送急停。")]
    [InlineData(true, true, "The robot has not confirmed the release and still reports the stop. Press RESET to send it again.")]
    [InlineData(true, false, "机器人未确认解除，仍在急停。按 RESET 再次发送解除。")]
    public async Task A_stop_or_a_release_that_the_robot_does_not_take_is_told_within_a_second_until_it_is(
        bool release, bool english, string told)
    {
        await using var app = await Walking(new() { English = english });
        var (stop, notice) = (app.Panel.urgencyButton, app.Panel.stopUnconfirmedNotice);
        // What the button reads, and the rpc it sends, for as long as the robot does not take the
        // press.
        var (label, rpc) = release ? ("RESET", "rcResumeEstop") : ("STOP", "rcDriverEstop");
        // A release needs a stop to start from. The second that passes makes RESET ready to
        // release, and shows that a stop which the robot has confirmed raises no notice.
        if (release)
        {
            app.Press(stop);
            await app.Until(() => stop.Label.Text == "RESET");
            await app.Pass(1);
            Assert.False(notice.Shown);
        }

        app.Simulator.Robot.Set(s => s with { Faults = release ? RobotFaults.Release : RobotFaults.Stop });
        app.Press(stop);
        await app.Pass(1);
        Assert.True(notice.IsActive);
        Assert.Equal((told, label), (notice.text.Text, stop.Label.Text));
        app.Look(release ? "release-unconfirmed" : "stop-unconfirmed");
        await app.Pass(2);
        Assert.True(notice.IsActive);

        app.Simulator.Robot.Set(s => s with { Faults = RobotFaults.None });
        // The label has not changed, so the same button repeats the same rpc. That makes two
        // calls: the one the robot did not take and the one it took.
        app.Press(stop);
        await app.Until(() => stop.Label.Text != label);
        Assert.False(notice.Shown);
        Assert.Equal(2, app.Count(rpc));
    }

    /// <summary>
    /// Two stops in one run. The first is released from the app and must raise no notice; the
    /// second ends at the robot and must raise one that gives its length, expected at about 3 or
    /// 0.12 seconds.
    /// </summary>
    [Theory]
    [InlineData(RobotFaults.StopEndsLater, true, 3, ReleasedAtRobot)]
    [InlineData(RobotFaults.StopEndsAtOnce, true, 0.12, ReleasedAtRobot)]
    [InlineData(RobotFaults.StopEndsLater, false, 3, ReleasedAtRobotChinese)]
    [InlineData(RobotFaults.StopEndsAtOnce, false, 0.12, ReleasedAtRobotChinese)]
    public async Task A_stop_that_the_robot_ends_by_itself_is_told_for_long_enough_to_be_read_and_one_released_here_is_not(
        RobotFaults fault, bool english, double lasted, string told)
    {
        await using var app = await Walking(new() { English = english });
        var (stop, notice) = (app.Panel.urgencyButton, app.Panel.stopReleasedNotice);
        app.Press(stop);
        await app.Until(() => stop.Label.Text == "RESET");
        await app.Pass(1);
        app.Press(stop);
        await app.Until(() => stop.Label.Text == "STOP");
        await app.Pass(1);
        Assert.False(notice.Shown);

        await app.Report(s => s with { Faults = fault });
        app.Press(stop);
        await app.Until(() => notice.IsActive);
        Assert.StartsWith(told, notice.text.Text);
        // As long as the app saw it, to a poll on either side.
        var seconds = double.Parse(notice.text.Text[told.Length..].Split(' ')[0], CultureInfo.InvariantCulture);
        // For 3 this allows 2.75 to 3.05. For 0.12 the range begins below zero, so a stop read as
        // 0 seconds passes as well.
        Assert.InRange(seconds, lasted - 0.25, lasted + 0.05);
        Assert.Contains("STOP", notice.text.Text);
        // The one release counted is that of the first stop; the app sent none for the second.
        Assert.Equal(("STOP", 1), (stop.Label.Text, app.Count("rcResumeEstop")));
        app.Look($"stop-released-at-robot-{fault}");
        // Nine seconds on, the notice still stands for the reader. After that it goes without a
        // press.
        await app.Pass(9);
        Assert.True(notice.IsActive);
        await app.Until(() => !notice.Shown);

        // A new stop takes the notice away at once.
        app.Press(stop);
        await app.Until(() => notice.IsActive);
        // The fault is still set, so the stop pressed above has ended by itself too and brought a
        // fresh notice for this press to take away.
        app.Press(stop);
        Assert.False(notice.Shown);
    }

    [Fact]
    public async Task The_second_after_which_RESET_releases_counts_from_when_RESET_stands_on_the_screen()
    {
        await using var app = await Walking();
        var stop = app.Panel.urgencyButton;
        var lab = app.OpenLab();
        // The stop begins while the lab covers the panel. Two seconds pass there, twice what RESET
        // needs, so an app that counted from the status and not from the screen would release at
        // the next press.
        await app.Report(s => s with { Emergency = true });
        await app.Pass(2);
        app.Press(lab.returnButton);
        await app.Until(() => app.Scene.CanReach(stop) && stop.Label.Text == "RESET");
        await app.Pass(0.3);
        // RESET has been in reach for 0.3 seconds, which is too early, so this sends a stop. The
        // clock stands still while the call is awaited, or the wait could use up the rest of the
        // second.
        app.Press(stop);
        await app.UntilWithoutClock(() => app.Count("rcDriverEstop") == 1);
        Assert.Equal((0, true), (app.Count("rcResumeEstop"), app.Robot.Emergency));

        // RESET stood through that press, and a second after it came back a press releases.
        await app.Pass(1);
        app.Press(stop);
        await app.Until(() => !app.Robot.Emergency && stop.Label.Text == "STOP");
        Assert.False(app.Panel.stopReleasedNotice.Shown);
    }
}
