namespace Pralix.Benchmarks;

internal static class Samples
{
    /// <summary>By nearest rank: the smallest sample that so many per cent of them do not exceed.</summary>
    public static double Percentile(this IReadOnlyCollection<double> samples, double percent) =>
        samples.Order().ElementAt(Math.Max(0, (int)Math.Ceiling(samples.Count * percent / 100) - 1));
}
