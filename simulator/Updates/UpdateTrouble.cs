namespace Pralix.Simulator;

/// <summary>How the update server misbehaves; the ways can be combined. To have it down, stop the outside server.</summary>
public sealed record UpdateTrouble
{
    public static readonly UpdateTrouble None = new();

    /// <summary>The one file concerned; null for all.</summary>
    public string? File { get; init; }

    /// <summary>No answer at all until the trouble is changed.</summary>
    public bool Silent { get; init; }

    /// <summary>The connection closes after so many bytes of each body.</summary>
    public long? CutAfter { get; init; }

    /// <summary>Each body stops after so many bytes, until the trouble is changed.</summary>
    public long? StallAfter { get; init; }

    /// <summary>The length of a body is not told beforehand.</summary>
    public bool UnknownLength { get; init; }

    /// <summary>A range request gets the whole file, with status 200.</summary>
    public bool IgnoreRanges { get; init; }

    /// <summary>Every request is answered 302 with its own address, as by a server that sends each path on to itself.</summary>
    public bool RedirectsToItself { get; init; }

    /// <summary>Every request is answered 302 with this Location as it stands; an empty one is left out.</summary>
    public string? RedirectsTo { get; init; }

    /// <summary>An HTML page with this status comes in place of the file; 200 is what a captive portal does.</summary>
    public int? ErrorPage { get; init; }

    internal UpdateTrouble For(string name) => File is null || File == name ? this : None;
}
