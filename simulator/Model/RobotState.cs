using Rcentry;

namespace Pralix.Simulator;

/// <summary>The robot at one moment. A new one lies on the ground with its drives off.</summary>
public sealed record RobotState
{
    public const int JointCount = 18;
    public const double LyingHeight = 0.12;

    private const double LowestStance = 0.2, TurnRate = 1, SideStepShare = 0.5;

    public string Name { get; init; } = "Pralix NV 01";

    public string ControllerVersion { get; init; } = "2.8.1";

    /// <summary>A Jetson's has "1_2" in it.</summary>
    public string SystemAVersion { get; init; } = "1.3.0";

    public string SystemBVersion { get; init; } = "1.1.0";

    /// <summary>What will go wrong when it is next tried, and every time after.</summary>
    public RobotFaults Faults { get; init; }

    public DriverEnableState Drives { get; init; } = DriverEnableState.Disabled;

    public SceneType Scene { get; init; } = SceneType.LieDown;

    public SceneSwitchState SceneSwitch { get; init; }

    public bool Emergency { get; init; }

    public NavOrJoy ControlMode { get; init; } = NavOrJoy.JoyControl;

    /// <summary>The demo pose that is being shown; 0 for none.</summary>
    public int DemoPose { get; init; }

    public MicroControlCmdType Face { get; init; }

    public Pose Pose { get; init; } = new(0, 0, 0, LyingHeight);

    /// <summary>The drive command in force, each value from -1 to 1.</summary>
    public Twist DriveCommand { get; init; }

    /// <summary>The share of <see cref="MaxSpeed"/> that a full drive command gives.</summary>
    public double SpeedLimit { get; init; } = 0.4;

    /// <summary>The body height asked for, in metres.</summary>
    public double HeightCommand { get; init; } = 0.4;

    public float MaxSpeed { get; init; } = 2;

    public float MaxHeight { get; init; } = 0.5f;

    public bool Guard { get; init; }

    public Sides Obstacles { get; init; }

    /// <summary>In per cent; it moves in whole steps, so a value that a test sets stays for a while.</summary>
    public float Battery { get; init; } = 86;

    public ChargePositionState PileSearch { get; init; } = ChargePositionState.PositionOff;

    public ChargeSwitchState Docking { get; init; } = ChargeSwitchState.ExitSucceeded;

    /// <summary>The search state reported with a failed step onto or off the pile; none keeps the search as it was.</summary>
    public ChargePositionState? FailureSearch { get; init; }

    public CalibrateJointState Calibration { get; init; }

    public EncoderReset EncoderReset { get; init; }

    /// <summary>Above 0 the joints need calibrating.</summary>
    public int SelfTestCode { get; init; }

    /// <summary>Bit i marks joint i as faulty.</summary>
    public int JointErrors { get; init; }

    /// <summary>What the torque sensors read too much until they are zeroed, in N m.</summary>
    public double TorqueOffset { get; init; } = 0.35;

    public string LatestError { get; init; } = "";

    public StairsHeighType Stairs { get; init; } = StairsHeighType.StairsLessThan16Cm;

    public bool VisualFoothold { get; init; }

    public bool UwbFollowing { get; init; }

    public bool LoadAdaptive { get; init; }

    /// <summary>In kilograms.</summary>
    public float Load { get; init; }

    public PtzHead Ptz { get; init; } = new();

    public Uplink Uplink { get; init; } = new();

    public GasReadings Gas { get; init; } = new();

    public bool IsStanding => Drives == DriverEnableState.Enabled && Scene is not (SceneType.LieDown or SceneType.NullScene);

    public bool IsDocked => Docking is ChargeSwitchState.EnterSucceeded or ChargeSwitchState.ExitFailed;

    public bool IsCharging => IsDocked && Battery < 100;

    /// <summary>On its feet and busy with nothing else.</summary>
    public bool IsReady =>
        IsStanding && !Emergency && !IsDocked && DemoPose == 0 && SceneSwitch != SceneSwitchState.Switching && !IsAtPile;

    /// <summary>What the robot really does, in m/s and rad/s.</summary>
    public Twist Velocity => !IsReady ? default : new(
        Guarded(DriveCommand.Forward, Sides.Front, Sides.Rear) * SpeedLimit * MaxSpeed,
        Guarded(DriveCommand.Left, Sides.Left, Sides.Right) * SpeedLimit * MaxSpeed * SideStepShare,
        DriveCommand.Turn * TurnRate);

    internal bool IsAtPile => Docking is ChargeSwitchState.EnteringTile or ChargeSwitchState.ExitingTile;

    internal double TargetHeight =>
        IsStanding && !IsDocked ? Math.Max(LowestStance, Math.Min(HeightCommand, MaxHeight)) : LyingHeight;

    /// <summary>The same robot with its drives on and on its feet: a short cut for tests.</summary>
    public RobotState Walking() =>
        this with { Drives = DriverEnableState.Enabled, Scene = SceneType.Walking, Pose = Pose with { Height = HeightCommand } };

    internal bool Fails(RobotFaults fault) => Faults.HasFlag(fault);

    private double Guarded(double command, Sides positive, Sides negative) =>
        Guard && Obstacles.HasFlag(command > 0 ? positive : negative) ? 0 : command;
}
