using System.Text;

namespace Pralix.Host;

/// <summary>What a log line shows of a text from a peer, which may be as large as a whole file: one line, cut short.</summary>
public static class Excerpt
{
    public const int Longest = 1024;

    /// <summary>The text on one line; one that is longer than <paramref name="longest"/> is cut and its size told.</summary>
    public static string Of(string text, int longest = Longest)
    {
        var isCut = text.Length > longest;
        var line = (isCut ? text[..longest] : text).ReplaceLineEndings(" ");
        return isCut ? $"{line}… ({Encoding.UTF8.GetByteCount(text)} bytes)" : line;
    }
}
