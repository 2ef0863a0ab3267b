using Pralix.Link;
using Rcentry;

namespace Pralix.Screen;

// Handing the driving to the robot's navigation and back, and telling a hand-over that the robot does not follow.
public sealed partial class MainScene
{
    private static readonly TimeSpan HandOverWithin = TimeSpan.FromSeconds(2);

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
