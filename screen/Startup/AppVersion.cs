/*
 * Decides whether an offered version is newer than the current one; an empty string on either side
 * is never newer.
 */
using System.Numerics;

namespace Pralix.Screen;

public static class AppVersion
{
    /// <summary>Dotted numbers are compared as numbers, anything else character by character.</summary>
    public static bool IsNewer(string offered, string current)
    {
        if (offered == "" || current == "")
            return false;
        if (Numbers(offered) is { } a && Numbers(current) is { } b)
        {
            // The first differing part decides, and missing parts count as 0: 1.10 is newer than
            // 1.9, while 1.2.0 equals 1.2.
            return Enumerable.Range(0, Math.Max(a.Length, b.Length))
                .Select(i => a.ElementAtOrDefault(i).CompareTo(b.ElementAtOrDefault(i)))
                .FirstOrDefault(order => order != 0) > 0;
        }
        var same = offered.AsSpan().CommonPrefixLength(current);
        // Where the current text is a prefix of the offer, only a following digit makes it newer:
        // 1.0b2 beats 1.0b, but 1.0-beta does not beat 1.0.
        return same < offered.Length
            && (same < current.Length ? offered[same] > current[same] : char.IsAsciiDigit(offered[same]));
    }

    private static BigInteger[]? Numbers(string version) =>
        version.Trim().Split('.') is var parts && parts.All(part => part != "" && part.All(char.IsAsciiDigit))
            ? [.. parts.Select(BigInteger.Parse)]
            : null;
}
