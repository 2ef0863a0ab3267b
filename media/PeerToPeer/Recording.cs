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
    private FrameSource? source;
    private TimeSpan earliestNext;
    private bool written;

    /// <param name="createFile">Makes the empty file and returns its path.</param>
    public Recording(Func<string> createFile, RecordingFormat format, MediaContext context) =>
        running = context.Run(async stop =>
        {
            try
            {
                written = await RecordAsync(createFile(), format, context.Log, stop);
            }
            catch (Exception e) when (e is MediaException or IOException or UnauthorizedAccessException or TimeoutException)
            {
                context.Log.Warning($"The recording failed: {e.Message}");
            }
        }, stopped.Token);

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

    /// <returns>Whether a whole file with video in it was written.</returns>
    public async Task<bool> StopAsync()
    {
        await stopped.CancelAsync().ConfigureAwait(false);
        await running.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        return written;
    }

    private async Task<bool> RecordAsync(string path, RecordingFormat format, Log log, CancellationToken stop)
    {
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

            if (!sinceFirstFrame.IsRunning)
                throw new MediaException(pipeline.Ended.IsCompleted ? await pipeline.Ended ?? "" : "No video arrived.");
            frames.End();
            if (await pipeline.Ended.WaitAsync(FinishLimit, CancellationToken.None) is { } error)
                throw new MediaException(error);
            log.Info($"Recorded {path}");
            return true;
        }
        finally
        {
            if (!sinceFirstFrame.IsRunning || new FileInfo(path) is { Exists: true, Length: 0 })
                File.Delete(path);
        }
    }
}
