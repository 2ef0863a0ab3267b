/*
 * Acts as parent or child, depending on the arguments. The parent chooses measurements by name and
 * starts this program again for each one with the measure option. That child writes its figures to
 * standard output as marked JSON lines, which the parent collects into one table. Two further
 * options make the process serve as a robot or a camera instead.
 */
using System.Text.Json;

namespace Pralix.Benchmarks;

/// <summary>Runs the chosen measurements and prints their table. Exits with 1 after a miss or a failed measurement.</summary>
internal static class Program
{
    private const string MeasureOption = "--measure", LongOption = "--long", FigureMark = "figure: ";

    /// <summary>
    /// Found by reflection, so a new measurement needs no entry here, only a concrete subclass with
    /// a public constructor without parameters.
    /// </summary>
    private static readonly Measurements[] All =
    [
        .. typeof(Program).Assembly.GetTypes()
            .Where(type => type.IsSubclassOf(typeof(Measurements)) && !type.IsAbstract)
            .Select(type => (Measurements)Activator.CreateInstance(type)!)
            .OrderBy(measurements => measurements.Name),
    ];

    private static async Task<int> Main(string[] arguments)
    {
        switch (arguments)
        {
            case [RobotProcess.Option, var address]:
                await RobotProcess.Serve(address);
                return 0;
            case [CameraProcess.Option, var address, var appFolder]:
                await CameraProcess.Serve(address, appFolder);
                return 0;
            case [MeasureOption, var name]:
                // Single throws on an unknown or ambiguous name, so the child fails rather than
                // reporting nothing.
                await foreach (var figure in All.Single(measurements => measurements.Name == name).Run())
                    Console.WriteLine(FigureMark + JsonSerializer.Serialize(figure));
                return 0;
            default:
                return await PrintTable([.. arguments.Except([LongOption])], arguments.Contains(LongOption));
        }
    }

    private static async Task<int> PrintTable(string[] filters, bool withLong)
    {
        // Long measurements drop out first, so naming one without the long option does not run it.
        var chosen = All
            .Where(m => withLong || !m.IsLong)
            .Where(m => filters is [] || filters.Any(filter => m.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)))
            .ToList();
        if (chosen is [])
        {
            var names = All.Select(m => m.IsLong ? $"{m.Name} ({LongOption})" : m.Name);
            Console.Error.WriteLine($"Usage: bench [{LongOption}] [NAME...]\nNames: {string.Join(", ", names)}");
            return 2;
        }

        List<Figure> figures = [];
        foreach (var measurements in chosen)
        {
            Console.Error.WriteLine($"Measuring {measurements.Name} ...");
            figures.AddRange(await Measure(measurements));
        }
        Console.WriteLine();
        Table.Print(figures, Console.Out);
        // A figure whose Met is null counts as no miss.
        return figures.Any(figure => figure.Met == false) ? 1 : 0;
    }

    private static async Task<List<Figure>> Measure(Measurements measurements)
    {
        // A process for each measurement keeps the memory, threads and sockets of one out of the
        // readings of the next.
        using var child = OwnProcess.Start(measurements.Cores, MeasureOption, measurements.Name);
        List<Figure> figures = [];
        // Reads to the end of the output before waiting for the exit, since a child that fills an
        // unread pipe would block.
        while (await child.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.StartsWith(FigureMark, StringComparison.Ordinal))
                figures.Add(JsonSerializer.Deserialize<Figure>(line[FigureMark.Length..])!);
            else
                Console.Error.WriteLine(line);
        }
        await child.WaitForExitAsync();
        // Figures that came before the failure stay in the table, and this row makes the exit code
        // 1.
        if (child.ExitCode != 0)
            figures.Add(new(measurements.Name, $"failed with exit code {child.ExitCode}", "", "", Met: false));
        return figures;
    }
}
