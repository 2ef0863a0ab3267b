using System.Diagnostics;
using Pralix.Link;

namespace Pralix.Benchmarks;

/// <summary>Ten minutes with all loops running: what has grown after the first.</summary>
internal sealed class LinkEndurance : Measurements
{
    private static readonly TimeSpan Settling = TimeSpan.FromMinutes(1), Running = TimeSpan.FromMinutes(9);

    public override bool IsLong => true;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        await using var link = new BusyLink(robot.Address);
        link.OpenGates();

        await Task.Delay(Settling);
        var before = await Measure(robot);
        await Task.Delay(Running);
        var after = await Measure(robot);
        if (link.Client.MotionHostStatus != messageStatus.success)
            throw new InvalidOperationException("The link was lost.");

        // The allowances are what the collector and the thread pool move by themselves.
        yield return Growth("live memory", usage => usage.LiveMegabytes, 0.5, "MB");
        yield return Growth("resident memory", usage => usage.ResidentMegabytes, 10, "MB");
        yield return Growth("threads", usage => usage.Threads, 2);
        yield return Growth("sockets", usage => usage.Sockets, 0);
        yield return Growth("open streams", usage => usage.OpenCalls, 0);

        Figure Growth(string name, Func<Usage, double> read, double allowance, string unit = "") => Figure.AtMost(
            $"Link: growth of {name} in ten minutes", after.Min(read) - before.Min(read), allowance, unit,
            $"{Figure.Text(before.Min(read), unit)} after the first");
    }

    /// <summary>Several looks, of which the lowest counts: calls that are just under way are no growth.</summary>
    private static async Task<List<Usage>> Measure(RobotProcess robot)
    {
        List<Usage> looks = [];
        for (var look = 0; look < 10; look++)
        {
            await Task.Delay(TimeSpan.FromMilliseconds(137));
            var openCalls = await robot.OpenCalls();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            using var self = Process.GetCurrentProcess();
            var sockets = new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos()
                .Count(file => file.LinkTarget?.StartsWith("socket:", StringComparison.Ordinal) == true);
            looks.Add(new(GC.GetTotalMemory(true) / 1e6, self.WorkingSet64 / 1e6, self.Threads.Count, sockets, openCalls));
        }
        return looks;
    }

    private sealed record Usage(double LiveMegabytes, double ResidentMegabytes, int Threads, int Sockets, long OpenCalls);
}
