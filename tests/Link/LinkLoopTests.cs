/*
 * Tests the repeating calls of GrpcClient: the status, error, joint, camera and uplink loops, and
 * the move loop that sends drive, height and speed. The clock is manual: Periods moves it 100 ms
 * at a time and waits until the tracked clients have no call in flight, so calls can be counted
 * exactly. StartDriving makes the robot report enabled drives, clears the record, opens the four
 * screen gates and starts the move loop. The gate tests then shut a gate or change the robot's
 * state through ShutStates, and check that no further motion call arrives.
 */
using Hpdentry;
using Pralix.Link;
using Rcentry;
using Pralix.Simulator;
using Robot.Middleware.Snmp;

namespace Pralix.Tests.Link;

public class LinkLoopTests : LinkRig
{
    private const string Status = "rcGetCommonStatus", Drive = "rcDirectionMovement";

    [Fact]
    public async Task Each_loop_keeps_its_period_however_often_it_is_started_and_ends_when_stopped()
    {
        // A client of its own drives, since the move loop needs a status that reports the drives enabled.
        await using var driver = SecondClient = NewClient(Simulator.Address);
        // Clears the record, so this poll does not add to the ten that are expected of Client.
        await ReportDrivesEnabled(driver);
        driver.IsFocus = driver.IsLinked = driver.IsEnabled = driver.IsDrivingShown = true;
        (Action Start, Action Stop, string Rpc, int PerSecond)[] loops =
        [
            (Client.StartGetStatus, Client.StopGetStatus, Status, 10),
            (Client.StartGetLastError, Client.StopGetLastError, "rcGetLatestError", 1),
            (Client.StartGetJointsActivePVQ, Client.StopGetJointsActivePVQ, "rcGetJointsPVQ", 10),
            (Client.StartGetJointsStatus, Client.StopGetJointsStatus, "rcGetJointsStatus", 10),
            (driver.StartSendMoveMessage, driver.StopSendMoveMessage, Drive, 10),
            (Client.StartControlHik, Client.StopControlHik, "hpdZoom", 10),
        ];
        Simulator.Robot.Set(s => s with { LatestError = "too hot" });
        // The combined delegate stops each loop before it has run and then starts it twice. A
        // second timer would double the counts below.
        foreach (var loop in loops)
            (loop.Stop + loop.Start + loop.Start)();
        // Starting alone publishes nothing: the first call waits until the clock has moved by a
        // period.
        Assert.Equal((messageStatus.normal, null), (Client.MotionHostStatus, Client.CommonStatusReply));

        await Periods(10);
        foreach (var loop in loops)
            loop.Stop();
        // Ten more periods after the stop must add nothing, so the counts below stay those of the
        // first second.
        await Periods(10);

        Assert.All(loops, loop => Assert.Equal(loop.PerSecond, Received.Count(loop.Rpc)));
        Assert.Equal("too hot", Client.LastErrorContent);
        Assert.Equal((18, 18), (Client.JointsActivePVQReply!.ActivePvq.Count, Client.JointsStatusReply!.State.Count));
        // A gRPC deadline would travel as this header. The limit on a silent call follows the
        // manual clock instead, as the test of the two seconds shows.
        Assert.DoesNotContain(Received.All, call => call.Headers.ContainsKey("grpc-timeout"));
    }

    [Fact]
    public async Task A_failed_poll_publishes_an_empty_reply_and_is_reported_once_until_it_clears()
    {
        Client.StartGetStatus();
        for (var outage = 1; outage <= 2; outage++)
        {
            Simulator.StateService.Recover();
            await Periods();
            Assert.Equal(messageStatus.success, Client.MotionHostStatus);
            Assert.Equal(SceneType.LieDown, Client.CommonStatusReply!.CurScene);

            Simulator.StateService.Fail();
            await Periods(3);
            // Protobuf messages compare by value, so this asks for an empty message in place of
            // the last good one, not for null.
            Assert.Equal((messageStatus.failure, new CommonStatusReply()), (Client.MotionHostStatus, Client.CommonStatusReply));
            // Three failed polls add one line, and the success between the outages arms the report
            // again: one line after the first outage, two after the second.
            Assert.Equal(outage, Log.Lines.Count(line => line.StartsWith("myexinGet")));
        }
    }

    [Fact]
    public async Task A_robot_out_of_reach_gets_one_short_warning_for_all_calls()
    {
        await Simulator.StateService.StopAsync();
        Client.StartGetStatus();
        await Periods(3);
        Client.StartGetJointsActivePVQ();
        await Periods(3);

        // Six periods and two loops give the general warning once. The joints call, started later,
        // adds one line of its own although it fails in each of its three periods.
        var reason = $"Connection refused ({Simulator.Address}:48054)";
        Assert.Single(Log.Lines, $"The robot cannot be reached: {reason}");
        Assert.Single(Log.Lines, $"muex in rcGetJointsPVQ: {reason}");
    }

    [Fact]
    public async Task A_silent_robot_shows_as_a_lost_link_after_two_seconds()
    {
        Client.StartGetStatus();
        await Periods();
        Simulator.StateService.FallSilent();
        // Periods would hang here, because the unanswered call ends only when the clock moves on.
        // So the clock is moved by hand, and the wait is for the call to reach the robot.
        Advance(100);
        await Wait.Until(() => Received.Count(Status) == 2);

        // Counted from the second poll, 1999 ms leave the link up and 2000 ms end it. A single
        // call in flight after 19 further periods shows that polls do not overlap.
        Advance(1999);
        Assert.Equal((messageStatus.success, 1), (Client.MotionHostStatus, Client.CallsInFlight));
        Advance(1);
        await Answered();
        Assert.Equal(messageStatus.failure, Client.MotionHostStatus);
        // The robot's side must see the call closed as well, or silent polls would pile up there.
        await Wait.Until(() => Simulator.StateService.OpenCalls == 0);

        Simulator.StateService.Recover();
        await Periods();
        Assert.Equal(messageStatus.success, Client.MotionHostStatus);
    }

    [Fact]
    public async Task The_first_poll_after_a_long_outage_succeeds()
    {
        Client.StartGetStatus();
        await Periods();
        await Simulator.StateService.StopAsync();
        // Thirty periods are 3 s of refused connections. A gRPC channel backs off between
        // attempts, and such a pause must not fail the first poll after the restart.
        await Periods(30);
        Assert.Equal(messageStatus.failure, Client.MotionHostStatus);

        await Simulator.StateService.StartAsync();
        await Periods();
        Assert.Equal(messageStatus.success, Client.MotionHostStatus);
    }

    [Fact]
    public async Task A_client_without_a_usable_host_has_a_lost_link_and_leaves_another_client_alone()
    {
        await using var other = NewClient("no such: host");
        other.StartGetStatus();
        Client.StartGetStatus();

        await Periods();
        // Answered tracks only Client and SecondClient, so the failure of this other client needs
        // a wait of its own.
        await Wait.Until(() => other.MotionHostStatus == messageStatus.failure);
        other.StopGetStatus();
        await Periods();

        Assert.Equal((messageStatus.success, 2), (Client.MotionHostStatus, Received.Count(Status)));
    }

    [Fact]
    public async Task A_move_step_sends_drive_height_and_speed_in_turn_also_when_the_drive_fails()
    {
        await StartDriving();
        // The gate opens on controls at rest.
        await Periods();
        Received.Clear();
        // The failing drive call must not keep height and speed from following it. The fractions
        // 0.4 and 0.8 go out as whole percents, 40 and 80.
        Simulator.CommandService.Fail(rpcs: Drive);
        Client.SetSpeed(0.5, -0.25, 1234, 0.75);
        (Client.heightPercent, Client.limitSpeedPercent) = (0.4f, 0.8f);

        await Periods();

        Assert.Equal(
            [
                new MoveDirectionRequest
                {
                    Twist = new() { Linear = new() { X = 0.5, Y = -0.25 }, Angular = new() { Z = 0.75 } },
                    TimeMillis = 1234,
                    From = NavOrJoy.JoyControl,
                },
                new HightPercentRequest { Percent = 40, From = NavOrJoy.JoyControl },
                new SpeedPercentRequest { Percent = 80, From = NavOrJoy.JoyControl },
            ],
            Received.All.Select(call => call.Request));
    }

    [Fact]
    public async Task Any_closed_gate_holds_back_all_three_calls()
    {
        // Each entry takes true for open, so the two pause flags are inverted. Either flag holds
        // back all three calls, whatever its name says.
        Action<bool>[] gates =
        [
            open => Client.IsFocus = open, open => Client.IsLinked = open, open => Client.IsEnabled = open,
            open => Client.IsDrivingShown = open,
            open => Client.PauseSendMoveMessage = !open, open => Client.PauseSendHeightSpeedPercentMessage = !open,
        ];
        await StartDriving();
        foreach (var gate in gates)
        {
            gate(false);
            await Periods();
            Assert.Empty(Received.All);
            // The next gate shuts before the clock moves, so nothing goes out in between. Only the
            // final period, with all six open, sends its three calls.
            gate(true);
        }
        await Periods();
        Assert.Equal(3, Received.All.Count);
    }

    /// <summary>
    /// Must stay a computed property: static initialisers run in text order, so an initialiser here
    /// would find ShutStates still null. The theory receives only names, and the test looks up the
    /// action.
    /// </summary>
    public static TheoryData<string> ShutByRobot => new(ShutStates.Keys);

    /// <summary>
    /// Every state that the robot can report and in which the joystick must not move it, drives enabled all the same:
    /// its own stop, another control source or none, a step onto or off the pile under way or done, a field left out.
    /// </summary>
    private static readonly Dictionary<string, Action<RobotSimulator>> ShutStates = new()
    {
        ["drives enabling"] = Robot(s => s with { Drives = DriverEnableState.Enabling }),
        ["drives enable failed"] = Robot(s => s with { Drives = DriverEnableState.EnableFailed }),
        ["drives unknown"] = Robot(s => s with { Drives = DriverEnableState.Unknow }),
        ["drives disabled"] = Robot(s => s with { Drives = DriverEnableState.Disabled }),
        ["drives of no name"] = Robot(s => s with { Drives = (DriverEnableState)9 }),
        ["its own emergency stop"] = Robot(s => s with { Emergency = true }),
        ["UWB following"] = Robot(s => s with { ControlMode = NavOrJoy.UwbControl }),
        ["navigation in control"] = Robot(s => s with { ControlMode = NavOrJoy.NavControl }),
        ["no control source"] = Robot(s => s with { ControlMode = NavOrJoy.NallControl }),
        ["a control source of no name"] = Robot(s => s with { ControlMode = (NavOrJoy)7 }),
        ["stepping onto the pile, search off"] = Docking(ChargePositionState.PositionOff, ChargeSwitchState.EnteringTile),
        ["stepping onto the pile, finding"] = Docking(ChargePositionState.PositionFinding, ChargeSwitchState.EnteringTile),
        ["stepping onto the pile, no search"] = Docking(ChargePositionState.NullPositionState, ChargeSwitchState.EnteringTile),
        ["stepping onto the pile, online"] = Docking(ChargePositionState.PositionOnline, ChargeSwitchState.EnteringTile),
        ["stepping off the pile"] = Docking(ChargePositionState.PositionOff, ChargeSwitchState.ExitingTile),
        ["docked"] = Docking(ChargePositionState.PositionOff, ChargeSwitchState.EnterSucceeded),
        ["docked after a failed exit"] = Docking(ChargePositionState.PositionOff, ChargeSwitchState.ExitFailed),
        ["a docking step of no name"] = Docking(ChargePositionState.PositionOff, (ChargeSwitchState)8),
        ["no charging field"] = simulator => simulator.StateService.Rewrite<CommonStatusReply>(r => r.ChargeStatus = null),
        ["no answer"] = simulator => simulator.StateService.Fail(),
    };

    [Theory]
    [MemberData(nameof(ShutByRobot))]
    public async Task Drive_height_and_speed_go_out_only_while_the_latest_status_allows_motion(string state)
    {
        await StartDriving();
        Client.StartGetStatus();
        await Periods(2);
        // Without this check, a loop that had never sent anything would pass the test.
        Assert.True(Received.Count(Drive) > 0);

        ShutStates[state](Simulator);
        // In the first period the status and the move step may come in either order.
        await Periods(2);
        // Status polls are left out because they go on while the gate is shut.
        var sent = Received.All.Count(call => call.Rpc != Status);
        await Periods(5);
        Assert.True(
            sent == Received.All.Count(call => call.Rpc != Status), $"Motion commands went out while the robot reported {state}.");

        // Each kind of case needs its own undoing: Recover for the failed service, the null
        // rewrite for the missing charging field, and Set for the robot's own state.
        Simulator.StateService.Recover();
        Simulator.StateService.Rewrite<CommonStatusReply>(null);
        Simulator.Robot.Set(s => s with
        {
            Drives = DriverEnableState.Enabled,
            Emergency = false,
            ControlMode = NavOrJoy.JoyControl,
            PileSearch = ChargePositionState.PositionOff,
            Docking = ChargeSwitchState.ExitSucceeded,
        });
        await Periods(2);
        sent = Received.Count(Drive);
        await Periods(3);
        // No speed was ever set, so the controls count as at rest and the gate reopens by itself.
        // One drive call per period then gives three.
        Assert.Equal(sent + 3, Received.Count(Drive));
    }

    /// <summary>
    /// The docking step decides here, not the pile search: PositionOnline passes with
    /// ExitSucceeded, while ShutStates lists it as shut with EnteringTile. A failed entry leaves
    /// the robot free to drive, a failed exit does not.
    /// </summary>
    [Theory]
    [InlineData(ChargePositionState.PositionOff, ChargeSwitchState.ExitSucceeded)]
    [InlineData(ChargePositionState.PositionOff, ChargeSwitchState.NullChargeSwitchState)]
    [InlineData(ChargePositionState.PositionFinding, ChargeSwitchState.ExitSucceeded)]
    [InlineData(ChargePositionState.PositionOnline, ChargeSwitchState.ExitSucceeded)]
    [InlineData(ChargePositionState.PositionOff, ChargeSwitchState.EnteringFailed)]
    public void A_robot_beside_its_pile_may_be_driven(ChargePositionState search, ChargeSwitchState step)
    {
        var status = new CommonStatusReply
        {
            DriverEnableState = DriverEnableState.Enabled,
            JoyMode = NavOrJoy.JoyControl,
            ChargeStatus = new() { PositionState = search, ChargeSwitchState = step },
        };
        Assert.True(GrpcClient.AllowsMotion(status));
        // The copy differs only in Emergency, so that flag alone must turn the answer.
        Assert.False(GrpcClient.AllowsMotion(new(status) { Emergency = true }));
    }

    /// <summary>
    /// A speed still requested when the gate reopens must not set the robot moving. AwaitsRest
    /// stays true until the controls have been at rest, which takes both a zero request through
    /// SetSpeed and InputsAtRest.
    /// </summary>
    [Theory]
    [InlineData("its own emergency stop", false)]
    [InlineData("its own emergency stop", true)]
    [InlineData("navigation in control", false)]
    [InlineData("drives disabled", true)]
    [InlineData("focus", false)]
    [InlineData("screen", false)]
    public async Task Once_shut_the_gate_opens_only_after_the_controls_have_been_at_rest(string shutBy, bool heldByScreen)
    {
        await StartDriving();
        Client.StartGetStatus();
        await Periods(2);
        Client.SetSpeed(1, 0, 0, 0);
        await Periods(2);
        Assert.Equal(1, Received.Last<MoveDirectionRequest>(Drive)!.Twist.Linear.X);

        Shut(shutBy);
        // Ended again at once: a shut gate holds however short it lasted.
        await Periods(1);
        // Together with the next line this undoes every cause used in the cases, so only the
        // missing rest can still hold the calls back.
        Client.IsFocus = Client.IsDrivingShown = true;
        Simulator.Robot.Set(s => s with { Drives = DriverEnableState.Enabled, Emergency = false, ControlMode = NavOrJoy.JoyControl });
        await Periods(2);
        var sent = Received.All.Count(call => call.Rpc != Status);
        await Periods(5);
        Assert.Equal(sent, Received.All.Count(call => call.Rpc != Status));
        Assert.True(Client.AwaitsRest);

        // The request at rest, while a control that it does not carry is still held, opens nothing either.
        Client.SetSpeed(0, 0, 0, 0);
        Client.InputsAtRest = !heldByScreen;
        await Periods(3);
        // One comparison covers both cases: with a control still held the count must stand still,
        // and with it released the count must have grown.
        Assert.Equal(heldByScreen, sent == Received.All.Count(call => call.Rpc != Status));
        Client.InputsAtRest = true;
        await Periods(2);
        Assert.False(Client.AwaitsRest);
        Assert.Equal(0, Received.Last<MoveDirectionRequest>(Drive)!.Twist.Linear.X);

        Client.SetSpeed(1, 0, 0, 0);
        await Periods(2);
        Assert.Equal(1, Received.Last<MoveDirectionRequest>(Drive)!.Twist.Linear.X);
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("screen")]
    [InlineData("its own emergency stop")]
    public async Task Height_and_speed_each_ask_the_gate_as_they_are_sent(string shutBy)
    {
        await StartDriving();
        Client.StartGetStatus();
        await Periods(2);
        // A slow robot, which answers each call 1.5 s after it came.
        Simulator.CommandService.AnswerDelay = TimeSpan.FromSeconds(1.5);
        // Periods would wait for an answer that needs 1.5 s of clock time, so the clock is moved
        // directly. The step is then held at its drive call, with height and speed still to come.
        Advance(100);
        await Wait.Until(() => Simulator.CommandService.OpenCalls == 1);
        var (heights, speeds) = (Received.Count("rcBodyHighAdjust"), Received.Count("rcSpeedAdjust"));

        Shut(shutBy);
        // The emergency stop takes effect only once a poll has brought it. Only the command
        // service is slowed, so the status can arrive while the drive call is still open. The
        // screen's gates are flags of the client and need no such wait.
        if (shutBy == "its own emergency stop")
            await Wait.Until(() => Client.LiveStatus is { Emergency: true }, () => Advance(100));
        await Wait.Until(() => Received.Count(Drive) > 0 && Simulator.CommandService.OpenCalls == 0, () => Advance(100));
        Simulator.CommandService.AnswerDelay = TimeSpan.Zero;
        // Later steps get quick answers again, yet the shut gate must keep both counts where they
        // were.
        await Periods(3);

        Assert.Equal((heights, speeds), (Received.Count("rcBodyHighAdjust"), Received.Count("rcSpeedAdjust")));
    }

    /// <summary>By a gate of the screen's, or by a state of the robot's.</summary>
    private void Shut(string by)
    {
        // A name other than these two must be a key of ShutStates, or the lookup throws.
        if (by == "focus")
            Client.IsFocus = false;
        else if (by == "screen")
            Client.IsDrivingShown = false;
        else
            ShutStates[by](Simulator);
    }

    private static Action<RobotSimulator> Robot(Func<RobotState, RobotState> change) => simulator => simulator.Robot.Set(change);

    /// <summary>
    /// Leaves drives, emergency stop and control source as they were, so the docking state alone
    /// has to shut the gate.
    /// </summary>
    private static Action<RobotSimulator> Docking(ChargePositionState search, ChargeSwitchState step) =>
        Robot(s => s with { PileSearch = search, Docking = step });

    [Fact]
    public async Task Fractions_round_to_even_and_one_that_cannot_be_sent_skips_only_its_own_call()
    {
        // In percent, 12.5 becomes 12 and 37.5 becomes 38, the even neighbour; 28.5 becomes 28 and
        // 13.5 becomes 14. NaN and infinity have no whole percent, and the sixth value, 2147483648
        // in float arithmetic, is one above the int range. Skipping these three leaves five
        // requests of eight.
        float[] heights = [0.125f, 0.375f, float.NaN, 0.285f, float.PositiveInfinity, 21474836.48f, 0.135f, 1];
        await StartDriving();
        foreach (var height in heights)
        {
            Client.heightPercent = height;
            await Periods();
        }

        Assert.Equal([12, 38, 28, 14, 100], Received.Requests<HightPercentRequest>("rcBodyHighAdjust").Select(r => r.Percent));
        // The steps with a skipped height still send their drive and speed calls, so both counts
        // reach eight.
        Assert.Equal((heights.Length, heights.Length), (Received.Count(Drive), Received.Count("rcSpeedAdjust")));
        Assert.True(Log.Has("heightPercent is NaN"));
    }

    /// <summary>
    /// The writer gives all four arguments the same number: n = 11 makes each of them 33, and a
    /// multiple of 8 makes them 0, which is the rest that opens the gate.
    /// </summary>
    [Fact]
    public async Task A_drive_request_never_mixes_two_sets_of_values()
    {
        using var done = new CancellationTokenSource();
        // LongRunning asks for a thread of its own, since this loop spins until cancelled and
        // would otherwise occupy a pool thread.
        var writer = Task.Factory.StartNew(
            () =>
            {
                // At rest now and then, which the gate opens on.
                for (var n = 0; !done.IsCancellationRequested; n++)
                    Client.SetSpeed(n % 8 * n, n % 8 * n, n % 8 * n, n % 8 * n);
            },
            TaskCreationOptions.LongRunning);
        await StartDriving();

        await Periods(50);
        await done.CancelAsync();
        await writer;

        // Enough to have met the writer mid-way, and few enough for a loaded machine.
        Assert.True(Received.Count(Drive) >= 10);
        // More than one value in the set would mean that a request took its fields from two calls
        // of SetSpeed.
        Assert.All(
            Received.Requests<MoveDirectionRequest>(Drive),
            r => Assert.Single(new HashSet<double> { r.TimeMillis, r.Twist.Linear.X, r.Twist.Linear.Y, r.Twist.Angular.Z }));
    }

    [Fact]
    public async Task The_camera_loop_needs_no_gate_and_holds_the_head_still_until_told_otherwise()
    {
        // No screen gate is opened and no status is read before this start, yet the loop must
        // send.
        Client.StartControlHik();
        await Periods();
        (Client.PanDirection, Client.ZoomDirection) = (Direction.Nega, Direction.Posi);
        await Periods();

        // Each period sends pan, tilt and zoom in this order. Tilt is never set, so it goes on
        // sending Stop beside the two that changed.
        Assert.Equal(
            ["hpdPan Stop", "hpdTilt Stop", "hpdZoom Stop", "hpdPan Nega", "hpdTilt Stop", "hpdZoom Posi"],
            Received.All.Select(call => $"{call.Rpc} {((MoveRequest)call.Request!).Direction}"));
    }

    [Fact]
    public async Task The_uplink_poll_outlives_a_failure_and_no_password_is_logged()
    {
        Simulator.Robot.DurationScale = 0;
        Simulator.MiddlewareService.Fail(rpcs: "GetWifiStatus");
        Client.getRobotConnectWifiStatus();
        _ = Client.setRobotConnectWifi(Router, WifiType.Wifi5G, "workshop", "hunter2-secret");
        await Periods(5);
        Assert.Null(Client.WifiStatusResponseReply);
        Assert.True(Log.Has("GetWifiStatus failed"));

        Simulator.MiddlewareService.Recover();
        await Periods(5);

        Assert.Equal("workshop", Client.WifiStatusResponseReply!.Wifi5GName);
        // Ten periods bring two requests: the first met the failure, the second came after the
        // recovery and brought the name. Both carry the router address from the settings.
        Assert.Equal([Router, Router], Received.Requests<SnmpRequest>("GetWifiStatus").Select(request => request.IpAddress));
        Assert.True(Log.Has("workshop"));
        // Only the start of the password is searched for, so a shortened copy in the log would
        // fail the test too.
        Assert.False(Log.Has("hunter2"));
    }
}
