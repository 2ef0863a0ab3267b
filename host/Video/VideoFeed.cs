namespace Pralix.Host;

/// <summary>
/// Hands the newest frame from one decoder thread to the UI thread. Three frames go round, so neither side waits for
/// the other and nothing is allocated while the size stays; a frame that nobody took is overwritten.
/// </summary>
public sealed class VideoFeed
{
    private readonly Lock gate = new();
    private VideoFrame? writing, waiting, taken;
    private long published, takenNumber;
    private volatile bool hasEnded;

    /// <summary>Counts the frames published so far.</summary>
    public long Published => Volatile.Read(ref published);

    /// <summary>The stream has ended, and no frame has come since: there is no picture to show.</summary>
    public bool HasEnded => hasEnded;

    /// <summary>Decoder side: the frame to fill before <see cref="Publish"/>.</summary>
    public VideoFrame Begin(int width, int height) =>
        writing is { } frame && frame.Width == width && frame.Height == height ? frame : writing = new(width, height);

    public void Publish()
    {
        lock (gate)
        {
            (waiting, writing) = (writing, waiting);
            published++;
            hasEnded = false;
        }
    }

    /// <summary>Decoder side, once it publishes no more: the stream is over, until the next frame.</summary>
    public void End() => hasEnded = true;

    /// <summary>UI side: the newest frame and its number. The frame is valid until the next call; clone it to keep it.</summary>
    public (VideoFrame? Frame, long Number) Newest()
    {
        lock (gate)
        {
            if (takenNumber != published)
                (taken, waiting, takenNumber) = (waiting, taken, published);
            return (taken, takenNumber);
        }
    }
}
