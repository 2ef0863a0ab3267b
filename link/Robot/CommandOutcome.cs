using Grpc.Core;

namespace Pralix.Link;

public enum CommandEnd { Done, Refused, NotAnswered }

/// <summary>What became of a one-shot command: answered, refused by the robot, or left without an answer.</summary>
/// <param name="Reason">For a refusal the robot's own message, as it sent it; for no answer the cause, for the log.</param>
public sealed record CommandOutcome(CommandEnd End, string Reason = "")
{
    public static readonly CommandOutcome Done = new(CommandEnd.Done);

    public bool Failed => End != CommandEnd.Done;

    /// <summary>A status that the robot sent is its refusal; anything else means that no answer came back.</summary>
    public static CommandOutcome Of(Exception e) => e switch
    {
        RpcException { Status: var status } when !CallFailure.WasLostOnTheWay(e)
            && status.StatusCode is not (StatusCode.Cancelled or StatusCode.DeadlineExceeded) =>
            new(CommandEnd.Refused, status.Detail is { Length: > 0 } detail ? detail : $"{status.StatusCode}"),
        _ => new(CommandEnd.NotAnswered, CallFailure.Reason(e)),
    };

    public static CommandOutcome Unanswered(TimeSpan within) =>
        new(CommandEnd.NotAnswered, $"No answer within {within.TotalSeconds} s.");
}
