using Grpc.Core;

namespace Pralix.Link;

/// <summary>Gives up a call on this side alone: the robot is sent no deadline.</summary>
public static class CallLimit
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(2);

    /// <summary>Fails the call with DEADLINE_EXCEEDED after 2 s. It must be made with the options handed to it.</summary>
    /// <example><c>await CallLimit.Run(options => bridge.GetGasDataAsync(request, options), time)</c></example>
    public static async Task<TReply> Run<TReply>(
        Func<CallOptions, AsyncUnaryCall<TReply>> start, TimeProvider time, CancellationToken token = default)
    {
        using var limit = new CancellationTokenSource(Limit, time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(limit.Token, token);
        try
        {
            using var call = start(new CallOptions(cancellationToken: either.Token));
            return await call.ConfigureAwait(false);
        }
        catch (RpcException e) when (e.StatusCode == StatusCode.Cancelled && limit.IsCancellationRequested)
        {
            throw new RpcException(new Status(StatusCode.DeadlineExceeded, $"No answer within {Limit.TotalSeconds} s."));
        }
    }
}
