using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Pralix.Host;
using Pralix.Media;

namespace Pralix.Benchmarks;

internal enum VideoPath { RTSP, WebRTC }

/// <summary>The app's players without a window, on one stream of a <see cref="CameraProcess"/> at a time.</summary>
internal sealed class Viewer : IAsyncDisposable
{
    private static readonly TimeSpan FrameLimit = TimeSpan.FromSeconds(20);

    private readonly CameraProcess cameras;
    private readonly TempFolder folder = new();
    private readonly UiThread ui = new(new(NullLogger.Instance));
    private readonly MediaDevices devices;
    private IDisposable? player;
    private VideoFeed feed = new();

    public Viewer(CameraProcess cameras)
    {
        this.cameras = cameras;
        devices = new(new() { DataFolder = folder.Path }, ui, TimeProvider.System, new(NullLogger.Instance));
    }

    /// <summary>Drops the stream being watched and opens a new one.</summary>
    public void Open(VideoPath path)
    {
        player?.Dispose();
        if (path == VideoPath.RTSP)
        {
            var rtsp = devices.CreateRtspPlayer(cameras.RtspUrl);
            rtsp.PrepareToPlay();
            (player, feed) = (rtsp, rtsp.ExternalTexture);
            return;
        }
        var peer = devices.CreateP2PVideoPlugin(() => "bench");
        peer.AddAllowedRemotePeer("Robot");
        peer.Connect(cameras.SignallingUrl, "BotController");
        (player, feed) = (peer, peer.RemoteFeed);
    }

    /// <summary>The age of each of the next frames, in milliseconds, when it is ready to be drawn.</summary>
    public List<double> Watch(int frames) => [.. Enumerable.Range(0, frames).Select(_ => NextAge())];

    public async ValueTask DisposeAsync()
    {
        await devices.DisposeAsync();
        folder.Dispose();
    }

    private double NextAge()
    {
        var (seen, waiting) = (feed.Published, Stopwatch.StartNew());
        while (feed.Published == seen)
        {
            if (waiting.Elapsed > FrameLimit)
                throw new TimeoutException("No video arrives.");
            ui.Drain();
            Thread.Sleep(1);
        }
        var frame = feed.Newest().Frame!;
        return TimeStamp.Age(frame.Y, frame.Width);
    }
}
