using Rcentry;
using static Rcentry.ChargeSwitchState;

namespace Pralix.Link;

// The move loop: drive, body height and speed limit, every period while all gates are open. It is the one gate that
// every input goes through, the voice screen's own client included.
public sealed partial class GrpcClient
{
    private readonly PeriodicLoop moveLoop;
    private readonly Lock moveLock = new();

    /// <summary>The gate has been shut since the controls were last seen at rest. A client starts so.</summary>
    private volatile bool awaitsRest = true;

    private volatile bool inputsAtRest = true;

    private readonly MoveDirectionRequest moveDirectionRequest_ = new()
    {
        Twist = new() { Linear = new(), Angular = new() },
        From = navOrJoy_,
    };

    public bool IsFocus { get; set => field = Shuts(value); }

    public bool IsLinked { get; set => field = Shuts(value); }

    /// <summary>The screen that drives is the one shown: the driving panel, or the voice screen for its own client.</summary>
    public bool IsDrivingShown { get; set => field = Shuts(value); }

    /// <summary>
    /// Every drive input stands at rest, as the screen that feeds the move request last read them, also those that the
    /// request does not carry now (a pad while a stick drives, keys under a covering screen). A client that is never told
    /// takes the request alone.
    /// </summary>
    public bool InputsAtRest
    {
        get => inputsAtRest;
        set
        {
            inputsAtRest = value;
            // Seen in each frame, so that a control taken up right after a cover goes does not wait a period and hold.
            if (value && MotionAllowed && RequestAtRest())
                awaitsRest = false;
        }
    }

    /// <summary>
    /// Everything but the controls would let motion out, and the gate waits for them to come to rest: whatever shut it,
    /// nothing moves again until every input has been at rest and is moved again.
    /// </summary>
    public bool AwaitsRest => awaitsRest && MotionAllowed;

    /// <summary>The robot's drives are enabled, as a screen has read it. The move loop also asks the latest status.</summary>
    public bool IsEnabled { get; set => field = Shuts(value); }

    /// <summary>Every gate but the controls' rest: the screen's and the latest answered status.</summary>
    private bool MotionAllowed =>
        IsFocus && IsLinked && IsEnabled && IsDrivingShown && !PauseSendMoveMessage && !PauseSendHeightSpeedPercentMessage
        && AllowsMotion(LiveStatus);

    /// <summary>Set while docking or charging.</summary>
    public bool PauseSendMoveMessage { get; set => field = !Shuts(!value); }

    /// <summary>Set while a demo pose runs. It holds back the drive command too.</summary>
    public bool PauseSendHeightSpeedPercentMessage { get; set => field = !Shuts(!value); }

    /// <summary>Sent times 100.</summary>
    public float heightPercent { get; set; }

    /// <summary>A fraction, sent times 100.</summary>
    public float limitSpeedPercent { get; set; }

    public void StartSendMoveMessage() => moveLoop.Start();

    public void StopSendMoveMessage() => moveLoop.Stop();

    /// <summary>Sets what the move loop sends from its next period on.</summary>
    /// <param name="x_axis_value">Forward.</param>
    /// <param name="y_axis_value">To the left.</param>
    /// <param name="timeMills">The heartbeat of the latest status.</param>
    /// <param name="angular_x_value">Turning left.</param>
    public void SetSpeed(double x_axis_value, double y_axis_value, long timeMills, double angular_x_value)
    {
        lock (moveLock)
        {
            moveDirectionRequest_.TimeMillis = timeMills;
            moveDirectionRequest_.Twist.Linear.X = x_axis_value;
            moveDirectionRequest_.Twist.Linear.Y = y_axis_value;
            moveDirectionRequest_.Twist.Angular.Z = angular_x_value;
        }
    }

    /// <summary>
    /// Whether a status lets the joystick move the robot: drives enabled, no emergency stop, the joystick as the control
    /// source, and no step onto or off the pile under way or done. Every other value, a field left out and no answered
    /// status keep motion in.
    /// </summary>
    public static bool AllowsMotion(CommonStatusReply? status) => status is
    {
        DriverEnableState: DriverEnableState.Enabled,
        Emergency: false,
        JoyMode: NavOrJoy.JoyControl,
        ChargeStatus.ChargeSwitchState: NullChargeSwitchState or ExitSucceeded or EnteringFailed,
    };

    /// <summary>
    /// A move that the operator has just chosen, such as a spoken order: like controls let go and moved again, it opens
    /// a gate that waits for rest, if nothing else shuts it now. Otherwise it waits, as a held control does.
    /// </summary>
    public void StartMove(double forward, double left, long timeMills, double turn)
    {
        SetSpeed(forward, left, timeMills, turn);
        if (MotionAllowed)
            awaitsRest = false;
    }

    public Task<CommonReply> rcDirectionMovement(MoveDirectionRequest request) =>
        Poll(cmdIssuanceEntryClient_.rcDirectionMovementAsync, request, error: "");

    public Task<CommonReply> rcBodyHighAdjust(HightPercentRequest request) =>
        Poll(cmdIssuanceEntryClient_.rcBodyHighAdjustAsync, request, error: "");

    public Task<CommonReply> rcSpeedAdjust(SpeedPercentRequest request) =>
        Poll(cmdIssuanceEntryClient_.rcSpeedAdjustAsync, request, error: Muex);

    /// <summary>Each of the three calls asks the gate as it is sent: a slow robot makes a step last seconds.</summary>
    private async Task SendMove()
    {
        if (!GateOpen())
            return;
        MoveDirectionRequest move;
        lock (moveLock)
            move = moveDirectionRequest_.Clone();
        await rcDirectionMovement(move).ConfigureAwait(false);

        if (GateOpen() && ToPercent(heightPercent, nameof(heightPercent)) is { } height)
            await rcBodyHighAdjust(new() { Percent = height, From = navOrJoy_ }).ConfigureAwait(false);
        if (GateOpen() && ToPercent(limitSpeedPercent, nameof(limitSpeedPercent)) is { } speed)
            await rcSpeedAdjust(new() { Percent = speed, From = navOrJoy_ }).ConfigureAwait(false);
    }

    /// <summary>A shut gate opens again only on controls at rest, so that a key or a stick still held does not drive.</summary>
    private bool GateOpen()
    {
        if (!MotionAllowed)
        {
            awaitsRest = true;
            return false;
        }
        if (awaitsRest && !(InputsAtRest && RequestAtRest()))
            return false;
        awaitsRest = false;
        return true;
    }

    /// <summary>A gate that shuts between two periods of the loop counts too.</summary>
    private bool Shuts(bool open)
    {
        if (!open)
            awaitsRest = true;
        return open;
    }

    private bool RequestAtRest()
    {
        lock (moveLock)
        {
            var twist = moveDirectionRequest_.Twist;
            return twist.Linear.X == 0 && twist.Linear.Y == 0 && twist.Angular.Z == 0;
        }
    }

    /// <summary>In single precision, with ties to even; null, and logged, for a value that no request can carry.</summary>
    private int? ToPercent(float fraction, string name)
    {
        double percent = MathF.Round(fraction * 100f);
        if (percent is >= int.MinValue and <= int.MaxValue)
        {
            standingFailures.TryRemove(name, out _);
            return (int)percent;
        }
        var refusal = $"{name} is {fraction}, which cannot be sent as a percentage";
        if (IsNews(name, refusal))
            log.Warning(refusal);
        return null;
    }
}
