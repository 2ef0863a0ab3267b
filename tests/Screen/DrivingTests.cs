/*
 * Plays the operator's side of driving against the simulated robot: enabling, gaits, limits,
 * gestures, keyboard, sticks, pad and STOP. Most tests start from Walking, give some input, and
 * check both the calls that the simulator received and what the panel shows. Two rules run through
 * them: input held while something blocked driving has to be let go before it counts again, and
 * RESET releases the stop only once it has stood for a second. Tests that expect silence compare
 * call counts, so they take a count first, clear the received calls, or rely on a start at zero.
 */
using Grpc.Core;
using Pralix.Host;
using Pralix.Screen;
using Pralix.Simulator;
using Pralix.Tests.Maintenance;
using Rcentry;
using static Pralix.Tests.Screen.DrivingStory;

namespace Pralix.Tests.Screen;

public sealed class DrivingTests
{
    [Fact]
    public async Task An_operator_enables_stands_up_drives_stops_and_resumes()
    {
        await using var app = await AppHarness.LinkedAsync();
        // W is held before the drives are on and must send nothing. It is let go again so that the
        // later press counts as a new one.
        app.Scene.Keyboard.Down(Key.W);
        await app.SendsNo("rcDirectionMovement", 0);
        app.Scene.Keyboard.Up(Key.W);

        app.Press(app.Panel.postureButton);
        await app.InPosture("lie_down");
        await app.Choose(app.Panel.postureBgImage.walkButton, "walk");
        // The app sends both limits by itself when the gait is taken; the operator has touched
        // neither slider.
        await app.Until(() => (app.HeightSent, app.SpeedSent) == (40, 40));
        app.Scene.Keyboard.Down(Key.W);
        await app.Until(() => app.Robot.Pose.X > 0.1 && app.Panel.status.rtspeedText.Text == "0.8m/s");
        // A time that was left unset would read 0.
        Assert.NotEqual(0, app.Simulator.Received.Last<MoveDirectionRequest>("rcDirectionMovement")!.TimeMillis);

        app.Press(app.Panel.urgencyButton);
        await app.Until(() => app.Panel.urgencyButton.Label.Text == "RESET");
        // W is still down here: the stop outranks the held key.
        Assert.Equal(default, app.Robot.Velocity);
        await app.Pass(1);
        app.Press(app.Panel.urgencyButton);
        await app.Until(() => app.Panel.urgencyButton.Label.Text == "STOP");
        Assert.Equal((1, 1), (app.Count("rcDriverEstop"), app.Count("rcResumeEstop")));
    }

    [Fact]
    public async Task A_double_click_on_STOP_stops_twice_and_only_a_press_once_RESET_has_stood_a_second_releases()
    {
        await using var app = await Walking();
        var stop = app.Panel.urgencyButton;
        app.Scene.Keyboard.Down(Key.W);
        await app.Until(() => app.Robot.Velocity.Forward > 0);

        app.Press(stop);
        await app.Until(() => stop.Label.Text == "RESET");
        app.Press(stop);
        // The press before this falls into the first moments of RESET, and the next one comes 0.98
        // seconds later, so both stop again. The further 0.02 complete the second, which shows
        // that it runs from when RESET appeared and is not started anew by the presses in between.
        await app.Pass(0.98);
        app.Press(stop);
        // Each press sends the one or the other at once, so the clock need not move.
        await app.UntilWithoutClock(() => app.Count("rcDriverEstop") + app.Count("rcResumeEstop") == 3);
        Assert.Equal((3, 0, true), (app.Count("rcDriverEstop"), app.Count("rcResumeEstop"), app.Robot.Emergency));

        await app.Pass(0.02);
        app.Press(stop);
        await app.Until(() => !app.Robot.Emergency && stop.Label.Text == "STOP");
        Assert.Equal((3, 1), (app.Count("rcDriverEstop"), app.Count("rcResumeEstop")));
    }

    [Fact]
    public async Task A_press_right_after_a_release_stops_again_although_the_robot_has_not_yet_reported_it()
    {
        await using var app = await Walking();
        var stop = app.Panel.urgencyButton;
        app.Press(stop);
        await app.Until(() => stop.Label.Text == "RESET");
        await app.Pass(1);
        // No status comes between the two, so the button still reads RESET.
        app.Press(stop);
        // The press before this one releases and this one stops, so three calls go out in all: two
        // stops and one release. The label alone cannot tell the app which to send, as it reads
        // RESET at both presses.
        app.Press(stop);
        await app.UntilWithoutClock(() => app.Count("rcDriverEstop") + app.Count("rcResumeEstop") == 3);
        Assert.Equal((2, 1), (app.Count("rcDriverEstop"), app.Count("rcResumeEstop")));
    }

    [Fact]
    public async Task Space_stops_at_once_where_STOP_is_in_reach_and_never_releases()
    {
        await using var app = await Walking();
        // The menu covers STOP, and while STOP is out of reach the space bar does nothing either.
        app.Press(app.Panel.operaInfoButton);
        app.Scene.Keyboard.Down(Key.Space);
        app.Scene.Keyboard.Up(Key.Space);
        await app.SendsNo("rcDriverEstop", 0);
        app.Press(app.View.menuJoystickPanel.returnButton);

        app.Scene.Keyboard.Down(Key.W);
        await app.Until(() => app.Robot.Velocity.Forward > 0);
        app.Scene.Keyboard.Down(Key.Space);
        // No frame runs: the key goes out as it goes down.
        await Wait.Until(() => app.Robot.Emergency);
        await app.Until(() => app.Panel.urgencyButton.Label.Text == "RESET");

        await app.Pass(1);
        // Space has been down since the stop, so this is the repeat of a held key and sends
        // nothing; the press after letting go sends the second stop. RESET has stood its second by
        // now, which shows that the key does not release even when the button would.
        app.Scene.Keyboard.Down(Key.Space);
        app.Scene.Keyboard.Up(Key.Space);
        app.Scene.Keyboard.Down(Key.Space);
        await app.SendsNo("rcResumeEstop", 0);
        Assert.Equal((2, true), (app.Count("rcDriverEstop"), app.Robot.Emergency));
    }

    [Fact]
    public async Task Each_key_and_two_fingers_drive_with_the_right_signs_and_the_turn_factor()
    {
        await using var app = await Walking();
        (Key, int, int, int)[] keys =
            [(Key.W, 1, 0, 0), (Key.S, -1, 0, 0), (Key.A, 0, 1, 0), (Key.D, 0, -1, 0), (Key.Q, 0, 0, 1), (Key.E, 0, 0, -1)];
        // Forward, left and turning left are positive, so S, D and E come out negative. Each key
        // goes up before the next goes down, so the moves do not add up.
        foreach (var (key, forward, left, turn) in keys)
        {
            app.Scene.Keyboard.Down(key);
            await app.Moves(forward, left, turn);
            app.Scene.Keyboard.Up(key);
        }

        app.Press(app.Panel.speedButton);
        // The factor scales turning alone: the right stick pushed fully to the right gives -1 ×
        // 0.6 = -0.6, while the forward of the left stick stays 1.
        app.Main.rotateMaxSpeedCoe = 0.6;
        app.Push(app.Panel.leftJoystick, right: 0, up: 1, finger: 1);
        app.Push(app.Panel.rightJoystick, right: 1, up: 0, finger: 2);
        await app.Moves(1, 0, -0.6);
        // Touching a stick has also closed the speed popup that was opened above.
        Assert.False(app.Panel.speedBgImage.Shown);
        // Each finger holds its own stick: lifting the first ends the forward move and leaves the
        // turn of the second.
        app.Scene.Pointers.Up(1, default);
        await app.Moves(0, 0, -0.6);
    }

    [Fact]
    public async Task A_held_stick_is_let_go_when_it_is_covered_and_when_the_focus_goes()
    {
        await using var app = await Walking();
        app.Push(app.Panel.leftJoystick, right: 0, up: 1, finger: 1);
        app.Scene.Keyboard.Down(Key.Q);
        await app.Moves(1, 0, 1);
        // The panel that opens here covers the stick while the finger and the key are both still
        // down.
        app.Press(app.Panel.extraOperationButton);
        await app.StopsDriving();
        app.Press(app.Panel.NVextraOperationPanel.returnButton);
        // The key that is still held drives nothing until it has been let go.
        await app.Until(() => app.Panel.letGoNotice.IsActive);
        await app.StopsDriving();
        // The finger has been down all along, but the covered stick has dropped it. It is lifted
        // here together with the key, so that nothing is held any more and zeros go out again.
        app.Scene.Pointers.Up(1, app.Panel.leftJoystick.Bounds.Center);
        app.Scene.Keyboard.Up(Key.Q);
        await app.Moves(0, 0, 0);
        app.Scene.Keyboard.Down(Key.Q);
        await app.Moves(0, 0, 1);

        app.Scene.SetFocus(false);
        await app.StopsDriving();
        // Clearing makes Move null, so the wait below ends on a command sent after the focus came
        // back. That command must be a zero although Q is still down.
        app.Simulator.Received.Clear();
        app.Scene.SetFocus(true);
        await app.Until(() => app.Move is not null);
        Assert.Equal((0, 0, 0), app.Move);
    }

    [Fact]
    public async Task A_pad_takes_the_place_of_the_sticks_until_it_is_unplugged()
    {
        await using var app = await AppHarness.LinkedAsync();
        app.Pads.PlugIn();
        // With the drives off this button enables them. In the loop below, with the drives on, the
        // same button chooses walking.
        app.Pads.Press(PadButton.East);
        await app.InPosture("lie_down");
        Assert.False(app.Panel.leftJoystick.IsActive);
        (PadButton, string)[] buttons = [(PadButton.North, "stair"), (PadButton.West, "lie_down"), (PadButton.East, "walk")];
        // Walking comes last, because the axes pushed afterwards are to drive the robot.
        foreach (var (button, posture) in buttons)
        {
            app.Pads.Press(button);
            await app.InPosture(posture);
        }

        app.Pads.Push(PadAxis.Vertical, 0.5f);
        app.Pads.Push(PadAxis.Horizontal, 0.25f);
        app.Pads.Push(PadAxis.Right_X, -1);
        app.Pads.Push(PadAxis.DPad_X, 1);
        app.Pads.Push(PadAxis.DPad_Y, 1);
        app.Pads.Push(PadAxis.L_Trigger, 1);
        // Right on the pad is negative left for the robot, so 0.25 becomes -0.25, and the turning
        // axis at -1 becomes a left turn of 1.
        await app.Moves(0.5, -0.25, 1);
        await app.Until(() => app.Robot.Ptz is { Panning: 1, Tilting: 1, Zooming: 1 });

        // Pulled out with its axes still pushed: no centring will come from the pad, so the app
        // itself has to send the zeros, for the drive and for panning, tilting and zooming.
        app.Pads.Unplug();
        await app.Moves(0, 0, 0);
        await app.Until(() => app.Robot.Ptz is { Panning: 0, Tilting: 0, Zooming: 0 });
        Assert.True(app.Panel.leftJoystick.IsActive);
    }

    [Fact]
    public async Task Without_the_focus_a_pad_does_nothing_and_afterwards_drives_only_once_its_sticks_have_been_centred()
    {
        await using var app = await Walking();
        app.Pads.PlugIn();
        app.Pads.Push(PadAxis.Vertical, 1);
        await app.Moves(1, 0, 0);

        app.Scene.SetFocus(false);
        // West would choose lying down if it were heard. The count of scene calls at the end of
        // the test shows that it was not.
        app.Pads.Press(PadButton.West);
        app.Pads.Push(PadAxis.DPad_X, 1);
        await app.StopsDriving();
        Assert.Equal(0, app.Robot.Ptz.Pan);
        app.Scene.SetFocus(true);
        // Moved, but never let go: still nothing.
        app.Pads.Push(PadAxis.Vertical, 0.9f);
        await app.StopsDriving();
        await app.Until(() => app.Panel.letGoNotice.IsActive);
        // Centring is what frees the stick. The same 0.9 that was ignored a moment ago drives once
        // the stick has been through zero.
        app.Pads.Push(PadAxis.Vertical, 0);
        await app.Moves(0, 0, 0);
        Assert.False(app.Panel.letGoNotice.Shown);
        app.Pads.Push(PadAxis.Vertical, 0.9f);
        await app.Moves(0.9, 0, 0);
        Assert.Equal(0, app.Count("rcSetScene"));
    }

    [Fact]
    public async Task Navigation_mode_hides_the_controls_and_leaves_no_input_standing()
    {
        await using var app = await Walking();
        app.Pads.PlugIn();
        app.Pads.Push(PadAxis.Vertical, 1);
        app.Pads.Push(PadAxis.DPad_X, 1);
        await app.Moves(1, 0, 0);

        // This button hands control over to navigation and, pressed again below, takes it back.
        app.Press(app.Panel.rmsButton);
        // With navigation in control the robot is sent no drive command at all.
        await app.Until(() => app.Robot.ControlMode == NavOrJoy.NavControl);
        await app.StopsDriving();
        // The D-pad is still pushed, so the panning ended because of the change of mode and not
        // because the input went away.
        await app.Until(() => app.Robot.Ptz.Panning == 0);
        Assert.False(app.Panel.joyStickParent.IsActive || app.Panel.postureButton.IsActive || app.Panel.rechargeButton.IsActive);
        // In navigation mode the pad must choose no scene either, which the last check of the test
        // confirms.
        app.Pads.Press(PadButton.West);
        app.Press(app.Panel.rmsButton);
        await app.Until(() => app.Panel.letGoNotice.IsActive);
        await app.StopsDriving();
        app.Pads.Push(PadAxis.Vertical, 0);
        await app.Moves(0, 0, 0);
        app.Pads.Push(PadAxis.Vertical, 1);
        await app.Moves(1, 0, 0);
        Assert.Equal(0, app.Count("rcSetScene"));
    }

    [Fact]
    public async Task While_the_link_is_down_nothing_drives_the_display_stands_and_a_stop_still_goes_out()
    {
        await using var app = await Walking();
        app.Scene.Keyboard.Down(Key.W);
        // Just the state service fails here. The stop does not depend on it and can still reach
        // the robot.
        app.Simulator.StateService.Fail(StatusCode.Unavailable);
        await app.Until(() => app.View.toastLinkBreaked.Shown);
        await app.StopsDriving();
        // The last status known stays on the screen; neither the gait nor the battery is blanked.
        Assert.Equal((app.Text("walk"), "86"), (app.Main.postureStateText.Text, app.Panel.battery.powerText.Text));
        app.Press(app.Panel.urgencyButton);
        await app.Until(() => app.Robot.Emergency);

        // W is still held when the link returns, and the list of calls starts empty, so even one
        // command sent before the app learns of the stop would be counted.
        app.Simulator.Received.Clear();
        app.Simulator.StateService.Recover();
        await app.Until(() => app.Panel.urgencyButton.Label.Text == "RESET");
        // Stopped, the robot is sent no drive command, not even a zero.
        await app.SendsNo("rcDirectionMovement", 0);
    }

    [Fact]
    public async Task A_stop_goes_out_before_any_status_has_come()
    {
        // The state service is silenced before the app starts, so the app has had no status at
        // all. The waits below do not move the clock, so neither the panel nor the stop may depend
        // on time passing.
        await using var app = await AppHarness.StartAsync(new() { Prepare = app => app.Simulator.StateService.FallSilent() });
        app.Media.EndSplash();
        await app.UntilWithoutClock(() => app.Panel.Shown);
        app.Press(app.Panel.urgencyButton);
        await app.UntilWithoutClock(() => app.Robot.Emergency);
    }

    [Fact]
    public async Task A_button_that_still_reads_STOP_releases_nothing()
    {
        await using var app = await Walking();
        app.Simulator.Robot.Set(robot => robot with { Emergency = true });
        // A poll with no frame after it. An earlier poll must not be able to overwrite it.
        await Wait.Until(() => app.Link.CallsInFlight == 0);
        // The test polls through the app's own link. The link has now heard of the stop, while the
        // button, for want of a frame, still reads STOP.
        await app.Link.rcGetCommonStatus(new());

        app.Scene.Pointers.Down(Pointers.Mouse, app.Panel.urgencyButton.Bounds.Center);
        await app.SendsNo("rcResumeEstop", 0);
        // The press did what the label said: it sent a stop and no release.
        Assert.Equal(1, app.Count("rcDriverEstop"));
    }

    [Fact]
    public async Task A_pad_does_nothing_while_another_screen_covers_STOP()
    {
        await using var app = await Walking();
        app.Pads.PlugIn();
        app.Pads.Push(PadAxis.Vertical, 1);
        await app.Moves(1, 0, 0);

        app.Press(app.Panel.kmLabButton);
        await app.StopsDriving();
        // The last command is still the move itself: the app fell silent and sent no zero after
        // it.
        Assert.Equal<(double, double, double)?>((1, 0, 0), app.Move);
        // With the drives off, this pad button would enable them if the driving panel were open.
        await app.Report(robot => robot with { Drives = DriverEnableState.Disabled });
        app.Pads.Press(PadButton.East);
        await app.SendsNo("rcDriverEnable", 0);
    }

    [Theory]
    [InlineData("lab", false)]
    [InlineData("joints", false)]
    [InlineData("upgrade", false)]
    [InlineData("more operations", false)]
    [InlineData("menu", false)]
    [InlineData("lab", true)]
    [InlineData("joints", true)]
    [InlineData("upgrade", true)]
    public async Task Nothing_drives_under_a_screen_over_the_driving_panel_not_even_a_zero(string screen, bool handheld)
    {
        await using var app = await Walking(handheld ? new() { Screen = ScreenSize.Handheld } : null);
        // Two kinds of input are tried, the handheld's own stick and the keyboard. The raw value
        // of the stick gives some forward speed, so the checks ask for more than 0 and not for 1.
        if (handheld)
            app.Handheld.Send((JoyStickValueList.Forward, 1950));
        else
            app.Scene.Keyboard.Down(Key.W);
        await app.Until(() => app.Move is ( > 0, 0, 0));

        switch (screen)
        {
            case "lab":
                app.OpenLab();
                break;
            case "joints":
                app.Press(app.OpenLab().jointsDataButton);
                break;
            case "upgrade":
                app.Press(app.Panel.versionInfoButton);
                break;
            case "more operations":
                app.Press(app.Panel.extraOperationButton);
                break;
            default:
                app.Press(app.Panel.operaInfoButton);
                break;
        }
        // What was already under way may still arrive. From the count below on, no drive, height
        // or speed command may follow.
        await app.Pass(0.3);
        var sent = app.Simulator.Received.All.Count(call => call.Rpc is "rcDirectionMovement" or "rcBodyHighAdjust" or "rcSpeedAdjust");
        await app.Pass(1.5);
        Assert.Equal(sent, app.Simulator.Received.All.Count(call => call.Rpc is "rcDirectionMovement" or "rcBodyHighAdjust" or "rcSpeedAdjust"));
        // A count that stands still does not tell which command came last. It was the forward
        // move, so driving ended in silence and not with a zero.
        Assert.True(app.Move is ( > 0, 0, 0), "A last zero went out.");
    }

    [Fact]
    public async Task A_frame_step_that_keeps_failing_leaves_no_input_standing()
    {
        await using var app = await Walking();
        app.Log.Expect("The pad broke");
        app.Scene.Keyboard.Down(Key.W);
        await app.Moves(1, 0, 0);
        // The failure stays set, so reading the pad goes on failing while W is still down. The app
        // must then send a zero and not repeat the last move.
        app.Pads.Failure = new IOException("The pad broke");
        await app.Moves(0, 0, 0);
    }

    [Fact]
    public async Task Enabling_is_refused_before_calibration_and_in_an_emergency_stop()
    {
        await using var app = await AppHarness.LinkedAsync();
        await app.Report(robot => robot with { SelfTestCode = 3 });
        app.Press(app.Panel.postureButton);
        // The refusal is the app's own: the toast is there at once, without a wait for an answer
        // from the robot.
        Assert.Equal(app.Text("initpose_hint"), app.Toast);

        // The calibration code still stands when the link goes down. The check for silence expects
        // a count of 0, so it covers this press and the one before.
        app.Simulator.StateService.Fail();
        await app.Until(() => app.View.toastLinkBreaked.Shown);
        app.Press(app.Panel.postureButton);
        await app.SendsNo("rcDriverEnable", 0);
        app.Simulator.StateService.Recover();

        // The code is cleared in the same change that sets the stop, so it is the stop alone that
        // refuses the next press.
        await app.Report(robot => robot with { SelfTestCode = 0, Emergency = true });
        app.Press(app.Panel.postureButton);
        Assert.Equal(app.Text("reset_hint"), app.Toast);
        Assert.Equal("Image/enable_failure_2", app.Main.exceptionHintBGPanel!.exceptionHintImage.Sprite);
        await app.SendsNo("rcDriverEnable", 0);

        // On this network name the app enables in spite of the same code 3, so the calibration
        // rule does not hold for all robots.
        await using var mx = await AppHarness.LinkedAsync(new() { Network = "Pralix_MX_07" });
        await mx.Report(robot => robot with { SelfTestCode = 3 });
        mx.Press(mx.Panel.postureButton);
        await mx.InPosture("lie_down");
    }

    [Fact]
    public async Task A_scene_comes_back_with_the_limit_last_chosen_in_it_and_a_preset_is_lit_only_at_its_own_value()
    {
        await using var app = await Walking();
        var (scenes, speed) = (app.Panel.postureBgImage, app.Panel.speedBgImage);
        var (low, middle, high) = (speed.leftButtonSpeedLow, speed.middleButtonSpeedMiddle, speed.rightButtonSpeedHigh);
        (Action Choice, int Sent, Button? Lit)[] choices =
        [
            (() => app.Press(high), 100, high),
            (() => app.Drag(speed.speedInteractableImage, 0.65f), 65, null),
            (() => app.Drag(speed.speedInteractableImage, 0.3f), 30, low),
            (() => app.Main.SpeedAdjust(MainScene.AdjustType.up), 31, null),
        ];
        // Each choice is checked when it is made and again after lying down and getting up.
        // Dragging to 0.3 lights the low preset although it was not pressed, since 30 is its
        // value; one step up gives 31, and no preset is lit.
        foreach (var (choice, sent, lit) in choices)
        {
            app.Press(app.Panel.speedButton);
            choice();
            await app.Until(() => app.SpeedSent == sent, $"{sent}");
            Assert.Same(lit, speed.presets.Chosen);

            await app.Choose(scenes.downButton, "lie_down");
            await app.Choose(scenes.walkButton, "walk");
            await app.Until(() => app.SpeedSent == sent, $"{sent} again");
            Assert.Same(lit, speed.presets.Chosen);
        }

        // Each scene keeps its own: stairs come back with theirs, and walking with the one left in it.
        await app.Choose(scenes.stairsButton, "stair");
        // The stairs have been given no limit in this test, so they show their own and not the 31
        // chosen for walking.
        Assert.Equal(("0.80m/s", null), (speed.speedText.Text, speed.presets.Chosen));
        await app.Choose(scenes.walkButton, "walk");
        // Each period sends the move before the limit, so the robot must have the walking limit before W goes down.
        await app.Until(() => app.SpeedSent == 31);
        app.Scene.Keyboard.Down(Key.W);
        await app.Until(() => app.Robot.Velocity.Forward > 0);
        // The limit is a percentage of the robot's top speed, so 31 allows 0.31 of it, although W
        // asks for a full 1.
        Assert.Equal(0.31 * app.Robot.MaxSpeed, app.Robot.Velocity.Forward, 0.001);
        app.Scene.Keyboard.Up(Key.W);

        // Switching the drives off ends the memory: back in the gait, the limit sent is 0 and not
        // 31.
        await app.Report(robot => robot with { Drives = DriverEnableState.Disabled });
        await app.StopsDriving();
        await app.Report(robot => robot.Walking());
        await app.Until(() => app.SpeedSent == 0);
    }

    [Fact]
    public async Task The_height_follows_a_drag_while_walking_and_says_why_not_on_stairs()
    {
        await using var app = await Walking();
        var height = app.Panel.heightBgImage;
        app.Press(app.Panel.heightButton);
        app.Drag(height.heightInteractableImage, 0.5f);
        // The middle of the slider is sent as 25. The step up then moves the slider from 0.5 to
        // 0.51, and the popup closes without a press.
        await app.Until(() => app.HeightSent == 25);
        app.Main.HeightAdjust(Pralix.Screen.MainScene.AdjustType.up);
        Assert.Equal(0.51, app.Main.HeightSlider.percent, 0.0001);
        await app.Until(() => !height.Shown);

        await app.Choose(app.Panel.postureBgImage.stairsButton, "stair");
        app.Press(app.Panel.heightButton);
        // On the stairs the drag has no effect: the text stays at 0.40m, and the toast gives the
        // reason.
        app.Drag(height.heightInteractableImage, 0.1f);
        Assert.Equal(("0.40m", app.Text("height_not_supported_stair_hint")), (height.heightText.Text, app.Toast));
    }

    [Fact]
    public async Task A_scene_that_the_robot_refuses_is_reported_and_not_shown()
    {
        await using var app = await Walking();
        await app.Report(robot => robot with { Faults = RobotFaults.SceneSwitch });
        app.Press(app.Panel.postureButton);
        // The robot is walking already, so this press sends nothing. That is why the last check
        // finds a single scene call, the one for Stone.
        app.Press(app.Panel.postureBgImage.walkButton);
        app.Press(app.Panel.postureBgImage.stoneButton);
        await app.Shows("mode_switch_fail_hint");
        await app.InPosture("walk");
        Assert.Equal(SceneType.Stone, Assert.Single(app.Simulator.Received.Requests<SceneRequest>("rcSetScene")).Scene);
    }

    [Fact]
    public async Task A_gesture_needs_the_walking_gait_and_a_confirmation_and_holds_driving_back()
    {
        await using var app = await AppHarness.LinkedAsync();
        var extra = app.Panel.NVextraOperationPanel;
        app.Press(app.Panel.extraOperationButton);
        app.Press(extra.poseHelloButton);
        // Without the walking gait the confirmation is not even asked for. A face needs no gait,
        // as the next press shows.
        Assert.Equal((app.Text("gait_switch_walk_hint"), false), (app.Toast, extra.poseConfirmPanel.Shown));
        app.Press(extra.cryButton);
        await app.Until(() => app.Robot.Face == MicroControlCmdType.EmojiCry);

        await app.Report(robot => robot.Walking());
        // The cancelled gesture must leave no trace: the list checked at the end holds one
        // request, that of the gesture confirmed after it.
        app.Press(extra.poseHelloButton);
        app.Press(extra.poseConfirmPanel.cancelButton);
        app.Press(extra.poseShakeTailButton);
        app.Press(extra.poseConfirmPanel.confirmButton);
        await app.Until(() => app.Panel.demoLoadingPanel.Shown);
        // While the gesture runs, drive commands cease altogether, zeros included.
        await app.StopsDriving();
        await app.Until(() => !app.Panel.demoLoadingPanel.Shown);
        Assert.True(app.Simulator.Received.Requests<DemoCtrlRequest>("rcDemoControl") is [{ Mode: 3, Enable: false }]);
    }

    [Fact]
    public async Task A_pose_or_a_face_while_the_robot_is_stopped_goes_unsent_and_says_that_it_is_stopped()
    {
        await using var app = await Walking();
        var extra = app.Panel.NVextraOperationPanel;
        app.Press(app.Panel.extraOperationButton);
        // The question is opened before the stop, so that the stop falls between asking and
        // confirming. The app therefore has to look at the stop again when the answer comes.
        app.Press(extra.poseHelloButton);
        app.Press(app.Panel.urgencyButton);
        await app.Until(() => app.Panel.urgencyButton.Label.Text == "RESET");

        foreach (var press in new[] { extra.poseConfirmPanel.confirmButton, extra.smileButton })
        {
            app.Press(press);
            Assert.Equal((app.Text("reset_hint"), false), (app.Toast, extra.poseConfirmPanel.Shown));
        }
        await app.SendsNo("rcDemoControl", 0);
        Assert.Equal(0, app.Count("rcLightStripControl"));

        await app.Pass(1);
        app.Press(app.Panel.urgencyButton);
        await app.Until(() => app.Panel.urgencyButton.Label.Text == "STOP");
        // The face that was refused above goes through after the release, so it was the stop that
        // held it back.
        app.Press(extra.smileButton);
        await app.Until(() => app.Robot.Face == MicroControlCmdType.EmojiSmile);
    }

    [Fact]
    public async Task The_panel_says_that_driving_stopped_for_as_long_as_the_window_has_no_focus()
    {
        await using var app = await Walking();
        app.Scene.Keyboard.Down(Key.W);
        await app.Moves(1, 0, 0);
        Assert.False(app.Panel.focusLostNotice.IsActive);

        app.Scene.SetFocus(false);
        await app.StopsDriving();
        // Losing the focus ends driving but must not take STOP out of reach.
        Assert.True(app.Scene.CanReach(app.Panel.urgencyButton));
        Assert.Contains(app.Panel.focusLostNotice.text.Text, app.ShownTexts);

        app.Simulator.Received.Clear();
        app.Scene.SetFocus(true);
        // Checked without a wait: the notice goes as soon as the focus is back and does not hang
        // on a further status from the robot.
        Assert.False(app.Panel.focusLostNotice.IsActive);
        await app.Until(() => app.Move is not null);
    }
}
