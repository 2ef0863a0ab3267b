/*
 * Plays a clip once through a GStreamer pipeline on a task started by Play, publishing each
 * decoded frame to Feed. The run then raises Ended, also when GStreamer is incomplete, or Failed
 * for other media errors. Dispose cancels the token that the run and its events share.
 */
namespace Pralix.Media;

/// <summary>Plays a WebM file with VP8 video. Without GStreamer it is skipped, and so ends at once.</summary>
internal sealed class ClipPlayer(string path, MediaContext context) : IClipPlayer
{
    private readonly CancellationTokenSource disposed = new();
    private Task? playing;

    public event Action? Ended;

    public event Action<string>? Failed;

    public VideoFeed Feed { get; } = new();

    /// <summary>
    /// Only the first call starts a run; later ones keep the same task, so a clip that has ended is
    /// not replayed.
    /// </summary>
    public void Play() => playing ??= context.Run(PlayAsync, disposed.Token);

    public void Dispose() => disposed.CancelAsync().Forget(context.Log);

    private async Task PlayAsync(CancellationToken stop)
    {
        try
        {
            await using var pipeline = new Pipeline($"filesrc name=file ! matroskademux ! vp8dec ! {FrameSink.Timed}");
            pipeline["file"].SetText("location", path);
            pipeline.OnFrame(pipeline["frames"], Feed, frame =>
            {
                frame.Matrix = Vp8.Matrix;
                Feed.Publish();
            });
            await pipeline.PlayToEndAsync(stop);
            context.Raise(() => Ended?.Invoke(), disposed.Token);
        }
        catch (MediaException e) when (GStreamerRuntime.IsIncomplete(e.Message))
        {
            context.Failed("Video cannot be played", e.Message);
            context.Raise(() => Ended?.Invoke(), disposed.Token);
        }
        catch (MediaException e)
        {
            context.Raise(() => Failed?.Invoke(e.Message), disposed.Token);
        }
    }
}
