/*
 * Checks mapping, replay, cancelling and result pictures against a simulated navigation service.
 * Tests that need lost packets begin with LinkedInsideAsync, which runs them again inside a
 * network namespace and gives the outer run null. The others begin with SwitchedOnAsync, which
 * turns the navigation switch on, and then steer the service through its state, its answers and
 * its connections. Commands mostly start as button presses and are looked up in service.Received,
 * while the client's LNState and the views show what came back. A press and its outcome are apart
 * in time, so tests wait with Until before they go on.
 */
using System.Runtime.CompilerServices;
using Pralix.Host;
using Pralix.Link;
using Pralix.Proto.Navigation;
using Pralix.Screen;
using Pralix.Simulator;
using Rcentry;
using Image = Pralix.Host.Image;

namespace Pralix.Tests.Screen;

public sealed class NavigationTests
{
    /// <summary>
    /// Here the robot's polls fail along with the navigation connection, and their recovery is the
    /// sign on which the app must replace a connection that still looks open.
    /// </summary>
    [NetworkNamespaceFact]
    public async Task A_service_that_restarted_unheard_during_an_outage_is_reached_again_when_the_robot_answers()
    {
        await using var app = await LinkedInsideAsync();
        // Null comes back in the outer run, after the same test has been run inside a namespace,
        // so nothing is left to do here.
        if (app is null)
            return;
        var (service, client) = (app.Simulator.Navigation, app.Main.webSocketProtoClient!);

        // No ports are named, so the robot's own status polls are cut off as well, and the wait
        // below can see them fail.
        await NetworkNamespace.DropAsync(app.Simulator.Address);
        await app.Until(() => app.Link.MotionHostStatus == messageStatus.failure);
        await RestartUnheardAsync(app);
        await NetworkNamespace.RestoreAsync();
        await app.Until(() => app.Link.MotionHostStatus == messageStatus.success);
        // The client's flag alone could still describe the old connection. The service's own count
        // shows that the restarted service has been reached.
        await app.Until(() => client.LNWebSocketState && service.Clients == 1);
    }

    [NetworkNamespaceFact]
    public async Task A_service_that_restarted_unheard_while_the_robot_answered_is_reached_again_once_the_status_socket_drops()
    {
        await using var app = await LinkedInsideAsync();
        if (app is null)
            return;
        var (service, client) = (app.Simulator.Navigation, app.Main.webSocketProtoClient!);

        // Only the perception computer's packets vanish: the robot's polls are answered all along.
        await NetworkNamespace.DropAsync(app.Simulator.Address, StatusService.Port, NavigationService.Port);
        await RestartUnheardAsync(app);
        // The silence on the status socket is the only sign of trouble here, so the packets must
        // stay blocked until it is logged.
        await app.Until(() => app.Log.Has("nothing heard for 10 s"));
        await NetworkNamespace.RestoreAsync();
        await app.Until(() => client.LNWebSocketState && service.Clients == 1 && app.Main.webSocketClient!.IsConnected);
        // Rules out the other way back, through a robot that stopped answering: the recovery has
        // to come from the status socket.
        Assert.False(app.Log.Has("The robot does not answer"));

        // A real command shows that the new connection carries traffic and does not merely look
        // open.
        PressSwitch(app);
        app.Press(app.View.driving.localNavigationBgImage.startMappingButton);
        await app.Until(() => service.State == STATE.Mapping);
        Assert.Null(app.Toast);
    }

    [NetworkNamespaceFact]
    public async Task A_command_that_breaks_a_connection_whose_service_restarted_unheard_is_told_and_can_be_pressed_again()
    {
        await using var app = await LinkedInsideAsync();
        if (app is null)
            return;
        var (service, client) = (app.Simulator.Navigation, app.Main.webSocketProtoClient!);
        var start = app.View.driving.localNavigationBgImage.startMappingButton;
        PressSwitch(app);
        // Only the navigation port is cut. The status socket goes on, so nothing prompts a new
        // connection before the command is pressed.
        await NetworkNamespace.DropAsync(app.Simulator.Address, NavigationService.Port);
        await RestartUnheardAsync(app);
        await NetworkNamespace.RestoreAsync();
        // The test needs the client to believe in the old connection still; otherwise the press
        // would be refused at once and nothing would be lost on the way.
        Assert.True(client.LNWebSocketState);

        // The old connection takes the command, and the restarted service refuses it.
        app.Press(start);
        await app.Until(() => app.Toast?.Contains("did not arrive") == true);
        // The command did not reach the restarted service, so the second press below cannot start
        // the mapping twice.
        Assert.DoesNotContain(service.Received, m => m.Type == MessageType.StartMapping);
        // The press has to wait for the new connection, as the broken one could not carry it.
        await app.Until(() => client.LNWebSocketState && service.Clients == 1);
        app.Press(start);
        await app.Until(() => service.State == STATE.Mapping);
    }

    [NetworkNamespaceFact]
    public async Task A_command_sent_after_the_perception_computer_fell_silent_is_told_once_the_silence_is_noticed()
    {
        await using var app = await LinkedInsideAsync();
        if (app is null)
            return;
        var (service, client) = (app.Simulator.Navigation, app.Main.webSocketProtoClient!);
        var controls = app.View.driving.localNavigationBgImage;
        PressSwitch(app);
        // PressSwitch leaves the info panel open, so this press closes it before the mapping
        // controls are used.
        app.Press(app.View.driving.infoButton);
        app.Press(controls.startMappingButton);
        // The mapping has been answered by now. It serves as the command that must not be reported
        // as lost later on.
        await app.Until(() => client.LNState == STATE.Mapping && controls.addLNPointButton.IsActive);

        // The perception computer goes away unheard, the robot's polls answered all along; a point is asked for some
        // seconds later, on a connection that still looks open, and long before the silence is noticed.
        await NetworkNamespace.DropAsync(app.Simulator.Address, StatusService.Port, NavigationService.Port);
        await app.Pass(2);
        app.Press(controls.addLNPointButton);
        // The connection still looks open at this moment, so the app cannot know of the loss and
        // must not claim one.
        Assert.Null(app.Toast);
        await app.Until(() => app.Log.Has("nothing heard for 10 s"));
        await app.Until(() => app.Toast?.Contains("did not arrive") == true);
        // Only the point is told: the mapping that was answered before is not.
        Assert.Equal(["AddWaypoint"], app.Log.Lines.Where(line => line.Contains("before any answer"))
            .Select(line => line.Contains("AddWaypoint") ? "AddWaypoint" : line));

        await NetworkNamespace.RestoreAsync();
        await app.Until(() => client.LNWebSocketState && app.Main.webSocketClient!.IsConnected);
        app.Press(controls.addLNPointButton);
        // The count is 1 and not 2: the lost point was not counted when it was pressed, nor added
        // later.
        await app.Until(() => controls.wayPointText.Text == "1");
    }

    [NetworkNamespaceFact]
    public async Task A_cancel_lost_on_a_connection_whose_service_restarted_unheard_turns_the_switch_on_again_and_says_so()
    {
        await using var app = await LinkedInsideAsync();
        if (app is null)
            return;
        var (driving, service, client) = (app.View.driving, app.Simulator.Navigation, app.Main.webSocketProtoClient!);
        var (navigationSwitch, notice) = (driving.infoBgImage.localNavigationSwitchButton, driving.navigationCancelNotice);
        PressSwitch(app);
        await NetworkNamespace.DropAsync(app.Simulator.Address, NavigationService.Port);
        await RestartUnheardAsync(app);
        await NetworkNamespace.RestoreAsync();
        Assert.True(client.LNWebSocketState);

        // The old connection takes the cancel, and the restarted service refuses it.
        PressSwitch(app);
        // The switch goes off with the press, before an answer comes. That is why a lost cancel
        // has to turn it on again.
        Assert.False(navigationSwitch.IsOn);
        await app.Until(() => navigationSwitch.IsOn && notice.Shown);
        // Confirms that the cancel was truly lost, so that the switch coming back on tells the
        // truth about the service.
        Assert.DoesNotContain(service.Received, m => m.Type == MessageType.CancleTask);
        await app.Until(() => client.LNWebSocketState && service.Clients == 1);
        PressSwitch(app);
        await app.Until(() => service.Received.Any(m => m.Type == MessageType.CancleTask));
        // Outlasts the time in which a cancel without an answer can still be taken for lost; the
        // switch must stay off throughout.
        await app.Pass(4);
        Assert.False(navigationSwitch.IsOn || notice.Shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_route_is_mapped_replayed_and_browsed(bool english)
    {
        await using var app = await SwitchedOnAsync(english);
        var (driving, service) = (app.View.driving, app.Simulator.Navigation);
        var (controls, gallery) = (driving.localNavigationBgImage, driving.LNPhotoShowPanel);
        app.Look("navigation-on");
        // Turning is limited to 0.6 while navigation is switched on; the end of the test checks
        // that switching off restores 1.
        Assert.Equal(0.6, app.Main.rotateMaxSpeedCoe);
        app.Simulator.Robot.Set(s => s.Walking());

        app.Press(controls.startMappingButton);
        await app.Until(() => controls.addLNPointButton.IsActive);
        // Gives points at (0, 0) and (0.7, 0.35). The pose is set before the press because the
        // point is taken where the robot stands.
        foreach (var (number, x) in new[] { (1, 0.0), (2, 0.7) })
        {
            app.Simulator.Robot.Set(s => s with { Pose = s.Pose with { X = x, Y = x / 2, Yaw = x } });
            app.Press(controls.addLNPointButton);
            // Waits for the count before the robot is moved again, so that a point is not taken at
            // the next one's place.
            await app.Until(() => controls.wayPointText.Text == $"{number}");
        }
        app.Look("navigation-mapping");
        // The route is walked by hand while it is mapped, so the controls must not cover the
        // joysticks.
        Assert.True(app.Scene.CanReach(driving.leftJoystick) && app.Scene.CanReach(driving.rightJoystick));
        // Message numbers start at 0, whereas the counter on the screen reads 1 after the first
        // point.
        Assert.Equal(["0", "1"], service.Received.Where(m => m.Type == MessageType.AddWaypoint).Select(m => m.MessageId));

        app.Press(controls.startLNButton);
        await app.Until(() => driving.navigationingToast.Shown);
        Assert.False(controls.addLNPointButton.Interactable || controls.startLNButton.Interactable);
        app.Look("navigation-replay");
        // The robot stands at 0.7 when the replay starts, so falling below 0.15 shows that it goes
        // back to the first point. Without this step the range check below could pass with a robot
        // that did not move.
        await app.Until(() => app.Robot.Pose.X < 0.15);
        await app.Until(() => Thumbnails(app).Count == 2 && app.Robot.ControlMode == NavOrJoy.JoyControl);
        // The last point is at 0.7, and the range allows 0.15 to either side.
        Assert.InRange(app.Robot.Pose.X, 0.55, 0.85);
        // One request hands control to navigation, and the other gives it back to the joystick
        // when the replay ends.
        Assert.Equal(2, app.Simulator.Received.Count("rcSetNavOrJoyControl"));

        app.Press(controls.checkPhotoButton);
        app.Look("gallery");
        app.Press(Thumbnails(app)[0]);
        var big = gallery.bigImagePanel;
        // The first picture has none before it, so the button for the previous one is disabled; at
        // 2 / 2 the same holds for the next one.
        await app.Until(() => big.numberText.Text == "1 / 2" && !big.preImgaeBtn.Interactable);
        app.Press(big.nextImageBtn);
        await app.Until(() => big.numberText.Text == "2 / 2" && !big.nextImageBtn.Interactable);
        app.Look("gallery-picture");
        app.Press(big.preImgaeBtn);
        await app.Until(() => big.numberText.Text == "1 / 2");
        // The emergency control must stay within reach even with a picture open over the screen.
        Assert.True(app.Scene.CanReach(driving.urgencyButton));
        app.Press(big.bigImageReturnBtn);
        app.Press(gallery.returnButton);

        PressSwitch(app);
        await app.Until(() => service.Received.Any(m => m.Type == MessageType.CancleTask));
        Assert.Empty(Thumbnails(app));
        Assert.Equal(1, app.Main.rotateMaxSpeedCoe);
    }

    /// <summary>
    /// The app's data folder is on a small disk here, so that writing a picture can be made to fail
    /// for lack of space.
    /// </summary>
    [SmallDiskTheory]
    [InlineData(true, "This replay's result pictures cannot be saved: the disk is full; free some room on it.")]
    [InlineData(false, "本次回放的结果图片无法保存：磁盘已满，请腾出空间。")]
    public async Task Result_pictures_that_cannot_be_saved_are_told_once_a_replay(bool english, string text)
    {
        using var disk = new SmallDisk();
        await using var app = await SwitchedOnAsync(english, disk);
        var (controls, service) = (app.View.driving.localNavigationBgImage, app.Simulator.Navigation);
        var gallery = app.View.driving.LNPhotoShowPanel;
        app.Log.Expect("A result picture was not saved: No space left on device", "is not possible");
        // Setting the state on the service directly brings up the replay button without mapping a
        // route first.
        service.State = STATE.Mapping;
        await app.Until(() => controls.startLNButton.IsActive);
        // Filled after the app is up, so that the start itself still has room to write.
        disk.Fill();

        // The second round shows that the message is given once a replay and not once for the
        // whole run of the app.
        foreach (var replay in new[] { 1, 2 })
        {
            app.Press(controls.startLNButton);
            // A new replay puts the neutral text back. In the second round this replaces the
            // failure text left by the first.
            Assert.Equal(GalleryView.NoPicturesYet.In(english), gallery.emptyText.Text);
            service.SendResult(Picture(width: 10));
            await app.Until(() => app.Toast == text);
            app.Look("route-pictures-unsaved");
            // Lets the toast run out, so that the null check below speaks about the second picture
            // alone.
            await app.Pass(6);
            var refused = Unsaved(app);
            service.SendResult(Picture(width: 20));
            // The second refusal must be logged before the toast is checked, or the check could
            // pass simply because the picture had not been handled yet.
            await app.Until(() => Unsaved(app) > refused);
            app.Frame();
            Assert.Null(app.Toast);
            Assert.Empty(Thumbnails(app));

            // The gallery, where the pictures are looked for, says why it has none.
            app.Press(controls.checkPhotoButton);
            Assert.True(gallery.emptyText.IsActive);
            Assert.Equal(text, gallery.emptyText.Text);
            app.Look("route-pictures-unsaved-gallery");
            app.Press(gallery.returnButton);
        }

        static int Unsaved(AppHarness app) => app.Log.Lines.Count(line => line.Contains("A result picture was not saved"));
    }

    [Fact]
    public async Task Pictures_of_one_instant_all_show_and_each_thumbnail_opens_its_own()
    {
        await using var app = await SwitchedOnAsync();
        var (driving, service) = (app.View.driving, app.Simulator.Navigation);
        // These log lines are provoked by the three-byte results below, which cannot be loaded as
        // pictures.
        app.Log.Expect("Failed to load image", "is not possible");
        // Sent before a replay has begun, so it must not show up: the width 99 is missing from the
        // expected ones.
        service.SendResult(Picture(width: 99));
        service.State = STATE.Mapping;
        await app.Until(() => driving.localNavigationBgImage.startLNButton.IsActive);
        app.Press(driving.localNavigationBgImage.startLNButton);

        int[] widths = [10, 20, 30, 40, 50];
        foreach (var width in widths)
        {
            service.SendResult(Picture(width));
            // An unreadable result follows each good one and must neither take a place in the
            // gallery nor stop the next picture.
            service.SendResult([1, 2, 3]);
        }
        // The app's clock stands still during this wait, so the five pictures share one instant.
        // Anything that told them apart by time alone would lose some.
        await app.UntilWithoutClock(() => Thumbnails(app).Count == widths.Length);
        // The columns are 398 apart: -598, -200, 198, 596. The fifth picture starts a new row and
        // so is back at -598.
        Assert.Equal([-598, -200, 198, 596, -598], Thumbnails(app).Select(thumbnail => thumbnail.Position.X));

        app.Press(driving.localNavigationBgImage.checkPhotoButton);
        var big = driving.LNPhotoShowPanel.bigImagePanel;
        // Thumbnails are paired with widths in the order of sending. The width identifies a
        // picture, so a mix-up would show as a wrong number.
        foreach (var (thumbnail, width) in Thumbnails(app).Zip(widths))
        {
            Assert.Equal(width, thumbnail.Children.OfType<Image>().Single().Picture!.Width);
            app.Press(thumbnail);
            // The large picture may come some frames after the press, so it is waited for before
            // its width is read.
            await app.Until(() => big.bigImage.Picture is not null);
            Assert.Equal(width, big.bigImage.Picture!.Width);
            app.Press(big.bigImageReturnBtn);
        }
    }

    [Fact]
    public async Task A_way_point_counts_when_acknowledged_and_clearing_asks_first()
    {
        await using var app = await SwitchedOnAsync();
        var (driving, service, client) = (app.View.driving, app.Simulator.Navigation, app.Main.webSocketProtoClient!);
        var controls = driving.localNavigationBgImage;
        app.Log.Expect("not understood", "is not possible");
        // An acknowledgement that belongs to no command must not count as a way point.
        service.Send(new FullMessage { Type = MessageType.Ack });
        // A frame that cannot be read is logged and must not break the connection, as the state
        // sent next still has to arrive.
        service.Send([0xFF]);
        // The message claims a mapping that the service is not doing, which brings up the button
        // for points although none will be accepted.
        service.Send(new FullMessage { Type = MessageType.SystemState, State = STATE.Mapping });
        await app.Until(() => controls.addLNPointButton.IsActive && service.Received.Count(m => m.Type == MessageType.None) == 4);

        // The service is in truth idle, and so acknowledges nothing.
        app.Press(controls.addLNPointButton);
        // The button is locked while the answer is awaited and freed when none comes, so the user
        // can try again; the count stays at 0.
        Assert.False(controls.addLNPointButton.Interactable);
        await app.Until(() => controls.addLNPointButton.Interactable);
        Assert.Equal("0", controls.wayPointText.Text);

        app.Press(controls.clearLNButton);
        app.Look("navigation-clear");
        // Declining must send nothing. Clearing is pressed twice in this test, yet the count at
        // the end allows one cancel.
        app.Press(driving.clearPointConfirmPanel.cancelButton);
        app.Press(controls.clearLNButton);
        app.Press(driving.clearPointConfirmPanel.confirmButton);
        await app.Until(() => client.LNState == STATE.Idle && controls.startMappingButton.IsActive);
        await app.Until(() => service.Received.Count(m => m.Type == MessageType.CancleTask) == 1);
    }

    [Fact]
    public async Task A_service_in_a_state_that_is_no_task_is_told_to_cancel_once_as_the_state_begins()
    {
        await using var app = await SwitchedOnAsync();
        var (service, client) = (app.Simulator.Navigation, app.Main.webSocketProtoClient!);
        // The service notes commands without obeying them, so the state lasts and a cancel
        // repeated within it would be counted.
        service.AnswersCommands = false;
        service.State = STATE.Undefined;
        await app.Until(() => Cancels() == 1);
        // A second in an unchanged state must add no cancel: one goes out as the state begins, not
        // with each report of it.
        await app.Pass(1);
        Assert.Equal(1, Cancels());

        // A value without a name is another state that begins, and no task either.
        service.State = (STATE)7;
        await app.Until(() => Cancels() == 2);
        await app.Pass(1);
        Assert.Equal((2, (STATE)7), (Cancels(), client.LNState));
        // Switching off sends a cancel of its own; switching on again is refused while the service has no task state.
        PressSwitch(app);
        PressSwitch(app);
        Assert.Equal("LN service is busy", app.Toast);
        // Two cancels came from the two states and the third from switching off. The refused
        // attempt to switch on sent none.
        await app.Until(() => Cancels() == 3);

        service.AnswersCommands = true;
        service.State = STATE.Idle;
        // The idle state takes a while to reach the app and a press before that is refused, so the
        // switch is pressed until the panel shows.
        await Wait.Until(() => app.View.driving.localNavigationBgImage.Shown, () => PressSwitch(app));
        // The same state begins anew, and its one cancel makes the service idle again.
        service.State = STATE.Undefined;
        // This time the service obeys, so the fourth cancel ends the state and no fifth may
        // follow.
        await app.Until(() => Cancels() == 4 && client.LNState == STATE.Idle);
        await app.Pass(1);
        Assert.Equal(4, Cancels());

        int Cancels() => service.Received.Count(m => m.Type == MessageType.CancleTask);
    }

    [Fact]
    public async Task Without_the_service_buttons_and_switch_say_so()
    {
        await using var app = await SwitchedOnAsync();
        var (driving, service, client) = (app.View.driving, app.Simulator.Navigation, app.Main.webSocketProtoClient!);
        var navigationSwitch = driving.infoBgImage.localNavigationSwitchButton;
        await service.StopAsync();
        // The app has to notice the closed connection first, or the press below would send its
        // command into it.
        await app.Until(() => !client.LNWebSocketState);

        app.Press(driving.localNavigationBgImage.startMappingButton);
        Assert.Equal("LN service connected failed", app.Toast);
        // Clears the first message, since the same text is expected again at the end and must come
        // from the later press.
        await app.Until(() => app.Toast is null);
        PressSwitch(app);
        // With no connection the cancel cannot go out, so the switch stays on and does not pretend
        // that the task was stopped.
        Assert.True(navigationSwitch.IsOn && driving.navigationCancelNotice.Shown);

        await service.StartAsync();
        await app.Until(() => client.LNWebSocketState);
        PressSwitch(app);
        // A connection that ends so soon after a cancel whose answer has not come yet takes the cancel with it.
        await app.Until(() => service.Received.Any(m => m.Type == MessageType.CancleTask));
        await app.Pass(4);
        await service.StopAsync();
        await app.Until(() => !client.LNWebSocketState);
        // The switch is off by now, so this press tries to turn it on. Without the service that is
        // refused and the switch stays off.
        PressSwitch(app);
        Assert.Equal("LN service connected failed", app.Toast);
        Assert.False(navigationSwitch.IsOn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_cancel_that_cannot_go_out_keeps_the_switch_on_says_so_and_goes_out_at_the_next_press(bool english)
    {
        await using var app = await SwitchedOnAsync(english);
        var (driving, service, client) = (app.View.driving, app.Simulator.Navigation, app.Main.webSocketProtoClient!);
        var (navigationSwitch, notice) = (driving.infoBgImage.localNavigationSwitchButton, driving.navigationCancelNotice);
        // Needs a replay that runs on for the whole test, so that an idle service can be put down
        // to the cancel.
        await ReplayAsync(app);

        // The service's web server restarts, and the task that it runs goes on.
        service.AnswersOpenings = false;
        service.DropConnections();
        await app.Until(() => !client.LNWebSocketState);
        PressSwitch(app);
        Assert.True(navigationSwitch.IsOn && notice.Shown);
        Assert.Contains(english ? "could not be cancelled" : "未能取消", notice.text.Text);
        Assert.Contains(english ? "control-source button at the bottom right" : "右下角的控制源按钮", notice.text.Text);
        app.Look("navigation-not-cancelled");
        // A second press without a connection must neither turn the switch off nor keep a cancel
        // for later.
        PressSwitch(app);
        await app.Pass(1);
        // The task still runs and no cancel has reached the service, so the notice on the screen
        // is true.
        Assert.Equal((STATE.Navitating, 0), (service.State, service.Received.Count(m => m.Type == MessageType.CancleTask)));
        Assert.True(navigationSwitch.IsOn && notice.Shown);

        service.AnswersOpenings = true;
        await app.Until(() => client.LNWebSocketState);
        PressSwitch(app);
        Assert.False(navigationSwitch.IsOn || notice.Shown);
        // The service obeys a frame before it notes it.
        await app.Until(() => service.State == STATE.Idle && service.Received.Any(m => m.Type == MessageType.CancleTask));
        // Three presses were made, but one cancel arrived: the two that failed were not stored and
        // sent after the reconnect.
        Assert.Equal(1, service.Received.Count(m => m.Type == MessageType.CancleTask));
    }

    /// <summary>
    /// The notice has two ways to end: the service reports no task any more, or the robot is under
    /// joystick control again. Both must remove it.
    /// </summary>
    [Theory]
    [InlineData("the task ends")]
    [InlineData("control is taken back")]
    public async Task A_lost_cancel_gives_the_route_its_pictures_back_and_its_notice_goes_with_its_cause(string how)
    {
        await using var app = await SwitchedOnAsync();
        var (driving, service, client) = (app.View.driving, app.Simulator.Navigation, app.Main.webSocketProtoClient!);
        var (navigationSwitch, notice) = (driving.infoBgImage.localNavigationSwitchButton, driving.navigationCancelNotice);
        await ReplayAsync(app);
        service.SendResult(Picture(width: 10));
        await app.Until(() => Thumbnails(app).Count == 1);

        // The cancel goes out, and the connection breaks before the service acts on it.
        service.AnswersCommands = false;
        PressSwitch(app);
        Assert.False(navigationSwitch.IsOn);
        // The pictures leave the gallery with the press, before the outcome of the cancel is
        // known, and so must be kept for a possible return.
        Assert.Empty(Thumbnails(app));
        service.DropConnections();
        await app.Until(() => navigationSwitch.IsOn && notice.Shown && Thumbnails(app).Count == 1);
        await app.Until(() => client.LNWebSocketState);
        // The replay goes on, so a new picture joins the restored one, giving two and not a fresh
        // gallery of one.
        service.SendResult(Picture(width: 20));
        await app.Until(() => Thumbnails(app).Count == 2);
        Assert.True(notice.Shown);

        if (how == "the task ends")
            service.State = STATE.Idle;
        else
            app.Simulator.Robot.Set(s => s with { ControlMode = NavOrJoy.JoyControl });
        await app.Until(() => !notice.Shown);
        // The notice goes, but navigation itself was not switched off, so the switch stays on in
        // both cases.
        Assert.True(navigationSwitch.IsOn);
    }

    [SmallDiskTheory]
    [InlineData(true, "2 of this replay's pictures were not saved: the disk is full; free some room on it.")]
    [InlineData(false, "本次回放有 2 张图片未保存：磁盘已满，请腾出空间。")]
    public async Task A_replay_of_which_some_pictures_were_not_saved_says_how_many(bool english, string text)
    {
        using var disk = new SmallDisk();
        await using var app = await SwitchedOnAsync(english, disk);
        var (controls, service, gallery) = (app.View.driving.localNavigationBgImage, app.Simulator.Navigation, app.View.driving.LNPhotoShowPanel);
        app.Log.Expect("A result picture was not saved: No space left on device", "is not possible");
        service.State = STATE.Mapping;
        await app.Until(() => controls.startLNButton.IsActive);
        app.Press(controls.startLNButton);
        // Room for one small picture.
        disk.Fill(leavePages: 1);

        foreach (var width in new[] { 10, 20, 30 })
            service.SendResult(Picture(width));

        // Three pictures are sent and one fits, so two refusals are awaited. The text then has to
        // name that number.
        await app.Until(() => app.Log.Lines.Count(line => line.Contains("A result picture was not saved")) == 2);
        await app.Until(() => Thumbnails(app).Count == 1);
        Assert.Equal(text, gallery.missingText.Text);
        app.Press(controls.checkPhotoButton);
        // Both lines belong together here: one picture can be opened, and the others are reported
        // as missing.
        Assert.True(gallery.missingText.IsActive && gallery.pressText.IsActive);
        app.Look("route-pictures-some-unsaved");
    }

    [Fact]
    public async Task A_replay_cut_off_by_the_service_going_away_is_not_resumed_and_the_screen_shows_what_it_then_reports()
    {
        await using var app = await SwitchedOnAsync();
        var (driving, service, client) = (app.View.driving, app.Simulator.Navigation, app.Main.webSocketProtoClient!);
        var controls = driving.localNavigationBgImage;
        // A long replay is used so that it is cut off by the service stopping and does not end by
        // itself.
        await ReplayAsync(app);

        await service.StopAsync();
        await app.Until(() => !client.LNWebSocketState && !driving.navigationingToast.Shown);
        // A long absence, after which an app that kept the replay for later would still send it on
        // reconnecting.
        await app.Pass(10);
        await service.StartAsync();
        await app.Until(() => client.LNWebSocketState && controls.startMappingButton.IsActive && !controls.StartLNBg.Shown);
        // The cut-off replay had given control to navigation, so it must come back to the joystick
        // without a press.
        await app.Until(() => app.Robot.ControlMode == NavOrJoy.JoyControl);
        // Leaves time for a wrongly resumed replay to be sent before the commands are counted.
        await app.Pass(2);
        Assert.Equal(1, service.Received.Count(m => m.Type == MessageType.StartReplay));
        Assert.Equal(STATE.Idle, service.State);
        Assert.True(driving.infoBgImage.localNavigationSwitchButton.IsOn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_replay_whose_hand_over_the_robot_does_not_follow_is_told_within_2_s_until_it_does(bool english)
    {
        await using var app = await SwitchedOnAsync(english);
        var driving = app.View.driving;
        var notice = driving.handOverNotice;
        // With this fault the robot receives the request for control but keeps its mode, which is
        // the case that the notice is for.
        app.Simulator.Robot.Set(s => s.Walking() with { Faults = RobotFaults.HandOver });
        await StartReplayAsync(app);
        await app.Until(() => app.Simulator.Received.Count("rcSetNavOrJoyControl") == 1);
        // Measured on the app's own clock from the moment the robot received the request, not from
        // the press.
        var askedAt = app.Clock.GetTimestamp();

        await app.Until(() => notice.IsActive);
        // The range leaves some room around 2 s, since both moments are noticed by waiting in
        // steps.
        Assert.InRange(app.Clock.GetElapsedTime(askedAt).TotalSeconds, 1.8, 2.5);
        // Navigation control was asked for, and joystick control is what the robot kept.
        Assert.Equal(ControlSources.NotFollowed(NavOrJoy.NavControl, NavOrJoy.JoyControl).In(english), notice.text.Text);
        Assert.False(driving.navigationingToast.Shown);
        app.Look("replay-hand-over-not-followed");

        // The control-source button asks again, as the notice says.
        app.Simulator.Robot.Set(s => s with { Faults = RobotFaults.None });
        app.Press(driving.rmsButton);
        await app.Until(() => !notice.IsActive && driving.navigationingToast.Shown);
        Assert.Equal(NavOrJoy.NavControl, app.Robot.ControlMode);
    }

    /// <summary>A replay of a route whose one point lies far away, so that it goes on for long.</summary>
    private static async Task ReplayAsync(AppHarness app)
    {
        await StartReplayAsync(app);
        // Waits until the replay is shown as running, so callers can break the connection or
        // cancel at once.
        await app.Until(() => app.View.driving.navigationingToast.Shown);
    }

    /// <summary>Maps that route and presses its replay.</summary>
    private static async Task StartReplayAsync(AppHarness app)
    {
        var controls = app.View.driving.localNavigationBgImage;
        // Order matters here: the point is taken at X = 50, its count is awaited, and then the
        // robot is put back to 0. The replay thus has 50 to cover.
        app.Simulator.Robot.Set(s => s.Walking());
        app.Press(controls.startMappingButton);
        await app.Until(() => controls.addLNPointButton.IsActive);
        app.Simulator.Robot.Set(s => s with { Pose = s.Pose with { X = 50 } });
        app.Press(controls.addLNPointButton);
        await app.Until(() => controls.wayPointText.Text == "1");
        app.Simulator.Robot.Set(s => s with { Pose = s.Pose with { X = 0 } });
        app.Press(controls.startLNButton);
    }

    /// <summary>
    /// Gives a linked app with navigation switched on and the info panel closed again. The caller
    /// owns the app and has to dispose of it. Passing a disk puts the app's data folder on it.
    /// </summary>
    private static async Task<AppHarness> SwitchedOnAsync(bool english = true, SmallDisk? disk = null)
    {
        var app = await AppHarness.LinkedAsync(new() { English = english, Settings = disk is null ? s => s : disk.AsDataFolder });
        PressSwitch(app);
        app.Look("navigation-switch");
        app.Press(app.View.driving.infoButton);
        return app;
    }

    /// <summary>
    /// Linked, with the navigation connection open, inside a network namespace of the test's own. Null outside one:
    /// the test has then been run inside one.
    /// </summary>
    private async Task<AppHarness?> LinkedInsideAsync([CallerMemberName] string test = "")
    {
        // The outer run starts the same test by its name in a namespace and waits for it;
        // CallerMemberName supplies that name, so this has to be called from the test itself.
        if (!NetworkNamespace.IsInside)
        {
            await NetworkNamespace.RunInsideAsync(GetType(), test);
            return null;
        }
        var app = await AppHarness.LinkedAsync();
        // Both ends must agree on the connection before packets are dropped, or a test could begin
        // with one that is only half made.
        await app.Until(() => app.Main.webSocketProtoClient!.LNWebSocketState && app.Simulator.Navigation.Clients == 1);
        return app;
    }

    /// <summary>While no packet passes, so that the app hears nothing of it, and its connection still looks open.</summary>
    private static async Task RestartUnheardAsync(AppHarness app)
    {
        // The stop is started here and then waited for with the app's clock standing still, so
        // that its time limits for silence do not run out meanwhile.
        var stopping = app.Simulator.Navigation.StopAsync();
        await app.UntilWithoutClock(() => stopping.IsCompleted);
        await app.Simulator.Navigation.StartAsync();
    }

    private static void PressSwitch(AppHarness app)
    {
        // The switch lies on the info panel, which has to be open before it can be pressed. The
        // panel is left open afterwards.
        if (!app.View.driving.infoBgImage.Shown)
            app.Press(app.View.driving.infoButton);
        app.Press(app.View.driving.infoBgImage.localNavigationSwitchButton);
    }

    /// <summary>
    /// Read anew from the view at each call, so it suits waits; a list taken earlier does not
    /// follow later changes.
    /// </summary>
    private static List<Button> Thumbnails(AppHarness app) =>
        [.. app.View.driving.LNPhotoShowPanel.photoContent.Descendants().OfType<Button>()];

    /// <summary>
    /// The height stays at 10 and the width varies, so tests can recognize a picture by its width.
    /// </summary>
    private static byte[] Picture(int width) => Png.Encode(new VideoFrame(width, 10));
}
