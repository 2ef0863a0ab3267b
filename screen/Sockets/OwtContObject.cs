namespace Pralix.Screen;

/// <summary>Every message of the status socket, in both directions, as a JSON object.</summary>
public readonly record struct OwtContObject(string? type, string? action, string? result)
{
    public static readonly OwtContObject HeartBeatMessage = new("heartBeat", "", "");
}
