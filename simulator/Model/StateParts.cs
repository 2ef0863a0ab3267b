namespace Pralix.Simulator;

[Flags]
public enum RobotFaults
{
    None = 0,
    Enable = 1,
    SceneSwitch = 2,
    PileNotFound = 4,
    Docking = 8,
    Undocking = 16,
    Calibration = 32,
    EncoderReset = 64,
    Uplink = 128,

    /// <summary>The pile is lost while stepping onto it: the search reports off, the step failed.</summary>
    PileLost = 256,

    /// <summary>A hand-over of the control is answered and not followed.</summary>
    HandOver = 512,

    /// <summary>Enabling never ends: the drives stay reported as enabling.</summary>
    EnableStalls = 1024,

    /// <summary>The stop is answered and not taken.</summary>
    Stop = 2048,

    /// <summary>The release is answered and not taken: the robot goes on reporting the stop.</summary>
    Release = 4096,

    /// <summary>The robot ends its own stop 3 s after it takes it, as its own button or remote would.</summary>
    StopEndsLater = 8192,

    /// <summary>The robot ends its own stop 0.12 s after it takes it: sooner than two polls apart.</summary>
    StopEndsAtOnce = 16384,

    /// <summary>The step onto the pile ends off it, with no failure: the search reports off, the step exit_succeeded.</summary>
    DockingEndsOff = 32768,

    /// <summary>The step onto the pile flaps between under way and ended off the pile every 0.3 s.</summary>
    DockingFlaps = 65536,

    /// <summary>The step onto the pile never ends.</summary>
    DockingStalls = 131072,

    /// <summary>The step off the pile never ends.</summary>
    UndockingStalls = 262144,

    /// <summary>A hand-over is followed, and the robot takes the joystick back by itself 1 s later.</summary>
    HandOverUndone = 524288,

    /// <summary>After a hand-over, the robot flaps between navigation and the joystick every 0.3 s.</summary>
    SourceFlaps = 1048576,

    /// <summary>A posture switch never ends: the robot goes on reporting it under way.</summary>
    SceneStalls = 1 << 21,

    /// <summary>A posture switch ends in success, in another scene than the one asked.</summary>
    WrongScene = 1 << 22,

    /// <summary>A calibration never ends: the robot goes on reporting it under way.</summary>
    CalibrationStalls = 1 << 23,
}

[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Front = 2,
    Right = 4,
    Rear = 8,
}

/// <summary>Numbered as on the wire.</summary>
public enum EncoderReset
{
    Idle,
    Running,
    Succeeded,
    Failed,
}

/// <summary>Positive is forward, to the left, and turning left.</summary>
public readonly record struct Twist(double Forward, double Left, double Turn)
{
    public double Speed => double.Hypot(Forward, Left);
}

/// <summary>In metres and radians. At yaw 0 the robot faces along x with y to its left; yaw grows as it turns left.</summary>
public readonly record struct Pose(double X, double Y, double Yaw, double Height)
{
    private const double HeightRate = 0.3;

    internal Pose After(double seconds, Twist velocity, double targetHeight)
    {
        // The chord of the arc, so that one long step ends where many short ones do.
        var half = velocity.Turn * seconds / 2;
        var chord = half == 0 ? seconds : seconds * Math.Sin(half) / half;
        var (sin, cos) = Math.SinCos(Yaw + half);
        return new(
            X + chord * (velocity.Forward * cos - velocity.Left * sin),
            Y + chord * (velocity.Forward * sin + velocity.Left * cos),
            Math.IEEERemainder(Yaw + 2 * half, Math.Tau),
            Math.Clamp(targetHeight, Height - HeightRate * seconds, Height + HeightRate * seconds));
    }
}

public sealed record PtzHead
{
    private const double TurnRate = 0.6, TiltLimit = 1.2, DoublingsPerSecond = 0.7, MaxZoom = 8;

    /// <summary>Radians to the right of straight ahead.</summary>
    public double Pan { get; init; }

    /// <summary>Radians above level.</summary>
    public double Tilt { get; init; }

    /// <summary>The magnification, from 1.</summary>
    public double Zoom { get; init; } = 1;

    public bool Light { get; init; }

    /// <summary>Which way <see cref="Pan"/> is moving: -1, 0 or 1. The next two likewise.</summary>
    public int Panning { get; init; }

    public int Tilting { get; init; }

    public int Zooming { get; init; }

    internal PtzHead After(double seconds) => this with
    {
        Pan = Math.IEEERemainder(Pan + Panning * TurnRate * seconds, Math.Tau),
        Tilt = Math.Clamp(Tilt + Tilting * TurnRate * seconds, -TiltLimit, TiltLimit),
        Zoom = Math.Clamp(Zoom * Math.Pow(2, Zooming * DoublingsPerSecond * seconds), 1, MaxZoom),
    };
}

/// <summary>The router's link to an outside Wi-Fi network.</summary>
public sealed record Uplink(
    string Name24G = "", string Password24G = "", string Name5G = "", string Password5G = "",
    bool IsLinked = false, int ErrorCode = 0);

public sealed record GasReadings(
    double Temperature = 23.5, double Humidity = 45.2, double Oxygen = 20.9, double CarbonMonoxide = 0, double Propane = 0,
    double Voc = 0.12);
