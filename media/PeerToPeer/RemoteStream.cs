using System.Net;

namespace Pralix.Media;

/// <summary>One peer connection that receives VP8 video; any other track is accepted and discarded.</summary>
internal sealed class RemoteStream : IAsyncDisposable
{
    /// <summary>What GStreamer needs for a stream, the negotiation's parts among them.</summary>
    public static readonly string[] Elements = [.. WebRtcPeer.Elements, "rtpvp8depay", "vp8dec"];

    private const int ReceiveOnly = 3, SourcePad = 1;

    private const string Decoder = "rtpvp8depay wait-for-keyframe=true request-keyframe=true ! vp8dec ! " + FrameSink.Live;

    private readonly Pipeline pipeline;
    private readonly Lock writing = new();
    private GObject? shown;

    private RemoteStream(Pipeline pipeline, WebRtcPeer peer, string? iceUser) =>
        (this.pipeline, Peer, IceUser) = (pipeline, peer, iceUser);

    public WebRtcPeer Peer { get; }

    public string? IceUser { get; }

    public Task<string?> Ended => pipeline.Ended;

    /// <param name="arrived">Runs on the decoder's thread with each filled frame of the feed.</param>
    public static async Task<RemoteStream> StartAsync(
        string? iceUser, IPAddress? onlyAddress, Action<PeerMessage> send, VideoFeed feed, Action<VideoFrame> arrived)
    {
        GStreamerRuntime.Require(Elements);
        // The latency is how long a missing packet is waited for. Packets that come in order pass at once.
        var pipeline = new Pipeline($"{WebRtcPeer.Element} latency=100");
        try
        {
            var stream = new RemoteStream(pipeline, new WebRtcPeer(pipeline, onlyAddress, send), iceUser);
            stream.Receive(feed, arrived);
            pipeline.Play();
            return stream;
        }
        catch
        {
            await pipeline.DisposeAsync();
            throw;
        }
    }

    /// <summary>Hands on no further frame; once it returns, none is being handed on.</summary>
    public void StopShowing()
    {
        lock (writing)
            shown = null;
    }

    public ValueTask DisposeAsync() => pipeline.DisposeAsync();

    private void Receive(VideoFeed feed, Action<VideoFrame> arrived)
    {
        var peer = pipeline["peer"];
        using var wanted = Gst.gst_caps_from_string("application/x-rtp,media=video,encoding-name=VP8,clock-rate=90000");
        using var transceiver = peer.Emit("add-transceiver", ReceiveOnly, wanted)!;
        transceiver.Set("do-nack", true);

        pipeline.On(peer, "pad-added", added =>
        {
            using var pad = added.Object(0);
            if (Gst.gst_pad_get_direction(pad) != SourcePad)
                return;
            using var caps = Gst.gst_pad_get_current_caps(pad);
            if (!caps.IsInvalid && Boxed.CapsField(caps.Pointer, "encoding-name") == "VP8")
                pipeline.Attach(pad, Decoder, chain => Show(pipeline.Keep(chain.Child("frames")), feed, arrived));
            else
                pipeline.Attach(pad, "fakesink sync=false async=false");
        });
    }

    /// <summary>A feed has one writer, so a further video track takes the place of the one before it.</summary>
    private void Show(GObject sink, VideoFeed feed, Action<VideoFrame> arrived)
    {
        lock (writing)
            shown = sink;
        pipeline.On(sink, "new-sample", _ =>
        {
            lock (writing)
                FrameSink.Pull(sink, feed, shown == sink ? arrived : null);
        });
    }
}
