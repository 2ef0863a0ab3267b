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

    /// <summary>Counts the frames published so far.</summary>
    public long Published => Volatile.Read(ref published);

    /// <summary>Decoder side: the frame to fill before <see cref="Publish"/>.</summary>
    public VideoFrame Begin(int width, int height) =>
        writing is { } frame && frame.Width == width && frame.Height == height ? frame : writing = new(width, height);

    public void Publish()
    {
        lock (gate)
        {
            (waiting, writing) = (writing, waiting);
            published++;
        }
    }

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
