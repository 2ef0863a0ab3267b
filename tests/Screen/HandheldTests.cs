/*
 * Feeds channel messages from a simulated handheld unit into the app and checks what comes out:
 * movement, camera and stop requests to the simulated robot, slider levels, hints and panel
 * notices. Values given to `Send` stay in force in later messages until changed, and 1500 is a
 * stick's centre. Stop presses are judged against the channel's rest, which the first message
 * sets, so the order of messages matters in those tests. Two tests at the top check parsing and
 * camera aiming without an app.
 */
using Hpdentry;
using Pralix.Host;
using Pralix.Screen;
using Rcentry;
using static Hpdentry.Direction;
using static Pralix.Screen.JoyStickValueList;
using static Pralix.Tests.Screen.DrivingStory;

namespace Pralix.Tests.Screen;

public sealed class HandheldTests
{
    /// <summary>
    /// Completes a message that starts with 1 and 2 to the sixteen values required.
    /// </summary>
    private const string Fourteen = "3,4,5,6,7,8,9,10,11,12,13,14,15,16";

    /// <summary>
    /// Shared by the tests; one that needs other options makes a copy using `with`, leaving this
    /// one unchanged.
    /// </summary>
    private static readonly AppOptions Unit = new() { Screen = ScreenSize.Handheld };

    /// <summary>
    /// Brackets, a plus sign, a trailing comma and a seventeenth value are accepted. The three
    /// messages with an unreadable entry hold sixteen good numbers beside it, so a parser that
    /// skipped the bad entry would wrongly pass them.
    /// </summary>
    [Theory]
    [InlineData($"[1, 2,{Fourteen}]", null)]
    [InlineData($"+1,2,{Fourteen},17,", null)]
    [InlineData($"[1,x,2,{Fourteen}]", "Failed to parse: x")]
    [InlineData($"[1,,2,{Fourteen}]", "Failed to parse: ")]
    [InlineData($"[1,2.0,{Fourteen},17]", "Failed to parse: 2.0")]
    [InlineData($"[1,{Fourteen}]", "Parsed array length is less than expected (16).")]
    [InlineData("", "Input string is null or empty!")]
    public void A_message_is_taken_whole_or_not_at_all(string message, string? complaint)
    {
        var log = new TestLog();
        Assert.Equal(complaint is null ? Enumerable.Range(1, 16) : null, JoyStickValueList.Parse(message, log.Log)?.Take(16));
        // `SingleOrDefault` throws on a second line, so a refusal must log exactly one complaint
        // and a good message none.
        Assert.Equal(complaint, log.Lines.SingleOrDefault());
    }

    /// <summary>
    /// Each case starts with pan at Nega and tilt at Posi. At (1600, 1900) the offsets are 100 and
    /// 400, so y sets tilt to Nega and pan keeps Nega, though x alone would give Posi. At (1900,
    /// 1900) the tie goes to x. One unit off centre is enough to aim, and y counts downwards: 1499
    /// gives Posi.
    /// </summary>
    [Theory]
    [InlineData(1500, 1500, Stop, Stop)]
    [InlineData(1501, 1500, Posi, Stop)]
    [InlineData(1500, 1900, Stop, Nega)]
    [InlineData(1500, 1499, Stop, Posi)]
    [InlineData(1600, 1900, Nega, Nega)]
    [InlineData(1900, 1900, Posi, Posi)]
    public void The_dominant_axis_aims_the_camera_and_the_other_goes_on_until_it_is_centred(
        int x, int y, Direction pan, Direction tilt) =>
        Assert.Equal((pan, tilt), JoyStickValueList.Aim(x, y, pan: Nega, tilt: Posi));

    [Fact]
    public async Task The_sticks_drive_unclamped_and_the_mode_switch_gives_the_right_one_to_the_camera()
    {
        await using var app = await Walking(Unit);
        Assert.False(app.Panel.leftJoystick.IsActive);
        // A stick's value is its distance from 1500 divided by 450, without a limit: 2000 gives
        // 500 / 450 = 1.111. The sideways and turning channels are reversed, so 1050 gives 1 and
        // 1950 gives -1.
        app.Handheld.Send((0, 1950), (2, 2000), (3, 1050), (13, 1000));
        await app.Moves(1.111, 1, -1);
        await app.Until(() => app.Robot.Ptz is { Panning: 0, Zooming: -1 });

        // One step above 1500 already selects the camera. Channel 0 is still at 1950, so the turn
        // drops to 0 and the same deflection pans instead.
        app.Handheld.Send((4, 1501));
        Assert.Equal(app.Text("right_joy_yuntai_mode_hint"), app.Toast);
        await app.Moves(1.111, 1, 0);
        await app.Until(() => app.Robot.Ptz.Panning == 1);
    }

    [Fact]
    public async Task The_zoom_follows_its_channel_and_the_mode_switch_hands_the_right_stick_back_and_forth()
    {
        await using var app = await Walking(Unit);
        // A message without changes comes first; the rows below then build on one another. In the
        // fourth, y is 450 off centre and x 100, so y sets the tilt while the pan goes on. In the
        // last, x is still at 1600, and handing the stick back turns the robot by -100 / 450 =
        // -0.222.
        app.Handheld.Send();
        ((int, int)[] Changes, double Turn, (int Pan, int Tilt, int Zoom) Ptz, string? Hint)[] messages =
        [
            ([(13, 2000)], 0, (0, 0, 1), null),
            ([(13, 1500), (0, 1950)], -1, (0, 0, 0), null),
            ([(4, 1600)], 0, (1, 0, 0), "right_joy_yuntai_mode_hint"),
            ([(0, 1600), (1, 1050)], 0, (1, -1, 0), null),
            ([(1, 1500)], 0, (1, 0, 0), null),
            ([(4, 1500)], -0.222, (0, 0, 0), "right_joy_robot_mode_hint"),
        ];
        foreach (var (changes, turn, ptz, hint) in messages)
        {
            // Without a hint the toast of the moment is the expected one, so the row also shows
            // that the message raised no new toast.
            var toast = hint is null ? app.Toast : app.Text(hint);
            app.Handheld.Send(changes);
            Assert.Equal(toast, app.Toast);
            await app.Moves(0, 0, turn);
            await app.Until(() => (app.Robot.Ptz.Panning, app.Robot.Ptz.Tilting, app.Robot.Ptz.Zooming) == ptz, $"{ptz}");
        }
    }

    [Fact]
    public async Task Sticks_still_held_when_the_robot_ends_its_own_stop_drive_nothing_until_centred()
    {
        await using var app = await Walking(Unit);
        app.Handheld.Send((Forward, 1950), (RightX, 1050));
        await app.Moves(1, 0, 1);

        app.Simulator.Robot.Set(s => s with { Emergency = true });
        await app.Until(() => app.Panel.urgencyButton.Label.Text == "RESET");
        // Counted once the stop has shown on the panel, so that a movement sent after the robot
        // ends the stop would raise the number.
        var sent = app.Count("rcDirectionMovement");
        await app.Report(s => s with { Emergency = false });
        await app.Until(() => app.Panel.letGoNotice.IsActive);
        await app.SendsNo("rcDirectionMovement", sent);

        // The left stick centred, the right one still turned: still nothing.
        app.Handheld.Send((Forward, 1500));
        await app.SendsNo("rcDirectionMovement", sent);
        // With both sticks centred the hold ends: a zero movement goes out first, and the next
        // deflection drives again.
        app.Handheld.Send((RightX, 1500));
        await app.Moves(0, 0, 0);
        app.Handheld.Send((Forward, 1950));
        await app.Moves(1, 0, 0);
    }

    [Fact]
    public async Task A_stop_button_stops_on_any_screen_letting_it_go_never_releases_and_it_releases_only_where_RESET_is_seen()
    {
        await using var app = await Walking(Unit);
        // Whatever the first message holds is the channel's rest, and no press.
        app.Handheld.Send((12, 2000));
        await app.SendsNo("rcDriverEstop", 0);

        // Opens the menu over the panel, so the stop below is pressed with another screen in
        // front.
        app.Press(app.Panel.operaInfoButton);
        app.Handheld.Send((12, 1000));
        await app.Until(() => app.Panel.urgencyButton.Label.Text == "RESET");
        await app.Pass(2);
        app.Handheld.Send((12, 2000));
        // Sixteen good values follow the unreadable one. Were the rest of the message used,
        // channel 12 would leave its rest of 2000 for 1500 and count as a press.
        app.Handheld.SendText($"[x,{string.Join(',', Enumerable.Repeat(1500, 16))}]");
        await app.SendsNo("rcResumeEstop", 0);
        Assert.Equal((1, true), (app.Count("rcDriverEstop"), app.Robot.Emergency));

        // Under the menu RESET cannot be read, so a press stops again; once it has stood a second on the panel, it releases.
        app.Handheld.Send((12, 1000));
        await app.UntilWithoutClock(() => app.Count("rcDriverEstop") == 2);
        app.Handheld.Send((12, 2000));
        app.Press(app.View.skydroidMenuPanel.returnButton);
        await app.Pass(1);
        app.Handheld.Send((12, 1000));
        await app.Until(() => !app.Robot.Emergency);
        // Going back to rest after a release must not stop the robot again, so the count stays at
        // the two stops made above.
        app.Handheld.Send((12, 2000));
        await app.SendsNo("rcDriverEstop", 2);
        Assert.Equal(1, app.Count("rcResumeEstop"));
    }

    /// <summary>
    /// The two times lie on either side of the second for which RESET must have stood before a
    /// press releases. Turning the switch back must not release in either case.
    /// </summary>
    [Theory]
    [InlineData(0.3)]
    [InlineData(1.5)]
    public async Task A_stop_switch_turned_back_never_releases_and_turned_on_again_acts_as_a_press(double onFor)
    {
        await using var app = await Walking(Unit);
        app.Handheld.Send((12, 1000));
        app.Handheld.Send((12, 2000));
        await app.Until(() => app.Panel.urgencyButton.Label.Text == "RESET");
        await app.Pass(onFor);
        app.Handheld.Send((12, 1000));
        await app.SendsNo("rcResumeEstop", 0);
        Assert.Equal((1, true), (app.Count("rcDriverEstop"), app.Robot.Emergency));

        // Brings the 0.3 case past that second too, so turning the switch on again releases in
        // both.
        await app.Pass(1);
        app.Handheld.Send((12, 2000));
        await app.Until(() => !app.Robot.Emergency);
        app.Handheld.Send((12, 1000));
        await app.SendsNo("rcDriverEstop", 1);
    }

    [Fact]
    public async Task A_stop_button_held_while_the_app_links_is_no_press_and_letting_it_go_later_never_releases()
    {
        await using var app = await AppHarness.StartAsync(Unit);
        // The unit talks from the start, long before there is a robot; its first message is the channel's rest.
        app.Handheld.Send((12, 1000));
        app.Handheld.Send((12, 2000));
        app.Media.EndSplash();
        await app.Until(() => app.App.Link is { IsLinked: true });
        app.Simulator.Robot.Set(robot => robot.Walking());
        await app.Shows("mode_walk");

        // The value is the same as before linking, so there is no change to act on, and the return
        // to 1000 is a return to rest. Just the next move to 2000 is a press.
        app.Handheld.Send((12, 2000));
        app.Handheld.Send((12, 1000));
        await app.SendsNo("rcDriverEstop", 0);
        app.Handheld.Send((12, 2000));
        await app.Until(() => app.Panel.urgencyButton.Label.Text == "RESET");
        // Waits until RESET would accept a press, so that what keeps the robot stopped is that
        // letting go is not one.
        await app.Pass(2);
        app.Handheld.Send((12, 1000));
        await app.SendsNo("rcResumeEstop", 0);
        Assert.Equal((1, true), (app.Count("rcDriverEstop"), app.Robot.Emergency));
    }

    [Fact]
    public async Task After_a_message_that_turns_the_buttons_off_the_next_one_sets_the_stop_channel_s_rest_anew()
    {
        await using var app = await Walking(Unit);
        app.Handheld.Send();
        // A 0 on channel 15 turns off the buttons as a whole, channel 12 included. The next
        // message therefore sets 2000 as the rest, and the change from 1500 sends no stop.
        app.Handheld.Send((15, 0));
        app.Handheld.Send((15, 1500), (12, 2000));
        await app.SendsNo("rcDriverEstop", 0);
        // Had the rest stayed at 1500, leaving 2000 would be no press.
        app.Handheld.Send((12, 1000));
        await app.Until(() => app.Robot.Emergency);
    }

    [Fact]
    public async Task The_buttons_step_height_and_speed_where_the_posture_allows()
    {
        await using var app = await Walking(Unit);
        app.Handheld.Send();
        (SceneType Scene, int Channel, double Height, double Speed, string? Refusal)[] presses =
        [
            (SceneType.Walking, 6, 0.7, 0.4, null),
            (SceneType.Walking, 6, 0.6, 0.4, null),
            (SceneType.Walking, 10, 0.7, 0.4, null),
            (SceneType.Walking, 14, 0.7, 0.5, null),
            (SceneType.Snow, 15, 0.8, 0.5, null),
            (SceneType.Snow, 6, 0.8, 0.5, null),
            (SceneType.Stone, 15, 0.8, 0.3, null),
            (SceneType.Stone, 10, 0.8, 0.3, "height_not_supported_stone_hint"),
            (SceneType.RlWalk, 6, 0.8, 0.4, "height_not_supported_rlwalk_hint"),
            (SceneType.LieDown, 14, 0, 0, "speed_not_supported_lying_down_hint"),
        ];
        // Each press gets a new value because a step follows a change: channel 6 goes from 1000 to
        // 1001 in the second row and lowers the height from 0.7 to 0.6 with no return to rest
        // between.
        var value = 1000;
        foreach (var (scene, channel, height, speed, refusal) in presses)
        {
            // The posture goes in before the press, since it decides the levels shown and whether
            // a step is refused.
            await app.Report(robot => robot with { Scene = scene });
            var toast = refusal is null ? app.Toast : app.Text(refusal);
            app.Handheld.Send((channel, value++));
            // Rounding keeps floating-point remainders from adding up steps of 0.1 out of the
            // comparison.
            Assert.Equal(
                (height, speed, toast),
                (Math.Round(app.Main.HeightSlider.percent, 3), Math.Round(app.Main.SpeedSlider.percent, 3), app.Toast));
        }
    }

    [Fact]
    public async Task While_the_controller_reports_nothing_connected_the_panel_says_so()
    {
        await using var app = await AppHarness.LinkedAsync(Unit);
        Assert.Contains("getConnectionStatus", app.Handheld.Calls);
        // No answer has come yet, and that must not be shown as a missing controller; the notice
        // waits for an explicit "false".
        Assert.False(app.Panel.noHandheldNotice.IsActive);
        app.Handheld.Answer(connected: "false");
        Assert.Contains(app.Panel.noHandheldNotice.text.Text, app.ShownTexts);
        app.Handheld.Answer(connected: "True");
        Assert.False(app.Panel.noHandheldNotice.IsActive);
    }

    [Fact]
    public async Task Where_no_pad_can_be_used_at_all_the_panel_says_that_none_is_connected()
    {
        await using var app = await AppHarness.LinkedAsync(Unit with
        {
            Prepare = app =>
            {
                app.Log.Expect("Game pads cannot be used");
                // Set while the app is being prepared, so that the first attempt to open the pad
                // already fails.
                app.Handheld.Failures["Open"] = new IOException("Game pads cannot be used on this system.");
            },
        });
        Assert.Contains(app.Panel.noHandheldNotice.text.Text, app.ShownTexts);

        // Taken up anew with the focus, and then answered.
        app.Handheld.Failures.Clear();
        // Clearing the failure changes nothing by itself; losing and regaining the focus is what
        // makes the app open the pad again.
        app.Scene.SetFocus(false);
        app.Scene.SetFocus(true);
        Assert.Contains("getConnectionStatus", app.Handheld.Calls);
        app.Handheld.Answer(connected: "true");
        Assert.False(app.Panel.noHandheldNotice.IsActive);
    }

    [Fact]
    public async Task The_controller_is_left_alone_without_the_focus_and_taken_up_anew_with_it()
    {
        await using var app = await AppHarness.LinkedAsync(Unit);
        // Lets the calls made at start-up go by, so that the list cleared next holds nothing but
        // what the focus change causes.
        await app.Pass(3.5);
        app.Handheld.Calls.Clear();
        app.Scene.SetFocus(false);
        Assert.Equal(["stopListening"], app.Handheld.Calls);

        app.Handheld.Calls.Clear();
        app.Scene.SetFocus(true);
        await app.Until(() => app.Handheld.Calls.Contains("getSignalQuality"));
        // The order matters: listening is stopped before the pad is opened, and started before its
        // status is asked for. The `getChannels` calls are left out, so their number and place are
        // not checked.
        Assert.Equal(
            ["stopListening", "Open", "startListening", "getConnectionStatus", "getConnectionStatus", "getSignalQuality"],
            app.Handheld.Calls.Where(call => call != "getChannels"));
    }
}
