/*
 * Checks how the app keeps its status and navigation sockets alive: heartbeats, what messages
 * change on the screen, reconnecting with growing waits, and the notice about a perception
 * computer that does not answer. Tests of the whole app stop or silence the simulator's services
 * and move a simulated clock, so an hour's outage takes no hour; the retry policy and the backlog
 * of messages are tested by themselves. Many checks count log lines through Attempts and Lines, so
 * the wording of those lines and the tag of each socket are part of what the tests rely on.
 */
using System.Net.WebSockets;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Pralix.Host;
using Pralix.Link;
using Pralix.Screen;
using Pralix.Simulator;
using Rcentry;

namespace Pralix.Tests.Screen;

public sealed class StatusSocketTests
{
    [Fact]
    public async Task A_heartbeat_goes_out_at_once_and_every_second_until_the_exit()
    {
        await using var app = await AppHarness.LinkedAsync();
        var service = app.Simulator.Status;
        // The first heartbeat must arrive while the clock stands still, which shows that it does
        // not wait for a second to pass.
        await app.UntilWithoutClock(() => service.Received.Total >= 1);
        for (var second = 0; second < 3; second++)
        {
            var before = service.Received.Total;
            await app.Pass(1);
            // The clock has moved its second, but the message still has to travel through a
            // socket, so its arrival is awaited without moving the clock further.
            await app.UntilWithoutClock(() => service.Received.Total > before);
        }
        // One at once and three in three seconds make 4, with room for one more.
        Assert.InRange(service.Received.Total, 4, 5);
        Assert.All(service.Received, text => Assert.Equal("""{"type":"heartBeat","action":"","result":""}""", text));

        app.Press(app.View.driving.returnButton);
        app.Press(app.View.driving.returnPanel.confirmButton);
        await app.Until(() => service.Clients == 0 && app.Simulator.Navigation.Clients == 0);
        var sent = service.Received.Total;
        // 130 s is more than twice the longest wait between attempts, so a reconnect or heartbeat
        // still running after the exit would show up.
        await app.Pass(130);
        Assert.Equal((0, 0, sent), (service.Clients, app.Simulator.Navigation.Clients, service.Received.Total));
    }

    [Fact]
    public async Task The_first_person_view_is_available_from_online_until_offline_or_the_close()
    {
        await using var app = await AppHarness.LinkedAsync();
        var (service, client) = (app.Simulator.Status, app.Main.webSocketClient!);
        var button = app.View.driving.videoPanel.turnToFirstVision;
        app.Log.Expect("not understood", "status connection");
        // The first answer must be in before answers are switched off, or it could arrive among
        // the messages sent below and change the last one.
        await app.Until(() => client.ReceiveInfo.result == "offline");

        // Its answers to heartbeats would come between these and the look at the last message.
        service.AnswersHeartbeats = false;
        // The second text must leave the button alone in spite of its offline, as its type is not
        // status, and the third cannot be parsed, so the second stays the last message received.
        string[] texts = ["""{"type":"status","result":"online"}""", """{"type":"other","result":"offline"}""", "{no"];
        foreach (var text in texts)
            service.Send(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);
        await app.Until(() => app.Log.Has("not understood"));
        Assert.True(button.Interactable);
        Assert.Equal("other", client.ReceiveInfo.type);
        service.AnswersHeartbeats = true;

        service.VisionOnline = false;
        await app.Until(() => !button.Interactable);
        service.VisionOnline = true;
        await app.Until(() => button.Interactable && !app.View.driving.robotBgImage.Shown);
        await service.StopAsync();
        await app.Until(() => !button.Interactable && app.View.driving.robotBgImage.Shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Both_sockets_come_back_after_the_perception_computer_or_the_whole_robot_was_away(bool wholeRobot)
    {
        await using var app = await AppHarness.LinkedAsync();
        var (status, navigation) = (app.Simulator.Status, app.Simulator.Navigation);
        var (client, button) = (app.Main.webSocketClient!, app.View.driving.videoPanel.turnToFirstVision);
        var away = wholeRobot ? app.Simulator.WholeRobot : app.Simulator.PerceptionComputer;
        status.VisionOnline = true;
        await app.Until(() => button.Interactable);
        if (wholeRobot)
        {
            // The waits have grown long by then, and the robot's return must cut them short.
            await app.Simulator.PerceptionComputer.StopAsync();
            await app.Pass(100);
        }

        await away.StopAsync();
        await app.Until(() => !client.IsConnected && !app.Main.webSocketProtoClient!.LNWebSocketState && !button.Interactable);
        await app.Pass(10);
        await away.StartAsync();
        if (wholeRobot)
            await app.Until(() => app.Link.MotionHostStatus == messageStatus.success);
        // For the whole robot, time is counted from the moment the link has an answer again;
        // otherwise from the start of the services.
        var (returned, heartbeats) = (app.Clock.GetUtcNow(), status.Received.Total);
        await app.Until(() => client.IsConnected && app.Main.webSocketProtoClient!.LNWebSocketState && button.Interactable);
        // After some 10 s away the waits have run through 1, 2 and 4 s to 8 s, so 20 s is ample
        // for the next attempt. The robot's return starts the waits afresh, so 3 s must do there
        // even after the long outage.
        Assert.InRange(app.Clock.GetUtcNow() - returned, TimeSpan.Zero, TimeSpan.FromSeconds(wholeRobot ? 3 : 20));
        await app.Until(() => status.Received.Total >= heartbeats + 3);
        Assert.Equal((1, 1), (status.Clients, navigation.Clients));
        // Two lines stand for two sockets: each logs its loss once and its return once, however
        // many attempts lay between.
        Assert.Equal(2, app.Log.Lines.Count(line => line.Contains("The connection dropped")));
        Assert.Equal(2, app.Log.Lines.Count(line => line.Contains("Connection restored after")));

        app.Press(app.View.driving.infoButton);
        app.Press(app.View.driving.infoBgImage.localNavigationSwitchButton);
        Assert.True(app.View.driving.localNavigationBgImage.Shown);
    }

    [Fact]
    public async Task A_service_that_stays_away_for_an_hour_is_still_tried_every_minute()
    {
        await using var app = await AppHarness.LinkedAsync();
        var (service, client) = (app.Simulator.Status, app.Main.webSocketClient!);
        await service.StopAsync();
        await app.Pass(3600);
        Assert.False(client.IsConnected);

        var before = Attempts(app);
        await app.Pass(600);
        // At one attempt a minute 600 s hold ten, and one more or less depends on where the window
        // begins.
        Assert.InRange(Attempts(app) - before, 9, 11);
        await service.StartAsync();
        var returned = app.Clock.GetUtcNow();
        await app.Until(() => client.IsConnected);
        // The longest wait is 60 s, so however long the service was away, the next attempt comes
        // within that time.
        Assert.InRange(app.Clock.GetUtcNow() - returned, TimeSpan.Zero, TimeSpan.FromSeconds(61));
        Assert.Equal(1, service.Clients);

    }

    [Fact]
    public async Task A_silent_service_is_left_and_tried_again_with_growing_waits_and_no_connection_is_left_behind()
    {
        await using var app = await AppHarness.LinkedAsync();
        var (service, client) = (app.Simulator.Status, app.Main.webSocketClient!);
        service.AnswersHeartbeats = false;
        // Nine seconds of silence are still under the limit of 10 s, so the connection must stand.
        await app.Pass(9);
        Assert.True(client.IsConnected);
        await app.Until(() => app.Log.Has("nothing heard for 10 s"));

        // Each attempt opens, hears nothing for 10 s and fails; the waits after the failures are 1, 2, 4, 8, 16, 32 s.
        var before = Attempts(app);
        await app.Pass(120);
        // Counted from the first failure, attempts start at about 1, 13, 27, 45, 71 and 113 s:
        // each lasts 10 s and is followed by the next wait. That makes six in 120 s, give or take
        // one.
        Assert.InRange(Attempts(app) - before, 5, 7);
        Assert.False(client.IsVisionOnline);

        service.AnswersHeartbeats = true;
        await app.Pass(40);
        await app.Until(() => client.IsConnected && app.Log.Has("Connection restored after"));
        await app.Pass(30);
        Assert.True(client.IsConnected);
        // The attempts that opened and then heard nothing are logged neither as a return nor as a
        // new loss, so one line of each remains for the whole outage.
        Assert.Equal(
            (1, 1), (Lines(app, "WebSocketClient  :  The connection"), Lines(app, "WebSocketClient  :  Connection restored after")));
        await app.Until(() => service.Clients == 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_service_that_takes_the_connection_and_never_answers_the_opening_is_tried_again_with_growing_waits(
        bool navigation)
    {
        await using var app = await AppHarness.LinkedAsync();
        SocketService service = navigation ? app.Simulator.Navigation : app.Simulator.Status;
        var tag = navigation ? "LOCALNAVIGATION: " : "WebSocketClient  :  ";
        Func<bool> isOpen = navigation
            ? () => app.Main.webSocketProtoClient!.LNWebSocketState
            : () => app.Main.webSocketClient!.IsConnected;
        // The setting matters only to new openings, so the restart below drops the open connection
        // and makes the client open another.
        service.AnswersOpenings = false;
        await service.StopAsync();
        await service.StartAsync();
        await app.Until(() => app.Log.Has($"{tag}Reconnect attempt 1 failed: no answer to the opening within 10 s"));

        // Each attempt waits 10 s for its answer; the waits after the failures are 2, 4, 8, 16 and 32 s.
        var before = Attempts(app, tag);
        await app.Pass(120);
        // Counted from the first failure, attempts start at about 2, 16, 34, 60 and 102 s, which
        // makes five in 120 s, give or take one.
        Assert.InRange(Attempts(app, tag) - before, 4, 6);
        // An attempt that is given up must also let go of its connection, so at most the one under
        // way is waiting at the service.
        Assert.InRange(service.Unanswered, 0, 1);
        Assert.False(isOpen());

        service.AnswersOpenings = true;
        await app.Until(() => isOpen() && service.Clients == 1 && service.Unanswered == 0
            && Lines(app, $"{tag}Connection restored after") == 1);
        Assert.Equal(1, Lines(app, $"{tag}The connection dropped"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task While_the_perception_computer_does_not_answer_the_driving_panel_says_so_and_how_control_comes_back(
        bool english, bool handheld)
    {
        await using var app = await AppHarness.LinkedAsync(
            new() { English = english, Screen = handheld ? ScreenSize.Handheld : new(1920, 1080) });
        var (driving, client) = (app.View.driving, app.Main.webSocketClient!);
        var notice = driving.perceptionLostNotice;
        await app.Pass(2);
        Assert.False(notice.IsActive);

        await app.Simulator.PerceptionComputer.StopAsync();
        await app.Until(() => notice.IsActive);
        app.Look("perception-lost");
        var plain = notice.text.Text;
        Assert.Contains(english ? "perception computer does not answer" : "感知主机无应答", plain);
        AssertClearOfControls(app, notice);

        // A replay that was running goes on without the app, and the sticks stay hidden.
        app.Simulator.Robot.Set(s => s with { ControlMode = NavOrJoy.NavControl });
        await app.Until(() => !driving.joyStickParent.IsActive && notice.text.Text != plain);
        // The advice on getting control back is added behind the plain text, and the notice
        // returns to the plain text once control is back with the sticks.
        Assert.StartsWith(plain, notice.text.Text);
        Assert.Contains(english ? "control-source button" : "控制源按钮", notice.text.Text);
        // Opening the info panel puts more buttons on the screen, and the longer text has to stay
        // clear of those as well. The second press closes the panel again.
        app.Press(driving.infoButton);
        app.Look("perception-lost-navigating");
        AssertClearOfControls(app, notice);
        app.Press(driving.infoButton);
        app.Press(driving.rmsButton);
        await app.Until(() => app.Robot.ControlMode == NavOrJoy.JoyControl && notice.text.Text == plain);

        // While the robot itself does not answer, the link's own notice says so.
        await app.Simulator.WholeRobot.StopAsync();
        await app.Until(() => app.View.toastLinkBreaked.IsActive && !notice.IsActive);
        await app.Simulator.WholeRobot.StartAsync();
        await app.Until(() => app.Link.MotionHostStatus == messageStatus.success && client.IsConnected && !notice.IsActive);
        // Fifteen seconds outlast the 10 s after which a silent connection is given up, so a
        // notice that came back late would be seen.
        await app.Pass(15);
        Assert.False(notice.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_perception_computer_that_does_not_answer_from_the_start_is_told_once_the_first_opening_fails(
        bool takesConnections)
    {
        var nowhere = Loopback.NextAddress();
        await using var app = await AppHarness.LinkedAsync(new()
        {
            Prepare = a =>
            {
                // Two ways of not answering: a service that takes the connection and stays mute,
                // or an address in the settings where no simulator was started. Both are set up in
                // Prepare, so that the very first opening meets them.
                if (takesConnections)
                    a.Simulator.Status.AnswersOpenings = false;
                else
                    File.WriteAllLines(a.Data["netip.txt"], File.ReadAllLines(a.Data["netip.txt"])
                        .Select(line => line.StartsWith("PerceptionHost:") ? $"PerceptionHost: {nowhere}" : line));
            },
        });
        var notice = app.View.driving.perceptionLostNotice;
        var linked = app.Clock.GetUtcNow();

        // At the latest when the first opening is given up, after 10 s.
        await app.Until(() => notice.IsActive);
        // The opening is given up after 10 s, and one second more is allowed for the notice to
        // appear.
        Assert.InRange(app.Clock.GetUtcNow() - linked, TimeSpan.Zero, TimeSpan.FromSeconds(11));
        Assert.Contains("perception computer does not answer", notice.text.Text);
        // With the changed address there is nothing that could begin to answer, so the return is
        // tried only with the mute service.
        if (!takesConnections)
            return;
        app.Simulator.Status.AnswersOpenings = true;
        await app.Until(() => app.Main.webSocketClient!.IsConnected && !notice.IsActive);
    }

    [Fact]
    public async Task A_connection_that_was_given_up_delivers_nothing_more()
    {
        await using var app = await AppHarness.LinkedAsync();
        var (service, client) = (app.Simulator.Status, app.Main.webSocketClient!);
        await app.Until(() => client.ReceiveInfo.result == "offline");

        client.TriggerReconnect("a test");
        // This goes into the connection just given up, and its result, which no other message
        // carries, must not turn up in the client.
        service.Send(Encoding.UTF8.GetBytes("""{"type":"status","action":"","result":"late"}"""));
        // The clock stands still, so the next connection waits while the old one ends.
        await app.UntilWithoutClock(() => service.Clients == 0);
        Assert.Equal("offline", client.ReceiveInfo.result);
        await app.Until(() => client.IsConnected && service.Clients == 1);
        Assert.Equal("offline", client.ReceiveInfo.result);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_client_that_is_maintained_reconnects(bool wholeStep)
    {
        await using var app = await AppHarness.StartAsync();
        var (service, client, losses) = (app.Simulator.Status, new WebSocketClient(app.Scene, app.Clock, app.Log.Log), 0);
        app.Log.Expect("status connection");
        client.OnConnectionLost += () => losses++;
        client.InitWebSocket($"ws://{app.Simulator.Address}:{StatusService.Port}");
        await app.Until(() => client.IsConnected);

        await service.StopAsync();
        await app.Until(() => losses == 1);
        await service.StartAsync();
        // The client is the test's own, so its upkeep is called here after each frame: either the
        // whole maintenance step or only its reconnecting part, and each must be enough to bring
        // the connection back.
        await Wait.Until(() => client.IsConnected, () =>
        {
            app.Tick(AppHarness.FrameTime);
            if (wholeStep)
                client.MaintainConnection(linkUp: true);
            else
                client.HandleReconnect();
        });
        // The test made this client itself and so closes it itself.
        client.Close();
    }

    [Fact]
    public void The_waits_between_attempts_grow_to_a_minute_and_start_again_from_a_second()
    {
        var (clock, waits) = (new FakeTimeProvider(), new List<double>());
        var policy = new ReconnectPolicy(clock);
        for (var attempt = 0; attempt < 9; attempt++)
        {
            // Counts the whole seconds until an attempt is due. Attempted then sets the next wait
            // to twice the last, except that 32 is followed by 60 and not by 64.
            var waited = 0;
            for (; !policy.IsDue; waited++)
                clock.Advance(TimeSpan.FromSeconds(1));
            waits.Add(waited);
            policy.Attempted();
        }
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60, 60], waits);

        // Half of a 60 s wait has passed when StartAgain drops the rest, yet nothing is due at
        // once: a full second has to go by first.
        clock.Advance(TimeSpan.FromSeconds(30));
        policy.StartAgain();
        Assert.False(policy.IsDue);
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(policy.IsDue);
    }

    [Theory]
    [InlineData(1, Backlog.MostMessages)]
    [InlineData(Backlog.MostBytes / 4, 4)]
    public void Waiting_messages_are_bounded_and_the_oldest_give_way(int size, int kept)
    {
        // Two messages more than the backlog holds. The first case reaches the limit on their
        // number with messages of one byte, the second the limit on bytes with four messages of a
        // quarter each.
        var (backlog, messages) = (new Backlog(), Enumerable.Range(0, kept + 2).Select(_ => new byte[size]).ToList());
        messages.ForEach(backlog.Add);

        // The messages all have the same content, but arrays compare by reference, so this proves
        // that the two oldest were dropped and the others kept in order.
        Assert.True(messages.Skip(2).SequenceEqual(backlog.TakeAll()));
        // Taking the messages empties the backlog, so none is delivered twice.
        Assert.Empty(backlog.TakeAll());
    }

    /// <summary>
    /// Counts attempts as they start. A failure is logged as "Reconnect attempt 1 failed", which
    /// holds the same words, so those lines are left out or an attempt would count twice.
    /// </summary>
    private static int Attempts(AppHarness app, string tag = "WebSocketClient  :  ") =>
        app.Log.Lines.Count(line => line.Contains($"{tag}Reconnect attempt") && !line.Contains("failed"));

    /// <summary>A notice takes no press, and must hide none of the controls.</summary>
    private static void AssertClearOfControls(AppHarness app, Node notice)
    {
        var covered = app.Scene.Root.Descendants().OfType<Button>()
            .Where(button => button.IsActive && button.Bounds.Overlaps(notice.Bounds));
        // Comparing descriptions instead of buttons makes a failure name the controls that are
        // covered.
        Assert.Empty(covered.Select(button => $"{button} {button.Label.Text}"));
        // The emergency stop is checked for reach as well, as something other than the notice
        // could lie over it.
        Assert.True(app.Scene.CanReach(app.View.driving.urgencyButton));
    }

    private static int Lines(AppHarness app, string text) => app.Log.Lines.Count(line => line.Contains(text));
}
