namespace Pralix.Voice;

public enum ReplyKind
{
    RateLimit,

    /// <summary>Any other error status of the service.</summary>
    Refusal,

    /// <summary>控制："起立;前,5"</summary>
    ControlReply,

    /// <summary>回复："..."</summary>
    ConversationReply,
    Unhandled,
}

/// <summary>Reads the reply texts of <see cref="ApiClient"/>.</summary>
public static class ChatReply
{
    private static readonly (string Prefix, ReplyKind Kind)[] Kinds =
    [
        ("Error: 429", ReplyKind.RateLimit),
        ("Error: ", ReplyKind.Refusal),
        ("控制", ReplyKind.ControlReply),
        ("回复", ReplyKind.ConversationReply),
        ("Reply", ReplyKind.ConversationReply),
        ("Risposta", ReplyKind.ConversationReply),
        ("", ReplyKind.Unhandled),
    ];

    public static ReplyKind KindOf(string reply) =>
        Kinds.First(row => reply.StartsWith(row.Prefix, StringComparison.Ordinal)).Kind;

    /// <summary>The text between the first two double quotes; empty when there are fewer.</summary>
    public static string ParseResponce(string text) => text.Split('"', 3) is [_, var quoted, _] ? quoted : "";

    public static string[] SplitCommands(string text) => ParseResponce(text).Split(';', StringSplitOptions.RemoveEmptyEntries);

    public static string ParseResponseContent(string text) => text.Split("Reply: ", 2) is [_, var rest] ? rest.Trim() : "";
}
