using Pralix.Link;
using Rcentry;

namespace Pralix.Screen;

// Handing the driving to the robot's navigation and back, and telling a hand-over that the robot does not follow, and a
// change of the source that the robot makes by itself.
public sealed partial class MainScene
{
    private static readonly TimeSpan HandOverWithin = TimeSpan.FromSeconds(2);

    /// <summary>How long a change that the robot made by itself is told, and over which its changes are counted.</summary>
    private static readonly TimeSpan OwnChangeTold = TimeSpan.FromSeconds(10);

    /// <summary>The source in the status before; null before the first.</summary>
    private NavOrJoy? preJoyMode;

    /// <summary>When the robot changed its source by itself, the latest last, as far back as they are counted.</summary>
    private readonly Queue<long> ownChanges = new();

    /// <summary>The source last asked for, until the robot reports it.</summary>
    private NavOrJoy? handOverTo;

    private long handOverAskedAt;

    private void HandOver(NavOrJoy to)
    {
        if (grpcClient is null)
            return;
        var asked = (handOverTo, handOverAskedAt) = (to, Context.Time.GetTimestamp());
        // A refusal has been told, and leaves nothing to follow; without an answer the robot may yet follow.
        Tell(to == NavOrJoy.NavControl ? CommandTexts.ToNavigation : CommandTexts.ToJoystick, grpcClient.SetNavOrJoyControl(to),
            outcome =>
            {
                if (outcome.End == CommandEnd.Refused && (handOverTo, handOverAskedAt) == asked)
                    handOverTo = null;
            });
        Driving.handOverNotice.Shown = false;
        ownChanges.Clear();
    }

    /// <summary>
    /// Each change of the source that the app did not ask for is told as it comes, however often the robot changes; the
    /// lab's UWB switch asks for UWB following, so a change that goes with the robot's report of it is the switch's.
    /// </summary>
    private void FollowControlSource(CommonStatusReply reply)
    {
        var reported = reply.JoyMode;
        var followsUwb = reply.UwbState ? reported == NavOrJoy.UwbControl : preJoyMode == NavOrJoy.UwbControl;
        if (preJoyMode is { } before && before != reported && handOverTo != reported && !followsUwb)
            TellOwnChange(before, reported);
        preJoyMode = reported;
        while (ownChanges.TryPeek(out var oldest) && Context.Time.GetElapsedTime(oldest) >= OwnChangeTold)
            ownChanges.Dequeue();
        if (ownChanges.Count == 0 && handOverTo is null)
            Driving.handOverNotice.Shown = false;
        FollowHandOver(reported);
    }

    private void TellOwnChange(NavOrJoy from, NavOrJoy to)
    {
        ownChanges.Enqueue(Context.Time.GetTimestamp());
        Log.Warning($"{TAG}The robot switched its control source from {from} to {to} by itself");
        var told = ControlSources.ChangedByRobot(from, to, ownChanges.Count, OwnChangeTold);
        (Driving.handOverNotice.Shown, Driving.handOverNotice.text.Text) = (true, robotCommands[told]);
    }

    private void FollowHandOver(NavOrJoy reported)
    {
        var notice = Driving.handOverNotice;
        if (handOverTo is not { } asked)
            return;
        if (reported == asked)
        {
            (handOverTo, notice.Shown) = (null, false);
            return;
        }
        if (Context.Time.GetElapsedTime(handOverAskedAt) < HandOverWithin)
            return;
        if (!notice.Shown)
            Log.Warning($"{TAG}The robot has not followed the hand-over to {asked} within 2 s: it reports {reported}");
        (notice.Shown, notice.text.Text) = (true, robotCommands[ControlSources.NotFollowed(asked, reported)]);
    }
}
