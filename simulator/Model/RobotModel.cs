using Rcentry;

namespace Pralix.Simulator;

/// <summary>
/// The robot's behaviour. It has no thread or timer: whoever looks at it first brings it up to the present, so it
/// follows a manual clock exactly. Any thread may use it.
/// </summary>
public sealed partial class RobotModel(TimeProvider time)
{
    /// <summary>How long a drive or PTZ command holds when no further one follows.</summary>
    public static readonly TimeSpan CommandLifetime = TimeSpan.FromMilliseconds(500);

    private const double SecondsPerPercentUsed = 180, SecondsPerPercentCharged = 5;

    private readonly Lock gate = new();
    private readonly long started = time.GetTimestamp();
    private readonly Dictionary<Activity, (TimeSpan Due, Func<RobotState, RobotState> End)> underWay = [];
    private RobotState state = new();
    private TimeSpan now;
    private double batteryChange;

    /// <summary>Things that take time. Starting one replaces the one of its kind that is under way.</summary>
    private enum Activity
    {
        Drive,
        Enable,
        SceneSwitch,
        Demo,
        Docking,
        StopEnd,
        StraySearch,
        ControlSource,
        Calibration,
        EncoderReset,
        Uplink,
        Pan,
        Tilt,
        Zoom,
    }

    public RobotState State => Set(same => same);

    /// <summary>Scales how long enabling, scene switches, docking and the like take; at 0 they end at once.</summary>
    public double DurationScale { get; set; } = 1;

    public TimeSpan Uptime => time.GetElapsedTime(started);

    /// <summary>The texts of the errors that the robot has raised.</summary>
    public Recent<string> ErrorHistory { get; } = [];

    /// <summary>Changes the state in one step, as in <c>Set(s => s with { Battery = 5 })</c>, and returns the new one.</summary>
    public RobotState Set(Func<RobotState, RobotState> change)
    {
        lock (gate)
        {
            CatchUp();
            return state = change(state);
        }
    }

    public void RaiseError(string text) => Set(s => WithError(s, text));

    private RobotState WithError(RobotState s, string text)
    {
        ErrorHistory.Add(text);
        return s with { LatestError = text };
    }

    /// <summary>Only from inside <see cref="Set"/>.</summary>
    private void Begin(Activity activity, double seconds, Func<RobotState, RobotState> end) =>
        underWay[activity] = (now + TimeSpan.FromSeconds(seconds * DurationScale), end);

    /// <summary>Only from inside <see cref="Set"/>; at its own pace, which <see cref="DurationScale"/> leaves alone.</summary>
    private void Repeat(Activity activity, double seconds, Func<RobotState, RobotState> step)
    {
        underWay[activity] = (now + TimeSpan.FromSeconds(seconds), Again);

        RobotState Again(RobotState s)
        {
            Repeat(activity, seconds, step);
            return step(s);
        }
    }

    /// <summary>Applies a command that must be repeated to stay in force.</summary>
    private void Hold(Activity activity, Func<RobotState, RobotState> command, Func<RobotState, RobotState> lapse) => Set(s =>
    {
        underWay[activity] = (now + CommandLifetime, lapse);
        return command(s);
    });

    private void CatchUp()
    {
        var present = Uptime;
        while (underWay.Count > 0 && underWay.MinBy(entry => entry.Value.Due) is var (activity, (due, end)) && due <= present)
        {
            RunUntil(due);
            underWay.Remove(activity);
            state = end(state);
        }
        RunUntil(present);
    }

    private void RunUntil(TimeSpan moment)
    {
        if (moment <= now)
            return;
        var seconds = (moment - now).TotalSeconds;
        now = moment;

        if (state.IsDocked)
            batteryChange += seconds / SecondsPerPercentCharged;
        else if (state.Drives == DriverEnableState.Enabled)
            batteryChange -= seconds / SecondsPerPercentUsed;
        var steps = Math.Truncate(batteryChange);
        batteryChange -= steps;

        state = state with
        {
            Pose = state.Pose.After(seconds, state.Velocity, state.TargetHeight),
            Ptz = state.Ptz.After(seconds),
            Battery = Math.Clamp(state.Battery + (float)steps, 0, 100),
        };
    }
}
