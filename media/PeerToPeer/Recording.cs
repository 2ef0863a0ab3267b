using System.Diagnostics;

namespace Pralix.Media;

internal sealed record RecordingFormat(int BitsPerSecond, int Width, int Height, int FramesPerSecond);

/// <summary>
/// Encodes decoded frames into one WebM file, so it begins at once and outlasts a reconnect or a change of size. The file
/// grows under its real name: whatever a crash leaves of it can be played.
/// </summary>
internal sealed class Recording
{
    private static readonly TimeSpan FinishLimit = TimeSpan.FromSeconds(10), SmallestStep = TimeSpan.FromMilliseconds(2);

    private readonly Lock gate = new();
    private readonly CancellationTokenSource stopped = new();
    private readonly Stopwatch sinceFirstFrame = new();
    private readonly Task running;
    private readonly string file;
    private FrameSource? source;
    private TimeSpan earliestNext;
    private RecordingOutcome outcome = RecordingOutcome.None;

    private static readonly Phrase NoVideo = new("没有收到视频", "no video arrived");
    private static readonly Phrase EncoderFailed = new("视频编码出错，详见日志", "the video encoder failed, which the log names");
    private static readonly Phrase Unfinished = new(
        $"录像未能在 {FinishLimit.TotalSeconds} 秒内完成", $"it did not finish within {FinishLimit.TotalSeconds} s");

    /// <param name="createFile">Makes the empty file and returns its path.</param>
    /// <param name="file">The file that it is to be, for the reason of a failure to make it.</param>
    public Recording(Func<string> createFile, string file, RecordingFormat format, MediaContext context)
    {
        this.file = file;
        running = context.Run(async stop =>
        {
            try
            {
                outcome = await RecordAsync(createFile(), format, context.Log, stop);
            }
            catch (Exception e)
                when (e is MediaException or NoVideoException or IOException or UnauthorizedAccessException or TimeoutException)
            {
                context.Log.Warning($"The recording failed: {e.Message}");
                outcome = new(null, e, Why(e));
            }
        }, stopped.Token);
    }

    public bool HasEnded => running.IsCompleted;

    /// <summary>Called on the decoder's thread.</summary>
    public void Add(VideoFrame frame)
    {
        lock (gate)
        {
            if (source is null)
                return;
            // Frames that arrive in a burst still need times of their own.
            var time = TimeSpan.FromTicks(Math.Max(sinceFirstFrame.Elapsed.Ticks, earliestNext.Ticks));
            sinceFirstFrame.Start();
            earliestNext = time + SmallestStep;
            source.Push(frame, time);
        }
    }

    public async Task<RecordingOutcome> StopAsync()
    {
        await stopped.CancelAsync().ConfigureAwait(false);
        await running.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        return outcome;
    }

    /// <summary>A recording cut off by an error keeps what it wrote before, where that can be played.</summary>
    private async Task<RecordingOutcome> RecordAsync(string path, RecordingFormat format, Log log, CancellationToken stop)
    {
        var kept = false;
        try
        {
            await using var pipeline = new Pipeline(
                $"{FrameSource.Element} max-buffers=12 ! videoscale add-borders=true ! " +
                $"video/x-raw,width={format.Width},height={format.Height},pixel-aspect-ratio=1/1 ! " +
                $"{Vp8.Encoder(format.BitsPerSecond)} ! webmmux ! filesink name=file sync=false buffer-mode=unbuffered");
            pipeline["file"].SetText("location", path);
            var frames = new FrameSource(pipeline["source"], format.FramesPerSecond);
            pipeline.Play();
            lock (gate)
                source = frames;
            await ((Task)pipeline.Ended.WaitAsync(stop)).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            lock (gate)
                source = null;

            if (!sinceFirstFrame.IsRunning && pipeline.RanOutOfRoom)
                throw WriteFailure.DiskFull(await pipeline.Ended ?? "");
            if (!sinceFirstFrame.IsRunning)
                throw pipeline.Ended.IsCompleted ? new MediaException(await pipeline.Ended ?? "") : new NoVideoException();
            frames.End();
            var finished = await Task.WhenAny(pipeline.Ended, Task.Delay(FinishLimit)).ConfigureAwait(false) == pipeline.Ended;
            if ((finished ? await pipeline.Ended : $"It did not finish within {FinishLimit.TotalSeconds} s.") is not { } error)
            {
                kept = true;
                log.Info($"Recorded {path}");
                return new(path, null);
            }
            Exception cutOff = pipeline.RanOutOfRoom ? WriteFailure.DiskFull(error) : new MediaException(error);
            kept = await IsPlayableAsync(path);
            var what = kept ? $"What came before is kept in {path}" : "Nothing was kept.";
            log.Warning($"The recording was cut off: {error} {what}");
            return new(kept ? path : null, cutOff, finished ? Why(cutOff, path) : Unfinished);
        }
        finally
        {
            if (!kept)
                File.Delete(path);
        }
    }

    /// <summary>In the app's words: GStreamer's stay in the log.</summary>
    private Phrase Why(Exception e, string? path = null) => e switch
    {
        IOException or UnauthorizedAccessException =>
            WriteFailure.Reason(e, Path.GetDirectoryName(file)!, path ?? file),
        NoVideoException => NoVideo,
        _ => EncoderFailed,
    };

    private sealed class NoVideoException() : Exception("No video arrived.");

    /// <summary>Whether a file holds at least one picture that can be decoded.</summary>
    private static async Task<bool> IsPlayableAsync(string path)
    {
        var decoded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var pipeline = new Pipeline(
            "filesrc name=file ! matroskademux ! vp8dec ! appsink name=frames emit-signals=true sync=false");
        pipeline["file"].SetText("location", path);
        var sink = pipeline["frames"];
        pipeline.On(sink, "new-sample", _ =>
        {
            using var sample = Gst.gst_app_sink_pull_sample(sink);
            decoded.TrySetResult();
        });
        pipeline.Play();
        var first = await Task.WhenAny(decoded.Task, pipeline.Ended, Task.Delay(FinishLimit)).ConfigureAwait(false);
        return first == decoded.Task;
    }
}
