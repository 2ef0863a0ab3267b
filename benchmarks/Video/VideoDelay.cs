using System.ComponentModel;
using System.Diagnostics;

namespace Pralix.Benchmarks;

/// <summary>From the picture at the source, through its encoder, to the decoded frame: 720p at 25 frames a second.</summary>
internal sealed class VideoDelay : Measurements
{
    public const int Settling = 50, Frames = 150;

    private const int Width = 1280, Height = 720;

    /// <summary>The 35 ms to the drawn frame, less the half of a 60 Hz frame that a picture waits on average.</summary>
    private const double Goal = 35 - 8;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var cameras = await CameraProcess.StartAsync();
        var ffmpeg = FfmpegMedian(cameras.RtspUrl);
        await using var viewer = new Viewer(cameras);
        foreach (var path in Enum.GetValues<VideoPath>())
        {
            viewer.Open(path);
            var ages = viewer.Watch(Settling + Frames)[Settling..];
            var reference = path == VideoPath.RTSP ? ffmpeg : null;
            yield return Figure.AtMost(
                $"Video: source to decoded frame, {path}, median", ages.Percentile(50), Math.Min(Goal, reference ?? Goal), "ms",
                reference is { } theirs ? $"{Figure.Text(theirs, "ms")} with ffmpeg" : "");
            yield return Figure.Plain($"Video: source to decoded frame, {path}, 95th percentile", ages.Percentile(95), "ms");
        }
    }

    /// <returns>Null where ffmpeg is not installed.</returns>
    public static double? FfmpegMedian(string url)
    {
        var arguments = "-nostdin -v fatal -fflags nobuffer -flags low_delay -threads 1 -rtsp_transport udp " +
            $"-i {url} -frames:v {Settling + Frames} -fps_mode passthrough -threads 1 -f rawvideo -flush_packets 1 -";
        try
        {
            using var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg", arguments) { RedirectStandardOutput = true })!;
            var frame = new byte[Width * Height * 3 / 2];
            List<double> ages = [];
            while (ffmpeg.StandardOutput.BaseStream.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) == frame.Length)
                ages.Add(TimeStamp.Age(frame, Width));
            return ages[Settling..].Percentile(50);
        }
        catch (Win32Exception)
        {
            return null;
        }
    }
}
