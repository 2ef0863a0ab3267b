using System.Globalization;
using System.Text;

namespace Pralix.Host;

/// <summary>A text broken into lines for one width.</summary>
internal sealed class TextLayout
{
    private const string Ellipsis = "…", NeverFirstInLine = "，。、；：？！）”》";

    // A peer's text can be of any length, and no line on a screen holds more than this.
    private const int LongestLine = 600;

    private readonly List<(string Text, float Width)> lines = [];
    private readonly IMetrics metrics;
    private readonly Font font;
    private readonly float limit;
    private bool dependsOnLimit;

    public TextLayout(string text, Font font, float limit, bool wrap, int maxLines, IMetrics metrics)
    {
        (this.font, this.limit, this.metrics) = (font, limit, metrics);
        var paragraphs = text.ReplaceLineEndings("\n").Replace('\t', ' ').TrimEnd('\n').Split('\n');
        for (var i = 0; i < paragraphs.Length && lines.Count < maxLines; i++)
        {
            var rest = paragraphs[i].AsSpan();
            while (wrap && lines.Count < maxLines - 1 && !Fits(rest, out _))
            {
                var length = BreakBefore(rest, Math.Max(Fitting(rest, limit), StringInfo.GetNextTextElementLength(rest)));
                AddLine(rest[..length].TrimEnd(' ').ToString());
                rest = rest[length..].TrimStart(' ');
            }

            if (Fits(rest, out var width) && (lines.Count < maxLines - 1 || i == paragraphs.Length - 1))
            {
                AddLine(rest.ToString(), width);
            }
            else
            {
                IsCut = dependsOnLimit = true;
                AddLine(string.Concat(rest[..Fitting(rest, limit - metrics.TextWidth(Ellipsis, font))], Ellipsis));
            }
        }
    }

    public IReadOnlyList<(string Text, float Width)> Lines => lines;

    /// <summary>
    /// The text on one line, each run of control characters and line separators a blank. Of a longer text, it keeps
    /// one character more than a line can hold, which makes the line end in an ellipsis.
    /// </summary>
    public static string OnOneLine(string text)
    {
        var line = new StringBuilder(Math.Min(text.Length, LongestLine + 1));
        foreach (var c in text)
        {
            if (line.Length > LongestLine)
                return line.ToString();
            if (!char.IsControl(c) && c is not ('\u2028' or '\u2029'))
                line.Append(c);
            else if (line.Length > 0 && line[^1] != ' ')
                line.Append(' ');
        }
        return line.ToString().TrimEnd(' ');
    }

    public float Width { get; private set; }

    public bool IsCut { get; private set; }

    /// <summary>Whether laying the text out for that width would give these lines again.</summary>
    public bool Suits(float width) =>
        width == limit || (width + 0.5f >= Width && (!dependsOnLimit || width <= limit + 0.5f));

    /// <param name="width">What the text measured, null where it was not: so that its line is not measured again.</param>
    private bool Fits(ReadOnlySpan<char> text, out float? width)
    {
        width = text.IsEmpty || text.Length > LongestLine ? null : metrics.TextWidth(text, font);
        var fits = text.IsEmpty || width <= limit + 0.5f;
        dependsOnLimit |= !fits;
        return fits;
    }

    private void AddLine(string text, float? width = null)
    {
        lines.Add((text, width ?? metrics.TextWidth(text, font)));
        Width = Math.Max(Width, lines[^1].Width);
    }

    /// <summary>How many characters fit into the width.</summary>
    private int Fitting(ReadOnlySpan<char> text, float width)
    {
        int fits = 0, most = Math.Min(text.Length, LongestLine);
        while (fits < most)
        {
            var middle = (fits + most + 1) / 2;
            (fits, most) = metrics.TextWidth(text[..middle], font) <= width + 0.5f ? (middle, most) : (fits, middle - 1);
        }
        return fits > 0 && char.IsHighSurrogate(text[fits - 1]) ? fits - 1 : fits;
    }

    /// <summary>The last place up to <paramref name="length"/> at which a line may end; in mid-word when there is none.</summary>
    private static int BreakBefore(ReadOnlySpan<char> text, int length)
    {
        for (var at = Math.Min(length, text.Length - 1); at > 0; at--)
        {
            var (before, after) = (text[at - 1], text[at]);
            var isGap = after == ' ' || before is ' ' or '/' or '_' || IsWide(before) || IsWide(after);
            if (isGap && !NeverFirstInLine.Contains(after))
                return at;
        }
        return length;

        static bool IsWide(char c) => c is (>= '\u2E80' and <= '\u9FFF') or (>= '\uFF00' and <= '\uFFEF');
    }
}
