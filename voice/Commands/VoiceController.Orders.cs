using Pralix.Host;
using Pralix.Link;
using Rcentry;

namespace Pralix.Voice;

// The waiting commands, the gate that lets one through whenever the robot is idle, and the timed moves.
public sealed partial class VoiceController
{
    private const float StandingSpeedLimit = 0.8f;

    /// <summary>When a command is answered, the status in hand is older and so may the next be. The third is current.</summary>
    private const int RepliesUntilCurrent = 3;

    private readonly Queue<string> stringQueue = new();
    private double currentLinex_, currentLiney_, currentAngularz_;
    private long timeMillis_;
    private bool isSaluting;
    private CommonStatusReply? lastStatus;
    private int repliesToAwait;

    public MoveState currentState { get; private set; }

    private bool IsMoving => currentLinex_ != 0 || currentLiney_ != 0 || currentAngularz_ != 0;

    /// <summary>Stops the robot's drives. Releasing that is left to the driving panel.</summary>
    public void onUrgencyBtnClick()
    {
        (grpcClient ?? main.grpcClient)?.DriverEstop();
        DropEverything();
    }

    /// <summary>The end of a timed move.</summary>
    public void Stop() => SetMove(MoveState.none, 0, 0, 0);

    private void CheckGrpcStatus()
    {
        if (grpcClient is not { CommonStatusReply: { } status } client)
            return;
        (timeMillis_, isSaluting) = (status.Heartbeat, status.SaluteState);

        // STOP cannot be pressed in a minimised window, so nothing may move then.
        if (IsStoppedOrLost(client) || Context.Scene.IsPaused)
        {
            DropEverything();
            return;
        }

        var switching = status.CurSceneSwitchState == SceneSwitchState.Switching
            || status.DriverEnableState == DriverEnableState.Enabling;
        if (IsCurrent(status, client) && !IsMoving && !switching && !isSaluting && DequeueString() is { } command)
            OrderRobot(command, client);
    }

    /// <summary>The empty reply of a failed poll would read as idle.</summary>
    private static bool IsStoppedOrLost(GrpcClient? client) =>
        client is { CommonStatusReply.Emergency: true } or { MotionHostStatus: messageStatus.failure };

    /// <summary>A status from before the last command says idle although the robot has just begun, say, to stand up.</summary>
    private bool IsCurrent(CommonStatusReply status, GrpcClient client)
    {
        if (repliesToAwait > 0 && client.HasUnansweredCommands)
            AwaitEffect();
        else if (repliesToAwait > 0 && !ReferenceEquals(status, lastStatus))
            (repliesToAwait, lastStatus) = (repliesToAwait - 1, status);
        return repliesToAwait == 0;
    }

    private string? DequeueString()
    {
        if (stringQueue.TryDequeue(out var command))
            return command;
        Log.Trace("队列为空，无法取出字符串。");
        return null;
    }

    private void OrderRobot(string command, GrpcClient client)
    {
        Log.Debug(TAG + "command in OrderRobot: " + command);
        switch (VoiceCommandTable.Read(command))
        {
            case VoiceOrder.Malformed:
                Log.Error($"{TAG}The command {command} has no usable number and is dropped");
                break;
            case VoiceOrder.EnableDrives:
                client.EnableRobot(true);
                AwaitEffect();
                break;
            case { } order:
                moveOrder(order, client);
                break;
        }
    }

    private void moveOrder(VoiceOrder order, GrpcClient client)
    {
        switch (order)
        {
            case VoiceOrder.Move move:
                SetMove(move.State, move.Forward, move.Sideways, move.Turn);
                Clock.Invoke(Stop, TimeSpan.FromSeconds(move.Seconds));
                break;
            case VoiceOrder.Stop:
                Stop();
                break;
            case VoiceOrder.StandUp:
                client.SetScene(SceneType.Walking);
                client.limitSpeedPercent = StandingSpeedLimit;
                AwaitEffect();
                break;
            case VoiceOrder.LieDown:
                Log.Debug(TAG + TAG + "LieDown");
                client.SetScene(SceneType.LieDown);
                AwaitEffect();
                break;
            case VoiceOrder.Demo demo:
                client.SetDemoCotrl(demo.Mode, false);
                AwaitEffect();
                break;
        }
    }

    private void AwaitEffect() => (repliesToAwait, lastStatus) = (RepliesUntilCurrent, null);

    private void SetMove(MoveState state, double forward, double sideways, double turn)
    {
        (currentState, currentLinex_, currentLiney_, currentAngularz_) = (state, forward, sideways, turn);
        // Each order is a move chosen anew; one cut off by a shut gate does not take up again by itself.
        grpcClient?.StartMove(forward, sideways, timeMillis_, turn);
    }

    /// <summary>Its timed stop goes too, or it would cut a later move short.</summary>
    private void EndMove()
    {
        Clock.CancelInvoke(Stop);
        Stop();
    }

    /// <summary>Ends the running move and drops the earlier orders, also those held up by a rate limit.</summary>
    private void DropOrders()
    {
        EndMove();
        stringQueue.Clear();
        DropRetries();
    }

    private void DropEverything()
    {
        DropOrders();
        DropSentences();
    }

    /// <summary>What waits for the next showing must not outlive a stop given on the driving panel meanwhile.</summary>
    private sealed class WhileHidden(VoiceController voice) : Behaviour(voice.main.Node)
    {
        protected override void FrameStep()
        {
            if (voice.grpcClient is null && IsStoppedOrLost(voice.main.grpcClient))
                voice.DropEverything();
        }
    }
}
