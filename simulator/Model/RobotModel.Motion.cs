/*
 * Turns commands for enabling, posture, stopping, control and driving into changes of RobotState.
 * They run inside Set, which holds the lock and first brings the model up to the present. What
 * takes time reports an in-between state at once and leaves an end function in underWay; CatchUp
 * later hands that function the state of its own moment, so Enable and SwitchScene judge success
 * when the time is up. A stop or a switch-off goes through Halted, which withdraws pending enable,
 * scene and demo ends before they can fire.
 */
using Rcentry;

namespace Pralix.Simulator;

public sealed partial class RobotModel
{
    private const double EnableSeconds = 0.6, SceneSwitchSeconds = 1.2, DemoSeconds = 3;

    public void Enable(bool on) => Set(s =>
    {
        if (!on)
            return Halted(s) with { Drives = DriverEnableState.Disabled, Scene = s.IsDocked ? s.Scene : SceneType.LieDown };
        if (s.Drives == DriverEnableState.Enabled)
            return s;
        if (s.Fails(RobotFaults.EnableStalls))
            return s with { Drives = DriverEnableState.Enabling };
        // This s is the state when the time is up: enabling begun during an emergency still
        // succeeds if Resume comes before then.
        Begin(Activity.Enable, EnableSeconds, s => s switch
        {
            { Emergency: true } => Refused(s, "The Error index value beyond the max limit."),
            _ when s.Fails(RobotFaults.Enable) => Refused(s, "The driver's position is beyond the limit."),
            _ => s with { Drives = DriverEnableState.Enabled },
        });
        return s with { Drives = DriverEnableState.Enabling };

        RobotState Refused(RobotState s, string error) => WithError(s, error) with { Drives = DriverEnableState.EnableFailed };
    });

    public void SwitchScene(SceneType scene) => Set(s =>
    {
        if (s.Fails(RobotFaults.SceneStalls))
        {
            // Drops an earlier switch, whose end would otherwise still fire and finish the one
            // that has to stall.
            underWay.Remove(Activity.SceneSwitch);
            return s with { SceneSwitch = SceneSwitchState.Switching };
        }
        var taken = !s.Fails(RobotFaults.WrongScene) ? scene
            : scene == SceneType.Walking ? SceneType.Stairs
            : SceneType.Walking;
        // The checks look at the scene asked for, not at the one taken, and a failure leaves Scene
        // as it was.
        Begin(Activity.SceneSwitch, SceneSwitchSeconds, s =>
            s is { Drives: DriverEnableState.Enabled, Emergency: false, IsDocked: false, IsAtPile: false }
            && scene is not (SceneType.NullScene or SceneType.Charge) && Enum.IsDefined(scene)
            && !s.Fails(RobotFaults.SceneSwitch)
                ? s with { Scene = taken, SceneSwitch = SceneSwitchState.Succeeded }
                : s with { SceneSwitch = SceneSwitchState.Failed });
        return s with { SceneSwitch = SceneSwitchState.Switching };
    });

    /// <summary>The robot freezes as it stands, with its drives on, and gives up whatever it was doing.</summary>
    public void EmergencyStop() => Set(s =>
    {
        if (s.Fails(RobotFaults.Stop))
            return s;
        // With both faults set the shorter time wins. DurationScale applies: at 0.5, the 3 s
        // become 1.5 s.
        if (s.Fails(RobotFaults.StopEndsLater) || s.Fails(RobotFaults.StopEndsAtOnce))
            Begin(Activity.StopEnd, s.Fails(RobotFaults.StopEndsAtOnce) ? 0.12 : 3, s => s with { Emergency = false });
        return Halted(s) with { Emergency = true };
    });

    /// <summary>Follows a hand-over of the control, and may take it back by itself.</summary>
    public void HandOver(NavOrJoy to) => Set(s =>
    {
        if (s.Fails(RobotFaults.HandOver))
            return s;
        underWay.Remove(Activity.ControlSource);
        if (s.Fails(RobotFaults.HandOverUndone) && to != NavOrJoy.JoyControl)
            Begin(Activity.ControlSource, 1, s => s with { ControlMode = NavOrJoy.JoyControl, DriveCommand = default });
        if (s.Fails(RobotFaults.SourceFlaps))
        {
            // Takes the same slot as the take-back above, so it replaces it. Repeat ignores
            // DurationScale; a period of 0 would keep CatchUp looping for ever.
            Repeat(Activity.ControlSource, 0.3, s => s with
            {
                ControlMode = s.ControlMode == NavOrJoy.NavControl ? NavOrJoy.JoyControl : NavOrJoy.NavControl,
                DriveCommand = default,
            });
        }
        return s with { ControlMode = to, DriveCommand = default };
    });

    /// <summary>
    /// Drive stores commands during a stop too, so without the reset the robot could set off on
    /// release.
    /// </summary>
    public void Resume() => Set(s =>
        s.Emergency && !s.Fails(RobotFaults.Release) ? s with { Emergency = false, DriveCommand = default } : s);

    /// <summary>While navigation has control, only its own commands count.</summary>
    public void Drive(Twist command, NavOrJoy from = NavOrJoy.JoyControl)
    {
        if ((State.ControlMode == NavOrJoy.NavControl) != (from == NavOrJoy.NavControl))
            return;
        // NaN and infinities become 0, as Clamp would let NaN through; 1.7 becomes 1.
        var limited = new Twist(Limited(command.Forward), Limited(command.Left), Limited(command.Turn));
        Hold(Activity.Drive, s => s with { DriveCommand = limited }, s => s with { DriveCommand = default });

        static double Limited(double value) => double.IsFinite(value) ? Math.Clamp(value, -1, 1) : 0;
    }

    public void ShowDemoPose(int pose) => Set(s =>
    {
        // IsReady is false while a pose is shown, so a second one is ignored until the first ends.
        if (!s.IsReady || s.Scene != SceneType.Walking)
            return s;
        Begin(Activity.Demo, DemoSeconds, s => s with { DemoPose = 0 });
        return s with { DemoPose = pose };
    });

    private RobotState Halted(RobotState s)
    {
        underWay.Remove(Activity.Demo);
        // Only enabling still pending falls back to Disabled; drives already enabled stay on.
        if (underWay.Remove(Activity.Enable))
            s = s with { Drives = DriverEnableState.Disabled };
        // A stalled switch has no entry in underWay, only its Switching state, hence the second
        // test.
        if (underWay.Remove(Activity.SceneSwitch) || s.SceneSwitch == SceneSwitchState.Switching)
            s = s with { SceneSwitch = SceneSwitchState.Failed };
        return DockingHalted(s) with { DriveCommand = default, DemoPose = 0 };
    }
}
