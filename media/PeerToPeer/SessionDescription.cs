using System.Text.RegularExpressions;

namespace Pralix.Media;

/// <summary>The few things that signalling has to know of an offer or an answer.</summary>
public sealed class SessionDescription(string sdp)
{
    private readonly string[] lines = sdp.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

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

    /// <summary>
    /// Some peers give each bundled media line an ICE login of its own, in case the bundle is turned down. Only that of the
    /// bundle's first line counts, and GStreamer refuses a description in which they differ.
    /// </summary>
    public string WithOneLoginPerBundle()
    {
        var bundled = Values("a=group:BUNDLE ").FirstOrDefault()?.Split(' ') ?? [];
        var sections = sdp.Split("\nm=").Select(text => (Text: text, Parsed: new SessionDescription(text))).ToList();
        var first = sections.Find(section => section.Parsed.Mids.Intersect(bundled.Take(1)).Any()).Parsed;
        return string.Join("\nm=", sections.Select(section =>
            section.Parsed.Mids.Intersect(bundled).Any() && first is not null
                ? Replace(Replace(section.Text, "a=ice-ufrag:"), "a=ice-pwd:")
                : section.Text));

        string Replace(string text, string prefix) =>
            Regex.Replace(text, $"(?<={prefix})\\S+", own => first.Values(prefix).FirstOrDefault() ?? own.Value);
    }

    private IEnumerable<string> Values(string prefix) =>
        lines.Where(line => line.StartsWith(prefix, StringComparison.Ordinal)).Select(line => line[prefix.Length..]);
}
