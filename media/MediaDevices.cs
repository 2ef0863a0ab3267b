namespace Pralix.Media;

/// <summary>The video players, on GStreamer. Where that is missing they say so once and fail like a dead camera.</summary>
public sealed class MediaDevices(AppSettings settings, UiThread ui, TimeProvider time, Log log) : IMediaDevices
{
    private readonly MediaContext context = new(ui, time, log);

    /// <summary>
    /// How long a peer may stay silent before its connection is given up. Like every limit on a socket it runs on the
    /// system's clock.
    /// </summary>
    public TimeSpan Patience { get; init; } = TimeSpan.FromSeconds(10);

    public IClipPlayer CreateClipPlayer(string path) => new ClipPlayer(path, context);

    public IIJKPlayerNative CreateRtspPlayer(string url) => new RtspPlayerPlugin(StreamUrl.Split(url), context);

    public IP2PVideoPlugin CreateP2PVideoPlugin(Func<string> networkName) =>
        new P2PVideoPlugin(networkName, settings, Patience, context);

    public ValueTask DisposeAsync() => context.DisposeAsync();
}
