using System.Diagnostics;

namespace Pralix.Benchmarks;

/// <summary>What has grown from the 50th to the 200th reconnect, each of which goes as far as a decoded frame.</summary>
internal sealed class VideoReconnects : Measurements
{
    public override bool IsLong => true;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var cameras = await CameraProcess.StartAsync();
        foreach (var path in Enum.GetValues<VideoPath>())
        {
            var before = await UsageAfter(50, cameras, path);
            var after = await UsageAfter(150, cameras, path);

            // The allowances are what the heaps and the thread pools move by themselves.
            yield return Growth("resident memory", usage => usage.Megabytes, 10, "MB");
            yield return Growth("threads", usage => usage.Threads, 4);
            yield return Growth("descriptors", usage => usage.Descriptors, 4);

            Figure Growth(string name, Func<Usage, double> read, double allowance, string unit = "") => Figure.AtMost(
                $"Video: growth of {name} from reconnect 50 to 200, {path}", read(after) - read(before), allowance, unit,
                $"{Figure.Text(read(before), unit)} at 50");
        }
    }

    private static async Task<Usage> UsageAfter(int reconnects, CameraProcess cameras, VideoPath path)
    {
        await using (var viewer = new Viewer(cameras))
        {
            for (var i = 0; i < reconnects; i++)
            {
                viewer.Open(path);
                viewer.Watch(frames: 1);
            }
        }
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        return new(self.WorkingSet64 / 1e6, self.Threads.Count, Directory.GetFileSystemEntries("/proc/self/fd").Length);
    }

    private sealed record Usage(double Megabytes, int Threads, int Descriptors);
}
