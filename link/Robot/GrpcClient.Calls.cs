using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Grpc.Core;
using Pralix.Host;

namespace Pralix.Link;

// The two shapes of a unary call. Neither throws: a failure is logged and gives an empty reply, and a command that made
// the call is told of it.
public sealed partial class GrpcClient
{
    private const string Muex = "muex: ";
    private const int LongestReplyLine = 4 * Excerpt.Longest;

    /// <summary>The failure that each repeating call or conversion has last reported, until it next succeeds.</summary>
    private readonly ConcurrentDictionary<string, string> standingFailures = new();

    /// <summary>Why a call last failed to arrive, until a poll next succeeds.</summary>
    private string? lastLoss;

    private delegate AsyncUnaryCall<TReply> Rpc<in TRequest, TReply>(TRequest request, CallOptions options);

    /// <summary>A call made once, which waits for as long as the robot takes. A text that is null is not logged.</summary>
    /// <param name="after">Stands before the reply.</param>
    /// <param name="failed">A line of its own, ahead of the error.</param>
    /// <param name="error">Stands before the error's message.</param>
    private async Task<TReply> Call<TRequest, TReply>(
        Rpc<TRequest, TReply> rpc, TRequest request,
        string? before = null, string? after = null, string? failed = null, string? error = null,
        [CallerMemberName] string name = "")
        where TReply : new()
    {
        if (before is not null)
            log.Debug(before);
        try
        {
            using var call = rpc(request, default);
            var reply = await call.ConfigureAwait(false);
            standingFailures.TryRemove(name, out _);
            // A reply can carry a whole file of the robot's.
            if (after is not null)
                log.Debug(after + Excerpt.Of($"{reply}", LongestReplyLine));
            return reply;
        }
        catch (Exception e) when (IsFailedCall(e))
        {
            currentAttempt.Value?.Fail(e);
            if (failed is not null)
                log.Debug(failed);
            if (error is not null)
                ReportFailure(error, e);
            else
                ReportTooLarge(name, e);
            return new();
        }
    }

    /// <summary>A call that a loop repeats, given up after 2 s.</summary>
    private async Task<TReply> Poll<TRequest, TReply>(
        Rpc<TRequest, TReply> rpc, TRequest request,
        string? after = null, string? error = null, [CallerMemberName] string name = "")
        where TReply : class, new() =>
        await TryPoll(rpc, request, after, error, name).ConfigureAwait(false) ?? new();

    /// <summary>As <see cref="Poll"/>, but null after a failure.</summary>
    private async Task<TReply?> TryPoll<TRequest, TReply>(
        Rpc<TRequest, TReply> rpc, TRequest request,
        string? after = null, string? error = null, [CallerMemberName] string name = "")
        where TReply : class
    {
        try
        {
            var reply = await CallLimit.Run(options => rpc(request, options), time).ConfigureAwait(false);
            standingFailures.TryRemove(name, out _);
            Volatile.Write(ref lastLoss, null);
            if (after is not null)
                log.Trace($"{after}{reply}");
            return reply;
        }
        catch (Exception e) when (IsFailedCall(e))
        {
            if (error is null)
                ReportTooLarge(name, e);
            else if (!closed && IsNews(name, error + CallFailure.Reason(e)))
                ReportFailure(error, e);
            return null;
        }
    }

    /// <summary>A robot that is out of reach fails every call alike, and gets one warning for them all.</summary>
    private void ReportFailure(string error, Exception e)
    {
        var reason = CallFailure.Reason(e);
        if (!CallFailure.WasLostOnTheWay(e))
        {
            log.Warning(error + reason);
            return;
        }
        log.Debug(error + reason);
        if (Interlocked.Exchange(ref lastLoss, reason) != reason)
            log.Warning($"The robot cannot be reached: {reason}");
    }

    /// <summary>
    /// A reply too large for its channel is the robot's fault, not the way's. So it is told once for its kind of call,
    /// also where the call's other failures are not, until that kind next succeeds.
    /// </summary>
    private void ReportTooLarge(string name, Exception e)
    {
        if (CallFailure.WasTooLarge(e) && !closed && IsNews(name, CallFailure.Reason(e)))
            log.Warning($"The robot's reply to {name} was refused: {CallFailure.Reason(e)}");
    }

    /// <summary>False for the failure that already stands under that name, which is only traced.</summary>
    private bool IsNews(string name, string failure)
    {
        var stands = standingFailures.GetValueOrDefault(name) == failure;
        if (stands)
            log.Trace(failure);
        standingFailures[name] = failure;
        return !stands;
    }

    private static bool IsFailedCall(Exception e) => e is RpcException or ObjectDisposedException;
}
