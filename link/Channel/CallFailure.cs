using Grpc.Core;

namespace Pralix.Link;

/// <summary>What a failed call's exception means.</summary>
public static class CallFailure
{
    private const string TooLarge = "Received message exceeds the maximum configured message size.";

    /// <summary>A status that the robot itself sent has no exception behind it.</summary>
    public static bool WasLostOnTheWay(Exception e) => e is RpcException { Status.DebugException: not null };

    /// <summary>
    /// A reply above the channel's limit, refused before it was read. gRPC's client says so in these words; a robot
    /// that is short of room itself says something else.
    /// </summary>
    public static bool WasTooLarge(Exception e) =>
        e is RpcException { StatusCode: StatusCode.ResourceExhausted, Status.Detail: TooLarge };

    /// <summary>One short line for a person. gRPC's own message tells the same cause three times over.</summary>
    public static string Reason(Exception e) => e switch
    {
        RpcException { Status.DebugException: { } cause } => cause.Message,
        RpcException { Status: var status } => $"{status.StatusCode}: {status.Detail}",
        _ => e.Message,
    };
}
