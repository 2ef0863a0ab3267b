/*
 * Checks what the driving screen makes of the robot's reports: battery, speed, load, posture,
 * obstacles, name, emergency stop and errors. The tests change the simulated robot, rewrite its
 * replies or make its services fail, then wait for the app's polling to carry that to the screen
 * before they read the widgets. Where a poll must change nothing, they let several go by first,
 * since a check made too early would pass for the wrong reason.
 */
using Grpc.Core;
using Pralix.Host;
using Pralix.Simulator;
using Pralix.Tests.Maintenance;
using Rcentry;
using static Pralix.Tests.Screen.DrivingStory;

namespace Pralix.Tests.Screen;

public sealed class StatusDisplayTests
{
    [Fact]
    public async Task The_battery_warns_at_20_and_at_5_unless_it_is_charging()
    {
        await using var app = await AppHarness.LinkedAsync();
        var cell = app.Panel.battery.powerCellImage;
        (float, string, bool, bool)[] levels =
            [(20.5f, "cell-100", false, false), (20, "cell-10", true, false), (5, "cell-10", false, true)];
        foreach (var (level, picture, low, empty) in levels)
        {
            await app.Report(robot => robot with { Battery = level });
            Assert.Equal($"{level}", app.Panel.battery.powerText.Text);
            // The fill is proportional to the level, with 54 units for a full battery: 20 gives
            // 10.8 and 5 gives 2.7.
            Assert.Equal((picture, level * 54 / 100), (cell.Sprite, cell.Width.Units));
            // Both limits belong to their warnings: 20.5 shows none, 20 shows the low one, and 5
            // replaces it with the other, so the two are not up together.
            Assert.Equal((low, empty), (app.Panel.toastLowerBattery20.Shown, app.Panel.toastLowerBattery5.Shown));
        }

        await app.Report(robot => robot with { Docking = ChargeSwitchState.EnterSucceeded });
        Assert.Equal(("cell-100", false), (cell.Sprite, app.Panel.toastLowerBattery5.Shown));
        // While charging, the fill grows to 54 without the clock moving, and the next frame starts
        // it over from the real level, 5 * 54 / 100 = 2.7.
        await app.UntilWithoutClock(() => cell.Width.Units >= 54);
        app.Frame();
        Assert.Equal(2.7f, cell.Width.Units);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task While_the_link_is_lost_the_last_speed_battery_and_posture_are_drawn_faint_until_a_poll_is_answered(
        bool english)
    {
        await using var app = await Walking(new() { English = english });
        var (status, battery) = (app.Panel.status, app.Panel.battery);
        Label[] figures = [status.rtspeedText, status.loadWeightText, battery.powerText, app.Main.postureStateText];
        app.Scene.Keyboard.Down(Key.W);
        // The robot must be seen moving before the texts are kept, so that the comparison after
        // the loss is with a live speed and not with that of a standing robot.
        await app.Until(() => status.rtspeedText.Text == "0.8m/s");
        var live = figures.Select(figure => figure.Text).ToList();
        Assert.Equal([false, false, false, false, false], FaintNow());

        app.Simulator.StateService.Fail();
        await app.Until(() => app.View.toastLinkBreaked.Shown);
        app.Look("link-lost-figures");
        Assert.Equal(live, figures.Select(figure => figure.Text));
        Assert.Equal([true, true, true, true, true], FaintNow());

        app.Simulator.StateService.Recover();
        await app.Until(() => app.Link.IsLinked);
        // A restored link is not enough: the figures stay faint until a poll has been answered, so
        // the test waits for that too.
        await app.Polled();
        Assert.Equal([false, false, false, false, false], FaintNow());

        // The speed, the load, the level and the posture as drawn, then the battery's fill.
        List<bool> FaintNow()
        {
            // The colours are taken from what a new frame draws, not from the widgets. A label is
            // found by its text, and Single throws if two drawn lines share it; the battery's
            // sprite is found by its prefix, as the rest of its name changes with the level.
            app.Frame();
            var (lines, sprites) = TextRecorder.InColour(app.Scene);
            return
            [
                .. figures.Select(figure => lines.Single(line => line.Line == figure.Text).Color == Theme.Faint),
                sprites.Single(sprite => sprite.Name.StartsWith("cell-", StringComparison.Ordinal)).Tint == Theme.Faint,
            ];
        }
    }

    [Fact]
    public async Task An_obstacle_is_marked_while_the_guard_is_on_and_announced_once()
    {
        await using var app = await AppHarness.LinkedAsync();
        await app.Report(robot => robot with { Obstacles = Sides.Rear });
        app.Press(app.Panel.infoButton);
        Assert.Equal("1.3.0", app.Panel.infoBgImage.robotVersion.Text);
        app.Press(app.Panel.infoBgImage.stopBarrierButton);
        await app.Until(() => app.Panel.rearStopBarrierImage.Shown && app.Panel.infoBgImage.stopBarrierButton.IsOn);
        // The rear obstacle has its marker but no toast at this point; the next report brings
        // both.
        Assert.Null(app.Toast);

        await app.Report(robot => robot with { Obstacles = Sides.Left | Sides.Front });
        // The first and third markers belong to the two sides now reported, and the rear one has
        // gone out.
        Assert.Equal([true, false, true, false], app.Panel.Barriers.Select(marker => marker.Shown));
        Assert.Equal(app.Text("obstruction_hint"), app.Toast);
        await app.Until(() => app.Toast is null);

        // Without this ratio in the reply the markers must go out. The new battery level proves
        // that the rest of the same reply was still taken in.
        app.Simulator.StateService.Rewrite<CommonStatusReply>(reply => reply.GuardianVelocityDecayRatio = null);
        await app.Report(robot => robot with { Battery = 50 });
        Assert.DoesNotContain(app.Panel.Barriers, marker => marker.Shown);
        Assert.Equal("50", app.Panel.battery.powerText.Text);
    }

    [Fact]
    public async Task A_robot_name_of_any_length_stays_on_one_line_in_its_place()
    {
        // Twelve characters repeated 8,400 times make 100,800, with line breaks and a control
        // character in each round.
        var name = string.Concat(Enumerable.Repeat("Pralix NV\r\n\u0007", 8_400));
        await using var app = await AppHarness.LinkedAsync(
            new() { Prepare = a => a.Simulator.Robot.Set(s => s with { Name = name }) });
        var (chip, label) = (app.Panel.status, app.Panel.status.robotName);
        await app.Until(() => label.Text == name);
        app.Frame();

        var shown = Assert.Single(TextRecorder.Of(app.Scene), line => line.StartsWith("Pralix NV"));
        // The label's Text keeps the whole name and only the drawn line is changed: the three
        // control characters after each round come out as one space, and the cut is marked by an
        // ellipsis.
        Assert.Matches(@"^Pralix NV (Pralix NV )*[^\p{Cc}]*…$", shown);
        Assert.Equal(label.Font.LineHeight, label.Bounds.Height);
        // The chip is widened by one unit as tolerance. Two opposite corners inside it are enough
        // to place the whole label inside.
        Assert.True(chip.Bounds.Inset(-1) is var room && room.Contains(label.Bounds.At(Anchors.BottomLeft))
            && room.Contains(label.Bounds.At(Anchors.TopRight)));
        Assert.DoesNotContain(
            app.Panel.Descendants().OfType<Button>(), button => button.IsActive && button.Bounds.Overlaps(label.Bounds));

        app.Press(app.OpenLab().wifiSettingButton);
        var onUplink = app.App.Uplink.View.robotName;
        Assert.Equal((name, onUplink.Font.LineHeight), (onUplink.Text, onUplink.Bounds.Height));
    }

    [Fact]
    public async Task A_reply_without_the_battery_still_shows_the_emergency_stop_and_the_posture()
    {
        await using var app = await AppHarness.LinkedAsync();
        // Takes the charge part out of every status reply, so that the fields handled along with
        // it must get by without it.
        app.Simulator.StateService.Rewrite<CommonStatusReply>(reply => reply.ChargeStatus = null);
        await app.Report(robot => robot.Walking() with { Emergency = true });
        Assert.Equal(("RESET", app.Text("walk")), (app.Panel.urgencyButton.Label.Text, app.Main.postureStateText.Text));
    }

    [Fact]
    public async Task An_error_stays_until_it_is_closed_and_a_known_one_is_explained_by_one_picture()
    {
        await using var app = await Walking();
        var notice = app.Panel.lastRobotError;
        app.Simulator.Robot.RaiseError("IMU timeout");
        await app.Until(() => notice.Shown);
        // A text without a known explanation is shown as it stands, and no picture opens.
        Assert.Equal(("IMU timeout", null), (notice.lastRobotErrorText.Text, app.Main.exceptionHintBGPanel));
        app.Press(notice.killRobotErrorToast);
        // Closing the notice also clears the error on the robot; otherwise the next poll would
        // bring it back.
        await app.Until(() => app.Robot.LatestError == "");

        // One picture is already up when the known error arrives, so Single proves that the new
        // one takes its place and is not stacked on it.
        app.Main.createExceptionHintImage("Image/enable_failure_2");
        app.Simulator.Robot.RaiseError("Joint 4: The driver's position is beyond the limit.");
        await app.Pass(2.5);
        var overlay = Assert.Single(app.Panel.OfType<Pralix.Screen.ExceptionHint>());
        Assert.Equal("Image/enable_failure_1", overlay.exceptionHintImage.Sprite);
        // The emergency stop stays usable while the picture is up, and closing the picture
        // afterwards must still clear the robot's error.
        app.Press(app.Panel.urgencyButton);
        await app.Until(() => app.Robot.Emergency);
        app.Press(overlay.exceptionHintBtn);
        await app.UntilWithoutClock(() => app.Robot.LatestError == "");
        Assert.False(overlay.IsActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_error_goes_once_an_answered_poll_carries_none_and_a_failed_poll_changes_nothing(bool english)
    {
        await using var app = await Walking(new() { English = english });
        var notice = app.Panel.lastRobotError;
        app.Simulator.Robot.RaiseError("IMU timeout");
        await app.Until(() => notice.Shown);

        app.Simulator.StateService.Fail(StatusCode.Unavailable, "rcGetLatestError");
        // The error is gone from the robot, but the app cannot learn it while the poll fails.
        // Three more calls make sure that the notice has outlived several failures.
        app.Simulator.Robot.Set(robot => robot with { LatestError = "" });
        var failed = app.Count("rcGetLatestError");
        await app.Until(() => app.Count("rcGetLatestError") >= failed + 3);
        app.Look("error-while-its-poll-fails");
        Assert.Equal((true, "IMU timeout"), (notice.IsActive, notice.lastRobotErrorText.Text));

        app.Simulator.StateService.Recover();
        await app.Until(() => !notice.Shown);
        // The notice went because a poll carried no error, not because the app had the robot clear
        // it.
        Assert.Equal(0, app.Count("rcClearLatestHistory"));
        // The same text raised again must open the notice again, as nobody dismissed it.
        app.Simulator.Robot.RaiseError("IMU timeout");
        await app.Until(() => notice.IsActive);
    }

    [Fact]
    public async Task An_explanation_goes_once_the_robot_no_longer_reports_its_cause()
    {
        await using var app = await AppHarness.LinkedAsync();
        Pralix.Screen.ExceptionHint? Hint() => app.Main.exceptionHintBGPanel;
        app.Simulator.Robot.Set(s => s with { Faults = RobotFaults.Enable });
        app.Press(app.Panel.postureButton);
        await app.Until(() => Hint()?.exceptionHintImage.Sprite == "Image/enable_failure_1");
        // The robot repeats its error in every poll, and the picture stays, once.
        await app.Pass(2.5);
        Assert.Single(app.Panel.OfType<Pralix.Screen.ExceptionHint>());
        app.Simulator.Robot.Set(s => s with { LatestError = "", Faults = RobotFaults.None });
        await app.Until(() => Hint() is null);
        Assert.Equal(0, app.Count("rcClearLatestHistory"));

        await app.Report(s => s with { Emergency = true });
        app.Press(app.Panel.postureButton);
        Assert.Equal("Image/enable_failure_2", Hint()?.exceptionHintImage.Sprite);
        // This picture rests on the emergency stop and not on a reported error, so polls without
        // an error must leave it up until the stop is released.
        await app.Pass(2.5);
        Assert.NotNull(Hint());
        // RESET lies above the picture.
        app.Press(app.Panel.urgencyButton);
        await app.Until(() => Hint() is null);
        Assert.False(app.Robot.Emergency);
    }

    [Fact]
    public async Task A_dismissed_explanation_does_not_come_back_while_the_robot_repeats_the_same_error()
    {
        await using var app = await Walking();
        app.Simulator.Robot.RaiseError("The Driver has error, the status word is error.Maybe is 7303, but not sure. Please check log.");
        await app.Until(() => app.Main.exceptionHintBGPanel is not null);
        // With the clearing command failing, the robot goes on reporting the error, so the polls
        // of the next 2.5 s would reopen the picture if the dismissal were not remembered.
        app.Simulator.CommandService.Fail(StatusCode.Unavailable, "rcClearLatestHistory");
        app.Press(app.Main.exceptionHintBGPanel!.exceptionHintBtn);
        await app.Pass(2.5);
        Assert.Null(app.Main.exceptionHintBGPanel);
        app.Simulator.CommandService.Recover();
    }
}
