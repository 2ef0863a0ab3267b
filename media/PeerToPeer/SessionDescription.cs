namespace Pralix.Media;

/// <summary>The few things that signalling has to know of an offer or an answer.</summary>
public sealed class SessionDescription(string sdp)
{
    private readonly string[] lines = sdp.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    public string Text => sdp;

    /// <summary>The same in a renegotiation, and different when the peer has begun a new connection.</summary>
    public string? IceUser => Values("a=ice-ufrag:").FirstOrDefault();

    /// <summary>The name of each media line, in order.</summary>
    public List<string> Mids => [.. Values("a=mid:")];

    /// <summary>The second word of each "msid" attribute, wherever the peer puts those.</summary>
    public IEnumerable<string> TrackIds =>
        Values("a=msid:").Concat(Values("a=ssrc:").Select(value => value.Split(" msid:").ElementAtOrDefault(1) ?? ""))
            .Select(msid => msid.Split(' ').ElementAtOrDefault(1))
            .OfType<string>()
            .Distinct();

    private IEnumerable<string> Values(string prefix) =>
        lines.Where(line => line.StartsWith(prefix, StringComparison.Ordinal)).Select(line => line[prefix.Length..]);
}
