/*
 * Answers the app's questions about the robot and sends its log line, without changing the robot.
 * Most replies are copied or derived from robot.State at the moment of the call; the joint replies
 * come from Joints.Of, and the log from RobotLogs. The common status gathers the most, with
 * helpers for odometry, charging and the guard's ratios. Heartbeat is computed from the robot's
 * uptime, so it advances without anyone counting.
 */
using Google.Protobuf;
using Grpc.Core;
using Rcentry;

namespace Pralix.Simulator;

internal sealed class StateRpcs(RobotModel robot, RobotLogs logs) : StateFeedbackEntry.StateFeedbackEntryBase
{
    /// <summary>Never 0, so that an echo of it differs from a field left unset.</summary>
    private long Heartbeat => 1 + (long)robot.Uptime.TotalMilliseconds;

    public override Task<RobotNameReply> rcGetRobotName(McIndexRequest request, ServerCallContext _) =>
        Task.FromResult(new RobotNameReply { Name = robot.State.Name });

    public override Task<McVersionReply> rcGetMcVersion(McIndexRequest request, ServerCallContext _) =>
        Task.FromResult(new McVersionReply { Version = robot.State.ControllerVersion });

    public override Task<ErrorReply> rcGetLatestError(NullRequest request, ServerCallContext _) =>
        Task.FromResult(new ErrorReply { ErrorCode = robot.State.LatestError });

    public override Task<ErrorListReply> rcGetHistoryError(NullRequest request, ServerCallContext _)
    {
        // Copied first, so that the count matches the codes sent even if another error arrives
        // meanwhile.
        var errors = robot.ErrorHistory.ToList();
        return Task.FromResult(new ErrorListReply { ErrorCodes = { errors }, ErrorCount = errors.Count });
    }

    /// <summary>
    /// Posture is derived: not standing gives Liedown, standing with zero velocity Standup, and any
    /// other velocity Moving. HasError covers both the joint error bits and the latest error text,
    /// so clearing one may leave it true.
    /// </summary>
    public override Task<CommonStatusReply> rcGetCommonStatus(NullRequest request, ServerCallContext _)
    {
        // The whole reply is built from this one state. Reading robot.State again for each field
        // could mix values from before and after a change.
        var s = robot.State;
        return Task.FromResult(new CommonStatusReply
        {
            Heartbeat = Heartbeat,
            BelieOrStand = !s.IsStanding ? BodyPostureState.Liedown
                : s.Velocity == default ? BodyPostureState.Standup : BodyPostureState.Moving,
            Emergency = s.Emergency,
            CurSpeed = (float)s.Velocity.Speed,
            CurHeight = (float)s.Pose.Height,
            MaxSpeed = s.MaxSpeed,
            MaxHeight = s.MaxHeight,
            CurScene = s.Scene,
            CurSceneSwitchState = s.SceneSwitch,
            DriverEnableState = s.Drives,
            Odometry = Odometry(s),
            ErrorCode = s.JointErrors,
            HasError = s.JointErrors != 0 || s.LatestError != "",
            ChargeStatus = ChargeStatus(s),
            JoyMode = s.ControlMode,
            GuardianSwitch = s.Guard,
            GuardianVelocityDecayRatio = new()
            {
                LeftRatio = Ratio(Sides.Left),
                FrontRatio = Ratio(Sides.Front),
                RightRatio = Ratio(Sides.Right),
                RearRatio = Ratio(Sides.Rear),
            },
            VisualFootholdSwitch = s.VisualFoothold,
            SaluteState = s.DemoPose != 0,
            CalibratePosState = s.Calibration,
            SelfTestCode = s.SelfTestCode,
            EncoderCalibrateState = (int)s.EncoderReset,
            UwbState = s.UwbFollowing,
            StairsState = s.Stairs,
            WeightLoadSwitch = s.LoadAdaptive,
            CurWeightLoad = s.Load,
        });

        // With obstacles on the left and rear, the left and rear ratios are -1 and the front and
        // right ones 1.
        float Ratio(Sides side) => s.Obstacles.HasFlag(side) ? -1 : 1;
    }

    /// <summary>
    /// Takes the same joints as rcGetJointsStatus, reduced to four values each under other field
    /// names: Effort goes out as Torque.
    /// </summary>
    public override Task<JointsActivePVQReply> rcGetJointsPVQ(NullRequest request, ServerCallContext _) =>
        Task.FromResult(new JointsActivePVQReply
        {
            Heartbeat = Heartbeat,
            ActivePvq =
            {
                Joints.Of(robot).Select(joint => new JointPVQValue
                {
                    Position = joint.Position,
                    Velocity = joint.Velocity,
                    Torque = joint.Effort,
                    TorqueSensor = joint.TorqueSensorData,
                }),
            },
        });

    public override Task<JointsStatusReply> rcGetJointsStatus(NullRequest request, ServerCallContext _) =>
        Task.FromResult(new JointsStatusReply { Heartbeat = Heartbeat, State = { Joints.Of(robot) } });

    /// <summary>
    /// Returning ends the stream, so normally the caller gets one line and then the end.
    /// </summary>
    public override async Task rcLogUpdate(NullRequest request, IServerStreamWriter<LogReply> replies, ServerCallContext context)
    {
        await replies.WriteAsync(new LogReply { Log = ByteString.CopyFromUtf8(logs.Line) });
        // The flag is looked at once, after the line is written. A stream held here stays open
        // until its call is cancelled, even if the flag is cleared later.
        if (logs.KeepLineStreamsOpen)
            await Task.Delay(Timeout.Infinite, context.CancellationToken);
    }

    /// <summary>
    /// The robot turns only about the vertical axis, so the quaternion needs just Z and W, the sine
    /// and cosine of half the yaw. A yaw of 90 degrees gives about 0.707 for both, and a yaw of 0
    /// gives Z 0 and W 1.
    /// </summary>
    private static rcOdometry Odometry(RobotState s) => new()
    {
        Twist = new() { Linear = new() { X = s.Velocity.Forward, Y = s.Velocity.Left }, Angular = new() { Z = s.Velocity.Turn } },
        Point = new() { X = s.Pose.X, Y = s.Pose.Y, Z = s.Pose.Height },
        Quaternion = new() { Z = Math.Sin(s.Pose.Yaw / 2), W = Math.Cos(s.Pose.Yaw / 2) },
    };

    /// <summary>
    /// Charging is tested before docking: a docked robot that no longer charges reports
    /// ChargeFinished, and one that does neither reports Uncharge.
    /// </summary>
    private static RobotChargeStatus ChargeStatus(RobotState s) => new()
    {
        PositionState = s.PileSearch,
        ChargeSwitchState = s.Docking,
        ChargeSucceeded = s.IsDocked,
        BatteryInfo = new()
        {
            Level = s.Battery,
            State = s.IsCharging ? AtuoCharge.Charging : s.IsDocked ? AtuoCharge.ChargeFinished : AtuoCharge.Uncharge,
        },
    };
}
