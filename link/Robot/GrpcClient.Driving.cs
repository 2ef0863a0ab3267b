using Rcentry;

namespace Pralix.Link;

// The move loop: drive, body height and speed limit, every period while all gates are open.
public sealed partial class GrpcClient
{
    private readonly PeriodicLoop moveLoop;
    private readonly Lock moveLock = new();

    private readonly MoveDirectionRequest moveDirectionRequest_ = new()
    {
        Twist = new() { Linear = new(), Angular = new() },
        From = navOrJoy_,
    };

    public bool IsFocus { get; set; }

    public bool IsLinked { get; set; }

    /// <summary>The robot's drives are enabled, as a screen has read it. The move loop also asks the latest status.</summary>
    public bool IsEnabled { get; set; }

    /// <summary>
    /// Only the latest answered status that reports the drives enabled lets drive commands out. Enabling, enable failed,
    /// unknown, a field left out and an unanswered poll keep them in, whatever a screen last wrote.
    /// </summary>
    private bool DrivesReportedEnabled => LiveStatus is { DriverEnableState: DriverEnableState.Enabled };

    /// <summary>Set while docking or charging.</summary>
    public bool PauseSendMoveMessage { get; set; }

    /// <summary>Set while a demo pose runs. It holds back the drive command too.</summary>
    public bool PauseSendHeightSpeedPercentMessage { get; set; }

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

    public Task<CommonReply> rcDirectionMovement(MoveDirectionRequest request) =>
        Poll(cmdIssuanceEntryClient_.rcDirectionMovementAsync, request, error: "");

    public Task<CommonReply> rcBodyHighAdjust(HightPercentRequest request) =>
        Poll(cmdIssuanceEntryClient_.rcBodyHighAdjustAsync, request, error: "");

    public Task<CommonReply> rcSpeedAdjust(SpeedPercentRequest request) =>
        Poll(cmdIssuanceEntryClient_.rcSpeedAdjustAsync, request, error: Muex);

    private async Task SendMove()
    {
        if (!IsFocus || !IsLinked || !IsEnabled || !DrivesReportedEnabled
            || PauseSendMoveMessage || PauseSendHeightSpeedPercentMessage)
            return;

        MoveDirectionRequest move;
        lock (moveLock)
            move = moveDirectionRequest_.Clone();
        await rcDirectionMovement(move).ConfigureAwait(false);

        if (ToPercent(heightPercent, nameof(heightPercent)) is { } height)
            await rcBodyHighAdjust(new() { Percent = height, From = navOrJoy_ }).ConfigureAwait(false);
        if (ToPercent(limitSpeedPercent, nameof(limitSpeedPercent)) is { } speed)
            await rcSpeedAdjust(new() { Percent = speed, From = navOrJoy_ }).ConfigureAwait(false);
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
