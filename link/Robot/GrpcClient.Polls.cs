using Rcentry;

namespace Pralix.Link;

// The loops that poll the robot's state, and what they publish. A reply is null until its first poll has ended, and
// empty after a failed one.
public sealed partial class GrpcClient
{
    private readonly NullRequest rCentryNullRequest_ = NewNullRequest();
    private readonly PeriodicLoop statusLoop, lastErrorLoop, jointsPvqLoop, jointsStatusLoop;
    private volatile messageStatus motionHostStatus;

    public CommonStatusReply? CommonStatusReply { get; private set; }

    public messageStatus MotionHostStatus => motionHostStatus;

    /// <summary>The status while the link is up, otherwise null; never the empty reply of a failed poll.</summary>
    public CommonStatusReply? LiveStatus { get; private set; }

    private string? lastErrorContent;

    /// <summary>
    /// The robot's latest error as its last answered poll told it, empty for none; null until a poll is answered, and once
    /// the screen that shows it has taken it. A poll that fails leaves it as it is.
    /// </summary>
    public string? LastErrorContent
    {
        get => Volatile.Read(ref lastErrorContent);
        set => Volatile.Write(ref lastErrorContent, value);
    }

    public JointsActivePVQReply? JointsActivePVQReply { get; private set; }

    public JointsStatusReply? JointsStatusReply { get; private set; }

    public void StartGetStatus()
    {
        log.Debug("StartGetStatus");
        log.Debug("before GetStatusAsync");
        statusLoop.Start();
    }

    public void StopGetStatus() => statusLoop.Stop();

    public void StartGetLastError()
    {
        log.Debug("StartGetLastError");
        log.Debug("before GetLastErrorAsync");
        lastErrorLoop.Start();
    }

    public void StopGetLastError() => lastErrorLoop.Stop();

    public void StartGetJointsActivePVQ() => jointsPvqLoop.Start();

    public void StopGetJointsActivePVQ() => jointsPvqLoop.Stop();

    public void StartGetJointsStatus() => jointsStatusLoop.Start();

    public void StopGetJointsStatus() => jointsStatusLoop.Stop();

    /// <summary>Publishes the reply and the link state, in such an order that success has a real reply beside it.</summary>
    public async Task<CommonStatusReply> rcGetCommonStatus(NullRequest request)
    {
        var reply = await TryPoll(stateFeedbackEntryClient_.rcGetCommonStatusAsync, request, error: "myexinGet")
            .ConfigureAwait(false);
        LiveStatus = reply;
        // A state that lasts shorter than a period of the move loop shuts its gate all the same.
        Shuts(AllowsMotion(reply));
        if (reply is null)
        {
            motionHostStatus = messageStatus.failure;
            return CommonStatusReply = new();
        }
        CommonStatusReply = reply;
        motionHostStatus = messageStatus.success;
        return reply;
    }

    public Task<ErrorReply> rcGetLatestError(NullRequest request) =>
        Poll(stateFeedbackEntryClient_.rcGetLatestErrorAsync, request, after: "ErrorReply: ");

    /// <summary>Hands over what the last answered poll told, once.</summary>
    public string? TakeLastErrorContent() => Interlocked.Exchange(ref lastErrorContent, null);

    public Task<JointsActivePVQReply> rcGetJointsPVQ(NullRequest request) =>
        Poll(stateFeedbackEntryClient_.rcGetJointsPVQAsync, request, error: "muex in rcGetJointsPVQ: ");

    public Task<JointsStatusReply> rcGetJointsStatus(NullRequest request) =>
        Poll(stateFeedbackEntryClient_.rcGetJointsStatusAsync, request, after: "", error: "");

    private async Task PollLastError()
    {
        var reply = await TryPoll(stateFeedbackEntryClient_.rcGetLatestErrorAsync, rCentryNullRequest_,
            after: "ErrorReply: ", name: nameof(rcGetLatestError)).ConfigureAwait(false);
        if (reply is not null)
            LastErrorContent = reply.ErrorCode;
    }

    private async Task PollJointsPvq() =>
        JointsActivePVQReply = await rcGetJointsPVQ(rCentryNullRequest_).ConfigureAwait(false);

    private async Task PollJointsStatus() =>
        JointsStatusReply = await rcGetJointsStatus(rCentryNullRequest_).ConfigureAwait(false);
}
