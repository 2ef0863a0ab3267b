namespace Pralix.Benchmarks;

/// <summary>One row of the table.</summary>
/// <param name="Reference">What the plainest way to do the same took in the same run.</param>
/// <param name="Met">Null for a figure that has no goal.</param>
internal sealed record Figure(string Name, string Measured, string Goal, string Reference, bool? Met)
{
    public static Figure AtMost(string name, double measured, double goal, string unit, string reference = "") =>
        new(name, Text(measured, unit), $"<= {Text(goal, unit)}", reference, measured <= goal);

    public static Figure AtLeast(string name, double measured, double goal, string unit, string reference = "") =>
        new(name, Text(measured, unit), $">= {Text(goal, unit)}", reference, measured >= goal);

    public static Figure Plain(string name, double measured, string unit, string reference = "") =>
        new(name, Text(measured, unit), "", reference, null);

    public static string Text(double value, string unit) => $"{value:0.##} {unit}".TrimEnd();
}
