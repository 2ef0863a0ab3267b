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

    /// <summary>As <see cref="Of"/>, with every control character written as its code, for a text that may be binary.</summary>
    public static string Printable(string text, int longest = Longest)
    {
        var isCut = text.Length > longest;
        var shown = new StringBuilder();
        foreach (var c in isCut ? text[..longest] : text)
            shown.Append(char.IsControl(c) || c is '\u2028' or '\u2029' ? $"\\u{(int)c:X4}" : c.ToString());
        return isCut ? $"{shown}… ({Encoding.UTF8.GetByteCount(text)} bytes)" : shown.ToString();
    }
}
