namespace Pralix.Link;

/// <summary>An announcement; on the wire a JSON object with these names, in this order.</summary>
/// <param name="pwd">The access code, which the record's text leaves out.</param>
public readonly record struct SendINFO(string pwd, string ipAddress, int port)
{
    public override string ToString() => $"{ipAddress}:{port}";
}

/// <summary>A robot's answer.</summary>
/// <param name="pwd">The access code, which the record's text masks.</param>
public sealed record ReceiveINFO(string pwd = "", string name = "", string ipAddress = "", bool islocked = false)
{
    public override string ToString() =>
        $"pwd: ***, name: {name}, ipAddress: {ipAddress}, islocked: {islocked}".ReplaceLineEndings(" ");
}
