/*
 * Plays out the search for the pile, the walk onto it and the walk off it as timed steps. Each
 * call sets the in-between state at once and hands over a function that gives the outcome when the
 * time is up. These steps share one activity key, while stray search failures run under their own.
 * Faults that stall or flap are read when a step begins, those that decide its outcome when it
 * ends.
 */
using Rcentry;
using static Rcentry.ChargePositionState;
using static Rcentry.ChargeSwitchState;

namespace Pralix.Simulator;

public sealed partial class RobotModel
{
    private const double SearchSeconds = 2, EnterSeconds = 3, ExitSeconds = 2, FlapSeconds = 0.3, StraySeconds = 5;

    /// <summary>The first call searches for the pile; a second one, once it is found, walks onto it.</summary>
    public void Dock() => Set(s =>
    {
        if (!s.IsReady || s.Scene != SceneType.Walking || s.PileSearch == PositionFinding)
            return s;
        if (s is { PileSearch: PositionOnline, Docking: ExitSucceeded })
        {
            // A docking that stalls begins no step, so nothing moves the state on from
            // EnteringTile.
            if (s.Fails(RobotFaults.DockingFlaps))
                Repeat(Activity.Docking, FlapSeconds, Flap);
            else if (!s.Fails(RobotFaults.DockingStalls))
                Begin(Activity.Docking, EnterSeconds, EndEntering);
            return s with { Docking = EnteringTile };
        }
        // A search that fails says so by the search alone: the step onto the pile was never begun.
        Begin(Activity.Docking, SearchSeconds, s => s with
        {
            PileSearch = s.Fails(RobotFaults.PileNotFound) ? PositionFailed : PositionOnline,
        });
        // ExitSucceeded replaces an EnteringFailed left from an earlier try; otherwise the next
        // call would miss the check above and search again.
        return s with { PileSearch = PositionFinding, Docking = ExitSucceeded };
    });

    /// <summary>Leaves the pile, or calls off the search for it.</summary>
    public void Undock() => Set(s =>
    {
        if (s.Docking == ExitingTile)
            return s;
        if (!s.IsDocked && s.Docking != EnteringTile)
        {
            underWay.Remove(Activity.Docking);
            return s with { PileSearch = PositionOff };
        }
        if (s.Emergency || s.Drives != DriverEnableState.Enabled)
            return s;
        if (!s.Fails(RobotFaults.UndockingStalls))
        {
            // Success puts the scene back to Walking, without which Dock would do nothing; a
            // failure leaves the scene as it was.
            Begin(Activity.Docking, ExitSeconds, s => s.Fails(RobotFaults.Undocking)
                ? s with { Docking = ExitFailed, PileSearch = s.FailureSearch ?? s.PileSearch }
                : s with { Docking = ExitSucceeded, Scene = SceneType.Walking });
        }
        return s with { PileSearch = PositionOff, Docking = ExitingTile };
    });

    /// <summary>Has the search report a failure by itself every few seconds, and then none, whatever the robot does.</summary>
    public void FailSearchesBySelf() => Set(s =>
    {
        Repeat(Activity.StraySearch, StraySeconds, s => s.PileSearch switch
        {
            PositionOff or NullPositionState => s with { PileSearch = PositionFailed },
            PositionFailed => s with { PileSearch = PositionOff },
            _ => s,
        });
        return s;
    });

    /// <summary>
    /// The first fault that matches wins, so Docking hides PileLost. Only success moves the scene
    /// to Charge. A null FailureSearch keeps the search state.
    /// </summary>
    private static RobotState EndEntering(RobotState s) => s switch
    {
        _ when s.Fails(RobotFaults.Docking) => s with { Docking = EnteringFailed, PileSearch = s.FailureSearch ?? s.PileSearch },
        _ when s.Fails(RobotFaults.PileLost) => s with { PileSearch = PositionOff, Docking = EnteringFailed },
        _ when s.Fails(RobotFaults.DockingEndsOff) => s with { PileSearch = PositionOff, Docking = ExitSucceeded },
        _ => s with { PileSearch = PositionOff, Docking = EnterSucceeded, Scene = SceneType.Charge },
    };

    /// <summary>
    /// The first turn gives ExitSucceeded, the second EnteringTile again, and so on; the scene is
    /// never set to Charge.
    /// </summary>
    private static RobotState Flap(RobotState s) => s.Docking == EnteringTile
        ? s with { PileSearch = PositionOff, Docking = ExitSucceeded }
        : s with { PileSearch = PositionOnline, Docking = EnteringTile };

    /// <summary>
    /// Remove both cancels the pending step and tells whether there was one; without one the state
    /// comes back unchanged.
    /// </summary>
    private RobotState DockingHalted(RobotState s) => !underWay.Remove(Activity.Docking) ? s : s.Docking switch
    {
        EnteringTile => s with { Docking = EnteringFailed },
        ExitingTile => s with { Docking = ExitFailed },
        _ => s with { PileSearch = PositionOff },
    };
}
