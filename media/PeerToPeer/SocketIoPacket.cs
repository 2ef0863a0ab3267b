using System.Text.Json.Nodes;

namespace Pralix.Media;

/// <summary>One Socket.IO packet of the default namespace, inside its Engine.IO frame.</summary>
/// <param name="Kind">One of the constants: the digits with which the frame begins.</param>
/// <param name="Id">Asks for an acknowledgement, or says which event one answers.</param>
public sealed record SocketIoPacket(string Kind, JsonNode? Body = null, int? Id = null)
{
    public const string Open = "0", Close = "1", Ping = "2", Pong = "3";
    public const string Connect = "40", Disconnect = "41", Event = "42", Acknowledgement = "43", Error = "44";

    private static readonly string[] Kinds = [Open, Close, Ping, Pong, Connect, Disconnect, Event, Acknowledgement, Error];

    public string? EventName => Kind == Event ? Argument(0).Text() : null;

    /// <summary>False for a frame of a kind that Socket.IO does not know, or with a body that is not JSON.</summary>
    public bool IsReadable { get; private init; } = true;

    public static SocketIoPacket Emit(string name, JsonNode? argument = null, int? id = null) =>
        new(Event, new JsonArray(name, argument), id);

    public static SocketIoPacket Parse(string frame)
    {
        var kind = frame[..Math.Min(frame.StartsWith('4') ? 2 : 1, frame.Length)];
        var rest = frame[kind.Length..];
        var body = rest.TrimStart("0123456789".ToCharArray());
        var parsed = Json.TryParse(body);
        return new(kind, parsed, int.TryParse(rest[..^body.Length], out var id) ? id : null)
        {
            IsReadable = Kinds.Contains(kind) && (body == "" || parsed is not null),
        };
    }

    public JsonNode? Argument(int index) => (Body as JsonArray)?.ElementAtOrDefault(index);

    public override string ToString() => $"{Kind}{Id}{Body?.ToJsonString()}";
}
