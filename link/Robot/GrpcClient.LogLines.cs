using Grpc.Core;
using Pralix.Host;
using Rcentry;

namespace Pralix.Link;

// The stream of the robot's log lines, which its loop opens anew every period.
public sealed partial class GrpcClient
{
    private readonly PeriodicLoop logLoop;
    private AsyncServerStreamingCall<LogReply>? call;
    private string preResponseLog_ = "";

    /// <summary>The latest line; empty when it repeated the one before.</summary>
    public string LogContent { get; private set; } = "";

    public void StartUpdateLog() => logLoop.Start();

    public void StopUpdateLog() => logLoop.Stop();

    /// <summary>Opens a stream and cancels the one before, so that streams which the robot leaves open do not pile up.</summary>
    public void rcLogUpdate() => ReadLogLines().Forget(log);

    private Task ReopenLogLines()
    {
        rcLogUpdate();
        return Task.CompletedTask;
    }

    private async Task ReadLogLines()
    {
        try
        {
            using var opened = stateFeedbackEntryClient_.rcLogUpdate(new NullRequest());
            Interlocked.Exchange(ref call, opened)?.Dispose();
            while (await opened.ResponseStream.MoveNext().ConfigureAwait(false))
            {
                standingFailures.TryRemove(nameof(rcLogUpdate), out _);
                TakeLogLine(opened.ResponseStream.Current.Log.ToStringUtf8());
            }
        }
        catch (Exception e) when (IsFailedCall(e) || e is OperationCanceledException)
        {
            // The next period opens another.
            ReportTooLarge(nameof(rcLogUpdate), e);
        }
    }

    private void TakeLogLine(string text)
    {
        log.Trace($"Received response: {text}");
        log.Trace($"preResponseLog_: {preResponseLog_}");
        LogContent = text != preResponseLog_ && text != "" ? preResponseLog_ = text : "";
        log.Trace($"logContent_: {LogContent}");
    }
}
