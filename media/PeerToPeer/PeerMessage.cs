using System.Text.Json.Nodes;

namespace Pralix.Media;

/// <summary>What one peer tells the other through the signalling server.</summary>
public sealed record PeerMessage(string Type, JsonNode? Data = null)
{
    public const string EventName = "owt-message";
    public const string Signal = "chat-signal", UserAgent = "chat-ua", TracksAdded = "chat-tracks-added", Closed = "chat-closed";

    /// <summary>"offer", "answer" or "candidates", for a signal.</summary>
    public string? SignalType => Type == Signal ? Data.Field("type").Text() : null;

    public string Sdp => Data.Field("sdp").Text() ?? "";

    public static PeerMessage Description(string type, string sdp) =>
        new(Signal, new JsonObject { ["type"] = type, ["sdp"] = sdp });

    public static PeerMessage Candidate(string candidate, string mid, int line) => new(Signal, new JsonObject
    {
        ["type"] = "candidates",
        ["candidate"] = candidate,
        ["sdpMid"] = mid,
        ["sdpMLineIndex"] = line,
    });

    public static PeerMessage Introduction() => new(UserAgent, new JsonObject
    {
        ["sdk"] = new JsonObject { ["type"] = "Pralix", ["version"] = "1.0" },
        ["runtime"] = new JsonObject { ["name"] = "GStreamer", ["version"] = "1" },
        ["os"] = new JsonObject { ["name"] = "Linux", ["version"] = "" },
        ["capabilities"] = new JsonObject { ["continualIceGathering"] = false, ["unifiedPlan"] = true },
    });

    /// <summary>The message inside an event's argument, where it travels as a JSON text.</summary>
    public static PeerMessage? Unwrap(JsonNode? envelope)
    {
        var message = Json.TryParse(envelope.Field("data").Text() ?? "");
        return message.Field("type").Text() is { } type ? new(type, message.Field("data")) : null;
    }

    /// <param name="direction">"to" on the way to the server, "from" on the way from it.</param>
    public JsonObject Wrap(string direction, string peer) => new()
    {
        [direction] = peer,
        ["data"] = new JsonObject { ["type"] = Type, ["data"] = Data?.DeepClone() }.ToJsonString(),
    };
}
