using Google.Protobuf;
using Rcentry;

namespace Pralix.Link;

// The emergency stop and its release.
public sealed partial class GrpcClient
{
    private const int StopAttempts = 3;

    private int releases;

    /// <summary>Needs no gate, no status and no loop, and nothing but closing the client cancels it.</summary>
    public void DriverEstop()
    {
        Record("send rcDriverEstop command to systema mcs module");
        _ = Send(() => rcDriverEstop(NewNullRequest()));
    }

    public void ResumeEstop()
    {
        Interlocked.Increment(ref releases);
        Record("send ResumeEstop command to systema mcs module");
        // Whether the robot takes it shows in its status, which the driving panel follows.
        _ = Send(() => rcResumeEstop(NewNullRequest()));
    }

    public Task<CommonReply> rcDriverEstop(NullRequest request) =>
        Stop(cmdIssuanceEntryClient_, request, failure => log.Warning(Muex + CallFailure.Reason(failure)));

    public Task<CommonReply> rcResumeEstop(NullRequest request) =>
        Call(cmdIssuanceEntryClient_.rcResumeEstopAsync, request, error: Muex);

    /// <summary>
    /// A dying connection takes its unsent commands with it. That is right for all but the stop, which is sent again at
    /// once on a new connection unless it has been released meanwhile.
    /// </summary>
    private async Task<CommonReply> Stop(
        CmdIssuanceEntry.CmdIssuanceEntryClient service, NullRequest request, Action<Exception> failed)
    {
        var releasesBefore = Volatile.Read(ref releases);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                using var stop = service.rcDriverEstopAsync(request);
                return await stop.ConfigureAwait(false);
            }
            catch (Exception e) when (IsFailedCall(e))
            {
                if (CallFailure.WasLostOnTheWay(e) && attempt < StopAttempts && releasesBefore == Volatile.Read(ref releases))
                    continue;
                failed(e);
                return new();
            }
        }
    }

    private void Record(string line)
    {
        log.Debug(line);
        fileLog?.Log(line + $" [{nameof(NavOrJoy.JoyControl)} mode]", LoggerUtils.LogLevel.Info);
    }

    /// <summary>
    /// Code that runs for the first time takes tens of milliseconds to load. So a stop is rehearsed on a channel without
    /// a host, which sends nothing, and the local time zone is loaded for the file log.
    /// </summary>
    private async Task RehearseStop()
    {
        _ = $"{time.GetLocalNow():HH:mm:ss.fff}";
        _ = NewNullRequest().ToByteArray();
        using var nowhere = new RobotChannel("", CMDPort, RobotChannel.SmallReplies);
        await Stop(new(nowhere.Invoker), NewNullRequest(), failed: _ => { }).ConfigureAwait(false);
    }
}
