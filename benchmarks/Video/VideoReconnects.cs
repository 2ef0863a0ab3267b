/*
 * Opens each path again and again and compares the process after 50 reconnects with the same
 * process after 150 more. Memory, threads and descriptors may grow by a small allowance between
 * the two, so what piles up with each reconnect shows.
 */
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
            // The first 50 absorb what is set up just once, which would otherwise look like
            // growth.
            var before = await UsageAfter(50, cameras, path);
            var after = await UsageAfter(150, cameras, path);

            yield return Growth("resident memory", usage => usage.ResidentMegabytes, 10, "MB");
            yield return Growth("threads", usage => usage.Threads, 4);
            yield return Growth("descriptors", usage => usage.Descriptors, 4);

            Figure Growth(string name, Func<Usage, double> read, double allowance, string unit = "") =>
                before.GrowthTo(after, $"Video: growth of {name} from reconnect 50 to 200, {path}", read, allowance, unit);
        }
    }

    private static async Task<Usage> UsageAfter(int reconnects, CameraProcess cameras, VideoPath path)
    {
        // The viewer is disposed before the measurement, so that its own live player does not
        // count.
        await using (var viewer = new Viewer(cameras))
        {
            for (var i = 0; i < reconnects; i++)
            {
                viewer.Open(path);
                // Blocks until a frame has arrived, or throws after the viewer's time limit.
                viewer.Watch(frames: 1);
            }
        }
        return await Usage.MeasureAsync();
    }
}
