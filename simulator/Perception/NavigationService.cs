/*
 * Runs a small state machine over a web socket: Idle, then Mapping, then Navitating, and back to
 * Idle. OnFrame parses a client's request and Obey carries it out if the state allows. Entering
 * Navitating with way points starts a timer, whose Steer sends the pose, drives toward the head of
 * the route and removes it on arrival. The gate guards the route and the timer; it is taken again
 * by the State setter while Obey, Steer or EndTask hold it, which Lock permits on the same thread.
 */
using Google.Protobuf;
using Pralix.Proto.Navigation;
using Rcentry;

namespace Pralix.Simulator;

/// <summary>
/// Records a route as the places at which way points were added. A replay walks the robot to each of them in turn, for as
/// long as navigation has control, and sends a picture from there.
/// </summary>
public sealed class NavigationService : SocketService
{
    public const int Port = 8085;

    private const double NearEnoughMetres = 0.1, NearEnoughRadians = 0.1, MapPixelsPerMetre = 20, MapMiddle = 2000;

    private static readonly TimeSpan SteeringPeriod = TimeSpan.FromMilliseconds(100);

    private readonly Lock gate = new();
    private readonly RobotModel robot;
    private readonly TimeProvider time;
    private readonly Func<byte[]> takePicture;
    private readonly Queue<Pose> route = new();
    private ITimer? steering;

    internal NavigationService(string address, RobotModel robot, TimeProvider time, Func<byte[]> takePicture)
        : base(address, Port, "/nav") => (this.robot, this.time, this.takePicture) = (robot, time, takePicture);

    /// <summary>Reported to a new client, and whenever it is set.</summary>
    public STATE State
    {
        get;
        // The old timer goes before a new one is made, so two never steer at once. Setting
        // Navitating with an empty route is reported but moves nothing.
        set
        {
            lock (gate)
            {
                field = value;
                steering?.Dispose();
                steering = value == STATE.Navitating && route.Count > 0
                    ? time.CreateTimer(_ => Steer(), null, SteeringPeriod, SteeringPeriod)
                    : null;
                Report();
            }
        }
    } = STATE.Idle;

    /// <summary>While false, commands are only recorded.</summary>
    public bool AnswersCommands { get; set; } = true;

    /// <summary>What clients have sent.</summary>
    public Recent<FullMessage> Received { get; } = [];

    public void Send(FullMessage message) => Send(message.ToByteArray());

    public void SendResult(byte[] picture) => Send(new FullMessage
    {
        Type = MessageType.TaskResult,
        TaskResult = new() { Image = new() { Format = "png", Data = ByteString.CopyFrom(picture) } },
    });

    public override async Task StopAsync()
    {
        await base.StopAsync();
        // Disposes the steering timer by way of State; it would otherwise tick on after the
        // sockets are gone.
        EndTask();
    }

    private protected override void OnConnected() => Report();

    private protected override void OnFrame(byte[] frame)
    {
        // A frame that does not parse throws here, is not recorded, and ends that client's
        // connection.
        var request = FullMessage.Parser.ParseFrom(frame);
        lock (gate)
        {
            if (AnswersCommands)
                Obey(request);
        }
        // Recorded last, so whoever sees a request here can rely on its having been dealt with.
        Received.Add(request);
    }

    private void Obey(FullMessage request)
    {
        switch (request.Type, State)
        {
            case (MessageType.None, _):
                break;
            case (MessageType.CancleTask, _):
                EndTask();
                break;
            case (MessageType.StartMapping, STATE.Idle):
                State = STATE.Mapping;
                break;
            case (MessageType.AddWaypoint, STATE.Mapping):
                route.Enqueue(robot.State.Pose);
                Send(new FullMessage { Type = MessageType.Ack, MessageId = request.MessageId });
                break;
            case (MessageType.StartReplay, STATE.Mapping) when route.Count > 0:
                State = STATE.Navitating;
                break;
            default:
                Send(new FullMessage
                {
                    Type = MessageType.Error,
                    ErrorMsg = $"{request.Type} is not possible in the state {State} with {route.Count} way points.",
                });
                break;
        }
    }

    private void Report() => Send(new FullMessage { Type = MessageType.SystemState, State = State });

    private void EndTask()
    {
        lock (gate)
        {
            route.Clear();
            // Stops the robot now instead of when the last command lapses. If navigation lacks
            // control, Drive ignores this, and a joystick command stays in force.
            robot.Drive(default, NavOrJoy.NavControl);
            State = STATE.Idle;
        }
    }

    private void Steer()
    {
        lock (gate)
        {
            // A tick may still arrive after the timer is disposed, hence the state check. Without
            // control the route is kept, and the replay goes on when control returns.
            if (State != STATE.Navitating || robot.State is not { ControlMode: NavOrJoy.NavControl, Pose: var pose })
                return;
            Send(new FullMessage
            {
                Type = MessageType.RobotPose,
                Pose = new() { X = OnMap(pose.X), Y = OnMap(pose.Y), Yaw = (float)pose.Yaw },
            });
            // Peek finds an entry because steering starts only with a filled route and taking the
            // last one ends the task. A tick every 100 ms renews the command well within its 500
            // ms lifetime.
            var command = CommandToward(route.Peek(), pose);
            robot.Drive(command, NavOrJoy.NavControl);
            if (command != default)
                return;

            route.Dequeue();
            SendResult(takePicture());
            if (route.Count > 0)
                return;
            Send(new FullMessage { Type = MessageType.TaskFinished });
            EndTask();
        }

        // 1.5 m gives 2000 + 1.5 * 20 = 2030. Places below -100 m are held at 0, since the result
        // is unsigned.
        static uint OnMap(double metres) => (uint)Math.Max(0, MapMiddle + metres * MapPixelsPerMetre);
    }

    /// <summary>Walks straight to the place while turning to face as it did there; no command once it has arrived.</summary>
    private static Twist CommandToward(Pose goal, Pose pose)
    {
        // The remainder picks the shorter turn: from yaw -3 to 3 it gives 6 - 2π, about -0.28, a
        // slight right turn.
        var (x, y, turn) = (goal.X - pose.X, goal.Y - pose.Y, Math.IEEERemainder(goal.Yaw - pose.Yaw, Math.Tau));
        var (sin, cos) = Math.SinCos(pose.Yaw);
        // Rotates the offset into the robot's own axes: at yaw π/2, a goal 1 m along y gives
        // forward 3 and left 0. Drive caps that at 1, so the robot slows only within the last
        // third of a metre.
        return double.Hypot(x, y) < NearEnoughMetres && Math.Abs(turn) < NearEnoughRadians
            ? default
            : new(3 * (x * cos + y * sin), 3 * (y * cos - x * sin), 3 * turn);
    }
}
