using System.Diagnostics;

namespace Pralix.Benchmarks;

/// <summary>What this process holds once its garbage is collected.</summary>
internal sealed record Usage(double LiveMegabytes, double ResidentMegabytes, int Threads, int Descriptors, int Sockets)
{
    /// <summary>The lowest of several looks, since work that is just under way is no growth.</summary>
    public static async Task<Usage> MeasureAsync()
    {
        List<Usage> looks = [];
        for (var look = 0; look < 10; look++)
        {
            await Task.Delay(TimeSpan.FromMilliseconds(137));
            looks.Add(Look());
        }
        return new(
            looks.Min(look => look.LiveMegabytes), looks.Min(look => look.ResidentMegabytes),
            looks.Min(look => look.Threads), looks.Min(look => look.Descriptors), looks.Min(look => look.Sockets));
    }

    /// <param name="allowance">What the heaps and the thread pools move by themselves.</param>
    public Figure GrowthTo(Usage later, string name, Func<Usage, double> read, double allowance, string unit = "") =>
        Figure.AtMost(name, read(later) - read(this), allowance, unit, $"from {Figure.Text(read(this), unit)}");

    private static Usage Look()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        var descriptors = new DirectoryInfo("/proc/self/fd").GetFileSystemInfos();
        var sockets = descriptors.Count(file => file.LinkTarget?.StartsWith("socket:", StringComparison.Ordinal) == true);
        return new(GC.GetTotalMemory(true) / 1e6, self.WorkingSet64 / 1e6, self.Threads.Count, descriptors.Length, sockets);
    }
}
