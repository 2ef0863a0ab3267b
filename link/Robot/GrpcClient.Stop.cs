using System.Runtime.CompilerServices;
using Google.Protobuf;
using Grpc.Core;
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
        Send(() => rcDriverEstop(NewNullRequest()));
    }

    public void ResumeEstop()
    {
        Interlocked.Increment(ref releases);
        Record("send ResumeEstop command to systema mcs module");
        Send(() => rcResumeEstop(NewNullRequest()));
    }

    /// <summary>
    /// A dying connection takes its unsent commands with it. That is right for all but the stop, which is sent again at
    /// once on a new connection unless it has been released meanwhile.
    /// </summary>
    public async Task<CommonReply> rcDriverEstop(NullRequest request)
    {
        var releasesBefore = Volatile.Read(ref releases);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                using var call = cmdIssuanceEntryClient_.rcDriverEstopAsync(request);
                return await call.ConfigureAwait(false);
            }
            catch (Exception e) when (IsFailedCall(e))
            {
                // A status that the robot itself sent has no exception behind it.
                var lostOnTheWay = e is RpcException { Status.DebugException: not null };
                if (lostOnTheWay && attempt < StopAttempts && releasesBefore == Volatile.Read(ref releases))
                    continue;
                log.Warning(Muex + e.Message);
                return new();
            }
        }
    }

    public Task<CommonReply> rcResumeEstop(NullRequest request) =>
        Call(cmdIssuanceEntryClient_.rcResumeEstopAsync, request, error: Muex);

    private void Record(string line)
    {
        log.Debug(line);
        fileLog?.Log($"{line} [{navOrJoy_} mode]", LoggerUtils.LogLevel.Info);
    }

    /// <summary>The status poll warms the transport; this loads what only the command service uses.</summary>
    private static void WarmUpStop()
    {
        RuntimeHelpers.RunClassConstructor(typeof(CmdIssuanceEntry).TypeHandle);
        CommonReply.Parser.ParseFrom(NewNullRequest().ToByteArray());
    }
}
