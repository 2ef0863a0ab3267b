/*
 * Tests the simulated robot's state machine on a fake clock, with no sockets and no real waiting.
 * A test puts the model into a starting state with Set or plain commands, gives a command, and
 * compares State before and after the clock moves. Time stands still except in After, so an
 * assertion straight after a command sees the transition under way. xUnit builds the class anew
 * for each test case, so no clock or robot is shared.
 */
using Microsoft.Extensions.Time.Testing;
using Pralix.Simulator;
using Rcentry;
using static Rcentry.ChargePositionState;
using static Rcentry.ChargeSwitchState;

namespace Pralix.Tests.Simulator;

public sealed class RobotModelTests
{
    private readonly FakeTimeProvider clock = new();
    private readonly RobotModel robot;

    public RobotModelTests() => robot = new RobotModel(clock);

    [Fact]
    public void It_stands_up_only_with_its_drives_on_and_that_takes_time()
    {
        robot.SwitchScene(SceneType.Walking);
        // Tuple parts are evaluated left to right: After(5) moves the clock before robot.State is
        // read for the second part.
        Assert.Equal((SceneType.LieDown, SceneSwitchState.Failed), (After(5).Scene, robot.State.SceneSwitch));

        robot.Enable(true);
        Assert.Equal(DriverEnableState.Enabling, robot.State.Drives);
        Assert.Equal(DriverEnableState.Enabled, After(5).Drives);

        robot.SwitchScene(SceneType.Walking);
        Assert.Equal((SceneType.LieDown, SceneSwitchState.Switching), (robot.State.Scene, robot.State.SceneSwitch));
        Assert.Equal((SceneType.Walking, 0.4), (After(5).Scene, robot.State.Pose.Height));
    }

    [Fact]
    public void It_walks_where_it_faces_and_stands_still_when_the_commands_cease()
    {
        // Facing π/2, forward motion goes along Y, and X stays at zero but for rounding.
        robot.Set(s => s.Walking() with { SpeedLimit = 0.5, Pose = new(0, 0, Math.PI / 2, 0.4) });
        robot.Drive(new Twist(Forward: 1, Left: 0, Turn: 0));
        Assert.Equal(1, After(0.1).Velocity.Speed);

        var end = After(60);
        Assert.Equal(default, end.Velocity);
        Assert.Equal(0, end.Pose.X, 1e-9);
        // The single command gives speed 1 until it expires, so the distance equals its lifetime
        // in seconds, though 60.1 s have passed.
        Assert.Equal(RobotModel.CommandLifetime.TotalSeconds, end.Pose.Y, 1e-9);
    }

    [Fact]
    public void A_stop_holds_against_drive_commands_and_none_of_them_survives_it()
    {
        var start = robot.Set(s => s.Walking()).Pose;
        robot.EmergencyStop();
        robot.Drive(new Twist(1, 1, 1));
        After(0.1);
        robot.Resume();
        // An unchanged pose after Resume shows that the command sent during the stop was dropped,
        // not put off.
        Assert.Equal(start, After(0.1).Pose);
    }

    [Fact]
    public void It_finds_the_pile_docks_charges_and_leaves()
    {
        var battery = robot.Set(s => s.Walking()).Battery;
        // The first Dock just finds the pile; it takes a second one to enter it.
        Step(robot.Dock, (PositionFinding, ExitSucceeded), (PositionOnline, ExitSucceeded));
        Step(robot.Dock, (PositionOnline, EnteringTile), (PositionOff, EnterSucceeded));
        Assert.True(After(30).Battery > battery);
        Step(robot.Undock, (PositionOff, ExitingTile), (PositionOff, ExitSucceeded));
        Assert.True(robot.State.IsReady);

        void Step(Action command, (ChargePositionState, ChargeSwitchState) during, (ChargePositionState, ChargeSwitchState) end)
        {
            command();
            Assert.Equal(during, (robot.State.PileSearch, robot.State.Docking));
            Assert.Equal(end, (After(5).PileSearch, robot.State.Docking));
        }
    }

    [Theory]
    [InlineData(RobotFaults.PileNotFound, 1, PositionFailed, ExitSucceeded)]
    [InlineData(RobotFaults.Docking, 2, PositionOnline, EnteringFailed)]
    [InlineData(RobotFaults.PileLost, 2, PositionOff, EnteringFailed)]
    [InlineData(RobotFaults.Undocking, 3, PositionOff, ExitFailed)]
    public void Each_step_of_docking_can_fail(RobotFaults fault, int steps, ChargePositionState search, ChargeSwitchState docking)
    {
        robot.Set(s => s.Walking() with { Faults = fault });
        // Runs the sequence up to the command that the fault spoils: Undocking needs 3, as both
        // Docks must succeed first.
        foreach (var command in new[] { robot.Dock, robot.Dock, robot.Undock }.Take(steps))
        {
            command();
            After(5);
        }
        Assert.Equal((search, docking), (robot.State.PileSearch, robot.State.Docking));
    }

    [Fact]
    public void An_encoder_reset_clears_the_chosen_joints_and_then_withdraws_its_result()
    {
        robot.Set(s => s with { JointErrors = 0b101 });
        robot.ResetEncoders(0b001);
        // Mask 0b001 clears the lowest bit of 0b101 and leaves 0b100.
        Assert.Equal((EncoderReset.Succeeded, 0b100), (After(3).EncoderReset, robot.State.JointErrors));
        Assert.Equal(EncoderReset.Idle, After(3).EncoderReset);
    }

    private RobotState After(double seconds)
    {
        clock.Advance(TimeSpan.FromSeconds(seconds));
        return robot.State;
    }
}
