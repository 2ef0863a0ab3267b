/*
 * Checks how the driving panel shows the source that controls the robot, and what it tells the
 * operator when a hand-over goes wrong. Each test starts its own app on a simulated robot through
 * Walking, then has the robot report a source or take on a fault, and presses buttons as an
 * operator would. Until waits for a condition and Pass lets app time run, after which icon, sticks
 * and notice are compared with the expected ones. Several tests also read back the requests that
 * the simulator received, so a repeat that nobody pressed for would fail them.
 */
using Pralix.Screen;
using Pralix.Simulator;
using Pralix.Tests.Maintenance;
using Rcentry;
using static Pralix.Tests.Screen.DrivingStory;

namespace Pralix.Tests.Screen;

public sealed class ControlSourceTests
{
    private const string HandOverRpc = "rcSetNavOrJoyControl";

    [Fact]
    public async Task The_button_shows_each_source_that_the_robot_reports_and_only_navigation_hides_the_controls()
    {
        await using var app = await Walking();
        var (button, sticks) = (app.Panel.rmsButton, app.Panel.joyStickParent);
        (NavOrJoy Source, string Icon, bool Sticks)[] reports =
        [
            (NavOrJoy.UwbControl, "button_Uwb", true),
            (NavOrJoy.NavControl, "button_Nav", false),
            (NavOrJoy.UwbControl, "button_Uwb", true),
            (NavOrJoy.NallControl, ControlSources.UnknownIcon, true),
            (NavOrJoy.JoyControl, "button_controller", true),
            ((NavOrJoy)7, ControlSources.UnknownIcon, true),
        ];
        // The rows run in order in one app, so each starts from what the row before left.
        // UwbControl comes again after NavControl to prove that hidden sticks return, and the cast
        // 7 must fall back to the unknown icon with the sticks still shown.
        foreach (var (source, icon, shown) in reports)
        {
            await app.Report(robot => robot with { ControlMode = source });
            // The source stands on both sides so that a mismatch names the row that failed.
            Assert.Equal((source, icon, shown), (source, button.Icon.Sprite, sticks.Shown));
        }
    }

    [Fact]
    public async Task Following_a_tag_from_the_lab_shows_on_the_driving_panel()
    {
        await using var app = await Walking(new() { Debug = true });
        var lab = app.OpenLab();
        app.Press(lab.uwbSwitchButton);
        await app.Until(() => app.Robot.ControlMode == NavOrJoy.UwbControl);
        app.Press(lab.returnButton);
        await app.Until(() => app.Panel.rmsButton is { IsActive: true, Icon.Sprite: "button_Uwb" });
        app.Look("uwb-following");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_hand_over_that_the_robot_does_not_follow_within_2_s_is_told_until_it_does(bool english)
    {
        await using var app = await Walking(new() { English = english });
        var notice = app.Panel.handOverNotice;
        app.Press(app.Panel.rmsButton);
        await app.Until(() => app.Panel.rmsButton.Icon.Sprite == "button_Nav");
        app.Press(app.Panel.rmsButton);
        await app.Until(() => app.Panel.rmsButton.Icon.Sprite == "button_controller");
        // 2.5 s is past the 2 s limit, so a notice still pending from either followed hand-over
        // would have shown by now.
        await app.Pass(2.5);
        Assert.False(notice.IsActive);

        // The fault must be in place before the press, or the robot would follow this hand-over
        // like the two before.
        await app.Report(robot => robot with { Faults = RobotFaults.HandOver });
        app.Press(app.Panel.rmsButton);
        var askedAt = app.Clock.GetTimestamp();
        await app.Until(() => notice.IsActive);
        Assert.InRange(app.Clock.GetElapsedTime(askedAt).TotalSeconds, 2, 2.5);
        Assert.Equal(ControlSources.NotFollowed(NavOrJoy.NavControl, NavOrJoy.JoyControl).In(english), notice.text.Text);
        Assert.Contains(english ? "control-source button" : "控制源按钮", notice.text.Text);
        app.Look("hand-over-not-followed");

        // Pressing again asks again; the notice goes once the robot reports what was asked.
        await app.Report(robot => robot with { Faults = RobotFaults.None });
        app.Press(app.Panel.rmsButton);
        await app.Until(() => !notice.IsActive && app.Robot.ControlMode == NavOrJoy.NavControl);
        // Four presses make four requests: two that were followed, one that was ignored and one
        // pressed again. The last two both ask for NavControl, because the robot still reports
        // JoyControl at the fourth press.
        Assert.Equal(
            [NavOrJoy.NavControl, NavOrJoy.JoyControl, NavOrJoy.NavControl, NavOrJoy.NavControl],
            app.Simulator.Received.Requests<NavOrJoyRequest>(HandOverRpc).Select(request => request.ControlMode));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_hand_over_that_the_robot_undoes_by_itself_is_told_with_what_the_operator_can_do(bool english)
    {
        await using var app = await Walking(new() { English = english });
        var notice = app.Panel.handOverNotice;
        await app.Report(robot => robot with { Faults = RobotFaults.HandOverUndone });
        app.Press(app.Panel.rmsButton);
        await app.Until(() => app.Panel.rmsButton.Icon.Sprite == "button_Nav");
        Assert.False(notice.Shown);
        await app.Until(() => notice.IsActive);
        var told = ControlSources.ChangedByRobot(NavOrJoy.NavControl, NavOrJoy.JoyControl, 1, TimeSpan.FromSeconds(10));
        Assert.Equal(told.In(english), notice.text.Text);
        Assert.Contains(english ? "control-source button" : "控制源按钮", notice.text.Text);
        app.Look("hand-over-undone");
        // 9 s stays within the 10 s that the notice counts over, so it must still stand; after
        // that it has to go without a press.
        await app.Pass(9);
        Assert.True(notice.IsActive);
        await app.Until(() => !notice.Shown);
        Assert.Single(app.Simulator.Received.Requests<NavOrJoyRequest>(HandOverRpc));
    }

    [Fact]
    public async Task A_source_that_flaps_is_told_once_for_each_change_and_nothing_is_sent_for_it()
    {
        await using var app = await Walking();
        var notice = app.Panel.handOverNotice;
        await app.Report(robot => robot with { Faults = RobotFaults.SourceFlaps });
        app.Press(app.Panel.rmsButton);
        // 3 s at one change per 0.3 s gives about 10 changes, or 9 without the hand-over's own;
        // the range below leaves room for timing.
        await app.Pass(3);
        Assert.True(notice.IsActive);
        var told = app.Log.Lines.Count(line => line.Contains("switched its control source") && line.Contains("by itself"));
        // A change every 0.3 s, the first of them the hand-over's own, and a poll every 0.1 s that sees each.
        Assert.InRange(told, 7, 10);
        Assert.Contains($"switched by itself {told} times in the last 10 s", notice.text.Text);
        Assert.Single(app.Simulator.Received.Requests<NavOrJoyRequest>(HandOverRpc));

        // A press takes the word back, and asks afresh.
        app.Press(app.Panel.rmsButton);
        // Nothing is awaited after the press, so the notice has to go within the press itself and
        // not at a later poll.
        Assert.False(notice.Shown);
    }
}
