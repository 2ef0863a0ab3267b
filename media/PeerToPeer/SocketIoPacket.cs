using System.Text.Json.Nodes;

namespace Pralix.Media;

/// <summary>One Socket.IO packet of the default namespace, inside its Engine.IO frame.</summary>
/// <param name="Kind">One of the constants: the digits with which the frame begins.</param>
/// <param name="Id">Asks for an acknowledgement, or says which event one answers.</param>
public sealed record SocketIoPacket(string Kind, JsonNode? Body = null, int? Id = null)
{
    public const string Open = "0", Close = "1", Ping = "2", Pong = "3";
    public const string Connect = "40", Disconnect = "41", Event = "42", Acknowledgement = "43", Error = "44";

    public string? EventName => Kind == Event ? Argument(0).Text() : null;

    public static SocketIoPacket Emit(string name, JsonNode? argument = null, int? id = null) =>
        new(Event, new JsonArray(name, argument), id);

    public static SocketIoPacket Parse(string frame)
    {
        var kind = frame[..Math.Min(frame.StartsWith('4') ? 2 : 1, frame.Length)];
        var rest = frame[kind.Length..];
        var body = rest.TrimStart("0123456789".ToCharArray());
        return new(kind, Json.TryParse(body), int.TryParse(rest[..^body.Length], out var id) ? id : null);
    }

    public JsonNode? Argument(int index) => (Body as JsonArray)?.ElementAtOrDefault(index);

    public override string ToString() => $"{Kind}{Id}{Body?.ToJsonString()}";
}
