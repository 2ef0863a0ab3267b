using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Grpc.Core;

namespace Pralix.Link;

// The two shapes of a unary call. Neither throws: a failure is logged and gives an empty reply.
public sealed partial class GrpcClient
{
    private const string Muex = "muex: ";

    /// <summary>The failure that each repeating call or conversion has last reported, until it next succeeds.</summary>
    private readonly ConcurrentDictionary<string, string> standingFailures = new();

    private delegate AsyncUnaryCall<TReply> Rpc<in TRequest, TReply>(TRequest request, CallOptions options);

    /// <summary>A call made once, which waits for as long as the robot takes. A text that is null is not logged.</summary>
    /// <param name="after">Stands before the reply.</param>
    /// <param name="failed">A line of its own, ahead of the error.</param>
    /// <param name="error">Stands before the error's message.</param>
    private async Task<TReply> Call<TRequest, TReply>(
        Rpc<TRequest, TReply> rpc, TRequest request,
        string? before = null, string? after = null, string? failed = null, string? error = null)
        where TReply : new()
    {
        if (before is not null)
            log.Debug(before);
        try
        {
            using var call = rpc(request, default);
            var reply = await call.ConfigureAwait(false);
            if (after is not null)
                log.Debug(after + reply);
            return reply;
        }
        catch (Exception e) when (IsFailedCall(e))
        {
            if (failed is not null)
                log.Debug(failed);
            if (error is not null)
                log.Warning(error + e.Message);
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
            if (after is not null)
                log.Trace($"{after}{reply}");
            return reply;
        }
        catch (Exception e) when (IsFailedCall(e))
        {
            if (error is not null && !closed)
                ReportRepeating(name, error + e.Message);
            return null;
        }
    }

    private void ReportRepeating(string name, string line)
    {
        if (standingFailures.GetValueOrDefault(name) == line)
            log.Trace(line);
        else
            log.Warning(standingFailures[name] = line);
    }

    private static bool IsFailedCall(Exception e) => e is RpcException or ObjectDisposedException;
}
