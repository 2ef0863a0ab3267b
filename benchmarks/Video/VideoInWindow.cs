/*
 * Runs the app in a window against simulated cameras and measures it from a script on the UI
 * thread. Measure waits for pictures on the three surfaces, sets a stick in motion, then takes the
 * load, the RTSP delay, the longest frames during snapshots and reconnects, and finally the WebRTC
 * delay in the first-person view. The helpers hook into the end of each frame through the session,
 * and DrawnFrame reads the time stamp from the picture being drawn.
 */
using System.Diagnostics;
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Benchmarks;

/// <summary>The video as an operator gets it: three streams at 720p25 behind the controls, with a stick in motion.</summary>
internal sealed class VideoInWindow : Measurements
{
    private const double DelayGoal = 35, LongestFrame = 50;

    /// <summary>A loop paced at 60 frames a second cannot make up for a single late one.</summary>
    private const double FullRate = 59;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var cameras = await CameraProcess.StartAsync();
        // Measured before the window opens, so that the app's load does not slow ffmpeg down; null
        // without ffmpeg.
        var ffmpeg = VideoDelay.FfmpegMedian(cameras.RtspUrl);
        foreach (var figure in await WindowSession.RunAsync(cameras.AppFolder, session => Measure(session, ffmpeg)))
            yield return figure;
    }

    private static async Task<List<Figure>> Measure(WindowSession session, double? ffmpeg)
    {
        var (main, driving) = (session.App.Main, session.App.Main.View.driving);
        var video = driving.videoPanel;
        VideoSurface[] surfaces = [video.yuntaivideoImage1, video.yuntaivideoImage2, video.firstVisionImage];
        Task AllShown() => session.Until(() => surfaces.All(surface => surface.HasPicture));
        await AllShown();
        session.KeepMoving(driving.leftJoystick);
        await session.Pass(3);

        var figures = await Load(session);
        var rtsp = await MedianDelay(session, video.yuntaivideoImage1);
        // The stricter limit counts: with ffmpeg at 28 ms the goal is 28, with ffmpeg at 40 or
        // absent it stays 35.
        figures.Add(Figure.AtMost(
            "Video: source to drawn frame, RTSP, median", rtsp, Math.Min(DelayGoal, ffmpeg ?? DelayGoal), "ms",
            ffmpeg is { } theirs ? $"{Figure.Text(theirs, "ms")} with ffmpeg, undrawn" : ""));

        figures.Add(await Longest(session, "3 snapshots", async () =>
        {
            session.Press(video.screenshotButton1);
            await session.Until(() => session.App.Context.UIUtil.Toast is not null);
            // The toast has to go before the next round, or that round's first wait would end at
            // once on the old message.
            await session.Until(() => session.App.Context.UIUtil.Toast is null);
        }));
        figures.Add(await Longest(session, "3 reconnects", async () =>
        {
            main.player1.Reconnect();
            main.player2.Reconnect();
            main.owtClient!.TriggerStreamReconnect();
            // Waiting out the stale limit first keeps AllShown from being satisfied by pictures
            // from before the reconnect.
            await session.Pass(VideoSurface.StaleAfter.TotalSeconds);
            await AllShown();
        }));

        session.Press(video.turnToFirstVision);
        await session.Pass(1);
        var webRtc = await MedianDelay(session, video.firstVisionImage);
        figures.Add(Figure.AtMost("Video: source to drawn frame, WebRTC, median", webRtc, DelayGoal, "ms"));
        return figures;
    }

    private static async Task<List<Figure>> Load(WindowSession session)
    {
        // All three counters are read together, as the rates below are differences over the same
        // span.
        var (watch, frames, used) = (Stopwatch.StartNew(), session.Window.Counts.Frames, Environment.CpuUsage.TotalTime);
        await session.Pass(6);
        var rate = (session.Window.Counts.Frames - frames) / watch.Elapsed.TotalSeconds;
        // Processor time over wall time: 9 seconds used in 6 seconds are 1.5 cores.
        var cores = (Environment.CpuUsage.TotalTime - used) / watch.Elapsed;
        return
        [
            Figure.AtLeast("Video: both cameras and the controls, frames painted", rate, FullRate, "fps"),
            Figure.AtMost("Video: both cameras and the controls, processor", cores, 1.3, "cores"),
            Figure.AtMost("Video: both cameras and the controls, resident memory", Environment.WorkingSet / 1e6, 350, "MB"),
        ];
    }

    private static async Task<Figure> Longest(WindowSession session, string what, Func<Task> disturbance)
    {
        // The watch is not yet running, so the first frame end records zero and merely starts it;
        // from the second on, the time between two frame ends counts.
        var (watch, longest) = (new Stopwatch(), 0.0);
        await session.During(async () =>
        {
            // Lets frames go by before the first disturbance, so that the watch is already running
            // when it comes.
            await session.Pass(0.1);
            for (var round = 0; round < 3; round++)
                await disturbance();
        }, frameEnded: () =>
        {
            longest = Math.Max(longest, watch.Elapsed.TotalMilliseconds);
            watch.Restart();
        });
        return Figure.AtMost($"Video: longest frame during {what}", longest, LongestFrame, "ms");
    }

    private static async Task<double> MedianDelay(WindowSession session, VideoSurface surface)
    {
        var probe = new DrawnFrame(surface.Feed!);
        // As a child that fills the surface, the probe is drawn in the same frames as the picture.
        surface.Add(probe.Filling());
        List<double> ages = [];
        // Frames without a new picture add nothing, so this lasts until 150 pictures have been
        // drawn.
        await session.During(() => session.Until(() => ages.Count >= VideoDelay.Frames), frameEnded: () =>
        {
            if (probe.TakeAge() is { } age)
                ages.Add(age);
        });
        probe.Destroy();
        return ages.Percentile(50);
    }

    /// <summary>Lies on a surface, and notes each new picture as it goes into a frame.</summary>
    private sealed class DrawnFrame(VideoFeed feed) : Node
    {
        private readonly Stopwatch painting = new();
        private double? ageWhenDrawn;
        private long last;

        /// <summary>
        /// Called at the end of a frame: a picture 20 ms old when drawn, in a frame that ends 4 ms
        /// later, gives 24. Null plus a number stays null, so a frame without a new picture has no
        /// age, and the reset keeps a picture from counting twice.
        /// </summary>
        public double? TakeAge()
        {
            var age = ageWhenDrawn + painting.Elapsed.TotalMilliseconds;
            ageWhenDrawn = null;
            return age;
        }

        protected override void Draw(ICanvas canvas)
        {
            // The window draws more often than the cameras deliver, so a number already seen is
            // skipped.
            if (feed.Newest() is not ({ } frame, var number) || number == last)
                return;
            (ageWhenDrawn, last) = (TimeStamp.Age(frame.Y, frame.Width), number);
            painting.Restart();
        }
    }
}
