/*
 * Moves the simulated camera head and sets its light. Pan, tilt and zoom share Move, which turns
 * the requested direction into a step of 1, -1 or 0 for the robot's axis method.
 */
using Grpc.Core;
using Hpdentry;

namespace Pralix.Simulator;

internal sealed class PtzRpcs(RobotModel robot) : HikPtzDriverEntry.HikPtzDriverEntryBase
{
    public override Task<HpdCommonReply> hpdPan(MoveRequest request, ServerCallContext _) => Move(robot.Pan, request);

    /// <summary>The head looks up for <c>nega</c>.</summary>
    public override Task<HpdCommonReply> hpdTilt(MoveRequest request, ServerCallContext _) =>
        Move(way => robot.Tilt(-way), request);

    public override Task<HpdCommonReply> hpdZoom(MoveRequest request, ServerCallContext _) => Move(robot.Zoom, request);

    /// <summary>
    /// Focus is acknowledged but changes nothing.
    /// </summary>
    public override Task<HpdCommonReply> hpdFocus(SintRequest request, ServerCallContext _) => Reply(true);

    /// <summary>
    /// The reply carries the light's state after the change, so switching it off answers false.
    /// </summary>
    public override Task<HpdCommonReply> hpdLight(BoolRequest request, ServerCallContext _) =>
        Reply(robot.Set(s => s with { Ptz = s.Ptz with { Light = request.State } }).Ptz.Light);

    public override Task<HpdCommonReply> hpdReset(HpdNullRequest request, ServerCallContext _)
    {
        // Everything in Ptz returns to its defaults except the light, which is carried over.
        robot.Set(s => s with { Ptz = new() { Light = s.Ptz.Light } });
        return Reply(true);
    }

    private static Task<HpdCommonReply> Move(Action<int> axis, MoveRequest request)
    {
        // Any direction but Posi and Nega gives 0. For tilt the caller flips the sign, so Nega
        // reaches the robot as 1.
        axis(request.Direction switch { Direction.Posi => 1, Direction.Nega => -1, _ => 0 });
        return Reply(true);
    }

    private static Task<HpdCommonReply> Reply(bool state) => Task.FromResult(new HpdCommonReply { State = state });
}
