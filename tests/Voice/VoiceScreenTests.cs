/*
 * Drives the whole app against the simulated robot, chat and speech services and watches what the
 * robot receives. A sentence comes in through the microphone and the recogniser, or straight
 * through Say; the chat reply becomes commands, of which the first runs while the rest stand in
 * Waiting. Pass and Until move the simulated clock, while Say holds it still until the answer is
 * in. App is null until Link has run, so each test begins with Link or Open.
 */
using Pralix.Desktop;
using Pralix.Simulator;
using Pralix.Voice;
using Rcentry;
using SDL;
using static System.Runtime.InteropServices.MemoryMarshal;

namespace Pralix.Tests.Voice;

public class VoiceScreenTests : VoiceFixture
{
    [Fact]
    public async Task Speech_from_a_file_makes_the_robot_stand_up_walk_turn_and_stop()
    {
        using var folder = new TempFolder();
        // The file holds bare 32-bit floats at 44,100 samples a second, so the sound must also be
        // converted to the app's own rate before it is cut into sentences.
        File.WriteAllBytes(folder["speech.raw"], AsBytes(Sound.Sentence(rate: 44_100).AsSpan()));
        // SDL's disk driver reads the recording from a file. Both hints must be set before the
        // microphone opens, and the override priority wins over an environment variable that names
        // another driver.
        SDL3.SDL_SetHintWithPriority(SDL3.SDL_HINT_AUDIO_DRIVER, "disk", SDL_HintPriority.SDL_HINT_OVERRIDE);
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DISK_INPUT_FILE, folder["speech.raw"]);
        // The robot starts lying with its drives off, so the first two orders have real work to
        // do.
        await Link(new() { Debug = true, Microphone = ui => new SdlMicrophone(ui, TimeProvider.System) }, standing: false);
        App.Simulator.Speech.Sentences.Enqueue("启动，站起来，向前走，再左转");
        App.Press(App.View.driving.kmLabButton);
        App.Press(App.App.Lab.View.turnToVoiceControlButton);

        // Waiting joins the commands without a separator. By now the orders to enable the drives
        // and stand up have left the list.
        await App.Until(() => Waiting == "前,3左转,1.57");
        await App.Until(() => Voice.currentState == MoveState.forward);
        Assert.Equal((SceneType.Walking, SceneSwitchState.Succeeded), (App.Robot.Scene, App.Robot.SceneSwitch));
        await App.Until(() => Voice.currentState == MoveState.leftRolling);
        await App.Until(() => Voice.currentState == MoveState.none && App.Robot.DriveCommand == default);

        // Both moves last 3 seconds, the turn because 1.57 / 0.5 is cut down to 3. The span runs
        // from the first to the last request, so it comes out a little short.
        Assert.InRange(SecondsOf(twist => twist.Linear.X == 0.4), 2.7, 3.2);
        Assert.InRange(SecondsOf(twist => twist.Angular.Z == 0.5), 2.7, 3.2);
        Assert.Equal(0.8, App.Robot.SpeedLimit, precision: 3);
        // At 0.4 metres a second, 3 seconds make about 1.2 metres.
        Assert.True(App.Robot.Pose.X > 1);

        // Takes the time between the first and last matching requests, so a pause between them
        // would count as well. With no match at all, Max throws and the test fails.
        double SecondsOf(Func<rcTwist, bool> holds)
        {
            var calls = App.Simulator.Received.Calls("rcDirectionMovement");
            var times = calls.Where(call => holds(((MoveDirectionRequest)call.Request!).Twist)).Select(call => call.Time);
            return (times.Max() - times.Min()).TotalSeconds;
        }
    }

    [Fact]
    public async Task Commands_wait_for_a_gesture_to_end_and_a_bad_one_is_dropped()
    {
        await Open();
        App.Log.Expect("前,abc");
        await Order("招呼;前,abc;NULL;停;右移,1;趴下");

        await App.Until(() => App.Robot.DemoPose == 4);
        // Two seconds into the gesture nothing has left the list, not even the stop, because it is
        // not the first command of its reply.
        await App.Pass(2);
        Assert.Equal("前,abcNULL停右移,1趴下", Waiting);
        // The malformed command and NULL are passed over without ending the list, so the sideways
        // move still gets its turn.
        await App.Until(() => App.Robot.DriveCommand == new Twist(0, -0.5, 0));
        Assert.Equal("趴下", Waiting);
        await App.Until(() => App.Robot.Scene == SceneType.LieDown);
    }

    [Fact]
    public async Task Noise_is_not_asked_about_and_talk_moves_nothing()
    {
        await Open();
        // The empty text, those that begin with a digit of either width, the lone full stop and
        // the quoted word are all held back from the chat service. The question is asked, but its
        // answer is only logged.
        foreach (var sentence in new[] { "", "3米", "３米", "。", "“停”", "你叫什么名字" })
            await Say(sentence);

        Assert.Equal(["你叫什么名字"], Asked);
        Assert.True(App.Log.Has("Parsed content: 我叫木禾"));
        Assert.Equal("", Waiting);
    }

    [Fact]
    public async Task A_rate_limited_sentence_is_asked_again_after_thirty_seconds()
    {
        await Open();
        App.Simulator.Chat.Refusals.Enqueue(429);
        await Say("向前走");
        await Shows(VoiceStatus.RateLimited);
        // One second before the retry is due the screen counts as idle, and no second request has
        // gone out.
        await App.Pass(29);
        Assert.False(Voice.IsBusy);
        Assert.Single(Asked);

        await App.Pass(1);
        await App.UntilWithoutClock(() => Voice.currentState == MoveState.forward);
        Assert.Equal(["向前走", "向前走"], Asked);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("robot")]
    [InlineData("link")]
    [InlineData("minimised")]
    public async Task An_emergency_ends_the_move_and_drops_all_that_waits(string cause)
    {
        await Open();
        var (chat, speech) = (App.Simulator.Chat, App.Simulator.Speech);
        // From here on, work is placed at every stage: a move under way, commands waiting, a
        // sentence due for a retry, one in flight, one queued behind it and one still being
        // recognised. The sentences contain 启动, so any survivor would show up as a request to
        // enable the drives.
        await Order("前,100;启动;后,1");
        await App.Until(() => App.Robot.DriveCommand.Forward == 0.4);
        chat.Refusals.Enqueue(429);
        await Say("启动 after a rate limit");
        // The services fall silent only after the earlier replies have come, so that what follows
        // stays unanswered until the emergency.
        chat.IsSilent = speech.IsSilent = true;
        Voice.callbackASRResult("启动 in flight");
        Voice.callbackASRResult("启动 in the queue");
        App.Microphone.Hear(Sound.Sentence());
        // The three asked are the order, the rate-limited sentence and the one in flight; the
        // queued one must not be among them.
        await App.Until(() => Asked.Count() == 3 && speech.Frames.Any());

        if (cause == "button")
            App.Press(Voice.View.urgencyButton);
        else if (cause == "robot")
            App.Simulator.Robot.EmergencyStop();
        else if (cause == "link")
            App.Simulator.StateService.Fail();
        else
            App.Scene.SetPaused(true);
        // Minimising stops the move without an emergency stop, so the screen goes straight back to
        // Listening.
        await Shows(cause == "link" ? VoiceStatus.NoLink : cause == "minimised" ? VoiceStatus.Listening : VoiceStatus.Stopped);
        App.Scene.SetPaused(false);
        chat.IsSilent = speech.IsSilent = false;
        App.Simulator.StateService.Recover();
        App.Simulator.Robot.Resume();
        await Shows(VoiceStatus.Listening);
        // Thirty-five seconds outlast the thirty-second retry, which would otherwise ask a fourth
        // time.
        await App.Pass(35);

        Assert.Equal(("", default, 3), (Waiting, App.Robot.DriveCommand, Asked.Count()));
        Assert.Equal(0, App.Simulator.Received.Count("rcDriverEnable"));
        // Dropping the old work must not block new orders.
        await Order("左移,1");
        await App.Until(() => App.Robot.DriveCommand.Left == 0.5);
    }

    [Theory]
    [InlineData(NavOrJoy.UwbControl)]
    [InlineData(NavOrJoy.NavControl)]
    [InlineData(NavOrJoy.NallControl)]
    public async Task A_spoken_move_goes_out_only_while_the_robot_lets_the_joystick_move_it_and_does_not_resume(NavOrJoy source)
    {
        await Open();
        App.Simulator.Robot.Set(s => s with { ControlMode = source });
        // The screen must have seen the new mode before the order is given, or the first steps
        // would still go out.
        await App.Until(() => Voice.grpcClient?.LiveStatus?.JoyMode == source);
        // A step that began before the status came may still arrive.
        await App.Pass(0.3);
        var received = App.Simulator.Received;
        var sent = received.Count("rcDirectionMovement");
        await Order("前,3");
        // The move runs its time on the screen although nothing is sent to the robot.
        await App.Until(() => Voice.currentState == MoveState.forward);
        await App.Pass(1);
        Assert.Equal(sent, received.Count("rcDirectionMovement"));

        // Back with the joystick, the move that is still under way does not take up where it was cut off.
        App.Simulator.Robot.Set(s => s with { ControlMode = NavOrJoy.JoyControl });
        // About two of the move's three seconds are over here, so it is still under way and would
        // send again if it resumed.
        await App.Pass(1);
        Assert.Equal((sent, MoveState.forward), (received.Count("rcDirectionMovement"), Voice.currentState));
        // The one message expected at the end of the move is its stop, with no speed in it.
        await App.Until(() => Voice.currentState == MoveState.none && received.Count("rcDirectionMovement") > sent);
        Assert.Equal(0, received.Last<MoveDirectionRequest>("rcDirectionMovement")!.Twist.Linear.X);
        await Order("左移,1");
        await App.Until(() => App.Robot.DriveCommand.Left == 0.5);
    }

    [Fact]
    public async Task A_spoken_stop_acts_at_once_unless_it_stands_later_in_a_list()
    {
        await Open();
        await Order("前,5;趴下");
        // The stop is second in its list, so it queues behind the turn instead of ending the move
        // under way.
        await Order("左转,1;停");
        await App.Pass(1);
        Assert.Equal((MoveState.forward, "趴下左转,1停"), (Voice.currentState, Waiting));
        App.Simulator.Chat.Refusals.Enqueue(429);
        await Say("向前走");

        // As the first command the stop acts at once: it ends the move, empties the list and
        // cancels the retry, and then the backward move begins.
        await Order("停;后,40");
        // Long enough for the first move's 5-second end and the 30-second retry to have struck,
        // yet short of the 40 seconds of the new move.
        await App.Pass(35);

        // Neither the first move's timed stop nor the sentence that was rate-limited has had any effect.
        Assert.Equal((-0.4, ""), (App.Robot.DriveCommand.Forward, Waiting));
        await Order("停");
        await App.Pass(0.3);
        Assert.Equal(default, App.Robot.DriveCommand);
    }

    [Fact]
    public async Task One_client_drives_at_a_time_and_waiting_commands_outlast_a_hiding()
    {
        await Link();
        var received = App.Simulator.Received;
        await App.Until(() => App.Link.IsEnabled);
        (App.Link.heightPercent, App.Link.limitSpeedPercent) = (0.35f, 0.6f);
        await Show();
        await Order("前,9999;左移,1");
        // Lets the main screen's client finish its last steps before the record is cleared, so
        // that what follows comes from the voice client alone.
        await App.Pass(0.3);
        received.Clear();
        await App.Pass(1);
        var moves = received.Requests<MoveDirectionRequest>("rcDirectionMovement");
        // A second client at work would mix its joystick's zero speed into these requests.
        Assert.Equal([0.4], moves.Select(move => move.Twist.Linear.X).Distinct());
        // The height and speed limit set on the main link must carry over to the voice client.
        Assert.Equal(35, received.Last<HightPercentRequest>("rcBodyHighAdjust")!.Percent);
        Assert.Equal(60, received.Last<SpeedPercentRequest>("rcSpeedAdjust")!.Percent);

        App.Simulator.Chat.IsSilent = true;
        Voice.callbackASRResult("趴下");
        await App.UntilWithoutClock(() => Asked.Contains("趴下"));
        App.Press(Voice.View.returnButton);
        // The answer to 趴下 now arrives with the screen hidden, and its command must still join the
        // waiting list.
        App.Simulator.Chat.IsSilent = false;
        // The voice client must be closed before the record is cleared, since the requests counted
        // next have to come from the main one.
        await App.Until(() => !Voice.IsBusy && Voice.ClientsClosed.IsCompleted && Voice.currentState == MoveState.none);
        received.Clear();
        await App.Until(() => received.Count("rcDirectionMovement") > 2);
        Assert.Equal((true, false, default), (App.Main.mainPanel.Shown, App.Microphone.IsOpen, App.Robot.DriveCommand));

        await Show();
        // The long forward move ended with the hiding, so the list goes on with the next command
        // and then the one answered meanwhile.
        await App.Until(() => App.Robot.DriveCommand.Left == 0.5);
        await App.Until(() => App.Robot.Scene == SceneType.LieDown);
    }

    [Fact]
    public async Task An_emergency_stop_while_the_screen_is_hidden_drops_what_waits()
    {
        await Open();
        await Order("前,1;启动");
        App.Press(Voice.View.returnButton);
        App.Link.DriverEstop();
        await App.Until(() => App.Link.CommonStatusReply!.Emergency);
        // One frame lets the app see the emergency before Resume lifts it; otherwise it could pass
        // unnoticed.
        App.Frame();
        App.Simulator.Robot.Resume();

        await Show();
        await App.Pass(2);
        Assert.Equal(0, App.Simulator.Received.Count("rcDriverEnable"));
    }

    [Fact]
    public async Task The_screen_can_record_from_a_named_microphone_and_synthesise()
    {
        await Open();
        App.Microphone.Devices = ["Built-in", "Bluetooth headset"];
        App.Simulator.Speech.Sentences.Enqueue("你好");
        var (heard, spoken) = ("", 0);

        // The three calls run in one go on the UI thread, so the recording ends before any sound
        // is heard and synthesis overlaps recognition.
        App.Scene.Ui.Run(() =>
        {
            Voice.StartRecord("Bluetooth headset");
            Voice.EndRecord((text, _) => heard = text);
            Voice.SendTextToSpeechMsg("你好", clip => spoken = clip!.Samples.Length);
        });

        await App.Until(() => (heard, spoken) == ("你好", 4000));
        Assert.True(Voice.isBlueToothOnline());
    }

    [Fact]
    public async Task A_stop_pressed_just_before_the_app_ends_still_arrives()
    {
        await Open();
        App.Press(Voice.View.urgencyButton);
        // No time passes between the press and the quitting, so the stop has to be delivered while
        // the app shuts down.
        await App.QuitAsync();
        Assert.True(App.Robot.Emergency);
    }

    [Fact]
    public async Task Leaving_the_robots_network_closes_the_screen()
    {
        await Open();
        App.Wifi.Join("Cafe");
        // The change of network shows once the link fails too; the app then opens the Wi-Fi panel,
        // and the voice screen gives up its client and microphone.
        App.Simulator.StateService.Fail();
        await App.Until(() => App.Main.WiFiPanel.Shown);
        Assert.Equal((false, false, null), (Voice.View.IsActive, App.Microphone.IsOpen, Voice.grpcClient));
    }
}
