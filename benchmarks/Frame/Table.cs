/*
 * Turns figures into rows of text and writes them under a heading, with each column padded to its
 * widest cell so that it lines up as plain text too.
 */
namespace Pralix.Benchmarks;

/// <summary>The figures in columns, as a Markdown table.</summary>
internal static class Table
{
    private static readonly string[] Heads = ["figure", "measured", "goal", "reference", "result"];

    public static void Print(IEnumerable<Figure> figures, TextWriter output)
    {
        List<string[]> rows = [Heads, .. figures.Select(Cells)];
        var widths = Heads.Select((_, column) => rows.Max(row => row[column].Length)).ToList();
        // Goes in only after the widths are taken, as they set its dashes.
        rows.Insert(1, [.. widths.Select(width => new string('-', width))]);
        foreach (var row in rows)
            output.WriteLine($"| {string.Join(" | ", row.Zip(widths, (cell, width) => cell.PadRight(width)))} |");
    }

    private static string[] Cells(Figure f) =>
        [f.Name, f.Measured, f.Goal, f.Reference, f.Met switch { true => "met", false => "MISS", _ => "" }];
}
