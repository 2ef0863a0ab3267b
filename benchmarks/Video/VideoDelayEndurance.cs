/*
 * Watches both paths at once, each through a viewer of its own on shared cameras, and compares the
 * median delay at the start with the one ten minutes later.
 */
namespace Pralix.Benchmarks;

/// <summary>Whether the delay grows while both paths run for ten minutes.</summary>
internal sealed class VideoDelayEndurance : Measurements
{
    public override bool IsLong => true;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var cameras = await CameraProcess.StartAsync();
        // Watch blocks its thread until the frames are in, so without Task.Run the second path
        // would start only after the first one's opening measurement.
        var drifts = Enum.GetValues<VideoPath>().Select(path => Task.Run(() => Drift(cameras, path)));
        foreach (var figure in await Task.WhenAll(drifts))
            yield return figure;
    }

    private static async Task<Figure> Drift(CameraProcess cameras, VideoPath path)
    {
        await using var viewer = new Viewer(cameras);
        viewer.Open(path);
        // Of 200 frames the first 50 are dropped.
        var first = viewer.Watch(VideoDelay.Settling + VideoDelay.Frames)[VideoDelay.Settling..].Percentile(50);
        await Task.Delay(TimeSpan.FromMinutes(10));
        var last = viewer.Watch(VideoDelay.Frames).Percentile(50);
        // The allowance is what two medians differ by anyway.
        return Figure.AtMost(
            $"Video: growth of the delay in ten minutes, {path}", last - first, 3, "ms", $"{Figure.Text(first, "ms")} at first");
    }
}
