/*
 * Tests what GrpcClient does when a reply exceeds the channel's size limit. Inflate makes the
 * simulated state service enlarge replies of one type, or send them unchanged again. The tests let
 * a loop run into refused replies, check that the refusal is logged once, and then expect the next
 * normal reply to be published as usual.
 */
using Google.Protobuf;
using Pralix.Link;
using Pralix.Simulator;
using Rcentry;

namespace Pralix.Tests.Link;

public class OversizedReplyTests : LinkRig
{
    private const string Refused = "Received message exceeds the maximum configured message size.";

    /// <summary>
    /// MergeFrom parses these bytes into the reply, so they must be valid protobuf data, and they
    /// add enough to exceed the limit for small replies.
    /// </summary>
    private static readonly byte[] TooMuch = Oversized.Field(RobotChannel.SmallReplies);

    [Theory]
    [InlineData("rcGetCommonStatus")]
    [InlineData("rcGetLatestError")]
    [InlineData("rcGetJointsPVQ")]
    [InlineData("rcLogUpdate")]
    public async Task A_repeating_call_whose_reply_is_too_large_fails_is_logged_once_and_recovers_with_a_normal_reply(
        string rpc)
    {
        Simulator.Robot.RaiseError("IMU timeout");
        Simulator.Logs.Line = "all 18 joints answer";
        (Action<bool> Inflate, Action Start, int Period, Func<bool> Answered) call = rpc switch
        {
            "rcGetCommonStatus" => (Inflate<CommonStatusReply>, Client.StartGetStatus, 1,
                () => Client is { MotionHostStatus: messageStatus.success, LiveStatus.Heartbeat: > 0 }),
            "rcGetLatestError" => (Inflate<ErrorReply>, Client.StartGetLastError, 10,
                () => Client.LastErrorContent == "IMU timeout"),
            "rcGetJointsPVQ" => (Inflate<JointsActivePVQReply>, Client.StartGetJointsActivePVQ, 1,
                () => Client.JointsActivePVQReply?.ActivePvq.Count == 18),
            _ => (Inflate<LogReply>, Client.StartUpdateLog, 1, () => Client.LogContent == "all 18 joints answer"),
        };
        // The period counts steps of 100 ms: 10 for the error poll, which runs once a second, and
        // 1 for the others. The last item tells whether a normal reply has been published.
        var (inflate, start, period, answered) = call;

        inflate(true);
        start();
        for (var calls = 1; calls <= 5; calls++)
        {
            Advance(period * 100);
            // Waiting for exactly this many calls shows that the loop goes on after each refusal,
            // without extra attempts.
            await Wait.Until(() => Received.Count(rpc) == calls && Client.CallsInFlight == 0);
        }
        // The refused calls must also be closed on the robot's side.
        await Wait.Until(() => Simulator.StateService.OpenCalls == 0 && Log.Has(Refused));

        Assert.False(answered());
        Assert.Single(Log.Lines, line => line.Contains(Refused));

        inflate(false);
        await Periods(period);
        await Wait.Until(answered);
    }

    [Fact]
    public async Task A_lost_link_from_a_status_too_large_is_logged_again_when_it_recurs_after_a_normal_reply()
    {
        Client.StartGetStatus();
        for (var time = 1; time <= 2; time++)
        {
            Inflate<CommonStatusReply>(true);
            await Periods(3);
            Assert.Equal((messageStatus.failure, null), (Client.MotionHostStatus, Client.LiveStatus));
            // Three refused polls add one line per round, so the total is 1, then 2. The normal
            // reply at the end of a round arms the log again.
            Assert.Equal(time, Log.Lines.Count(line => line.Contains(Refused)));

            Inflate<CommonStatusReply>(false);
            await Periods();
            Assert.Equal(messageStatus.success, Client.MotionHostStatus);
        }
    }

    private void Inflate<TReply>(bool on) where TReply : IMessage =>
        Simulator.StateService.Rewrite<TReply>(on ? reply => reply.MergeFrom(TooMuch) : null);
}
