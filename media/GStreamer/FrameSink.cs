namespace Pralix.Media;

/// <summary>The end of a decoding pipeline: copies each picture into a <see cref="VideoFeed"/>.</summary>
internal static class FrameSink
{
    /// <summary>Hands every frame over as soon as it is decoded.</summary>
    public const string Live = Timed + " sync=false async=false";

    /// <summary>Hands every frame over at its time.</summary>
    public const string Timed =
        "videoconvert ! video/x-raw,format=I420 ! appsink name=frames emit-signals=true enable-last-sample=false";

    /// <param name="arrived">Runs on the decoder's thread with the filled frame, which it publishes or drops.</param>
    public static void OnFrame(this Pipeline pipeline, GObject sink, VideoFeed feed, Action<VideoFrame> arrived) =>
        pipeline.On(sink, "new-sample", _ => Pull(sink, feed, arrived));

    /// <summary>Takes the waiting picture out of the sink; without anyone to hand it to, it is discarded.</summary>
    public static void Pull(GObject sink, VideoFeed feed, Action<VideoFrame>? arrived)
    {
        using var sample = Gst.gst_app_sink_pull_sample(sink);
        if (!sample.IsInvalid)
            arrived?.Invoke(Copy(sample, feed));
    }

    private static VideoFrame Copy(Boxed sample, VideoFeed feed)
    {
        var caps = Gst.gst_sample_get_caps(sample);
        if (Gst.gst_video_info_from_caps(out var info, caps) == 0)
            throw new MediaException("The decoder gave no picture format.");
        var frame = feed.Begin(info.Width, info.Height);
        frame.Matrix = info.Matrix == GstVideoInfo.Bt709 ? YuvMatrix.Bt709 : YuvMatrix.Bt601;
        frame.FullRange = info.Range == GstVideoInfo.FullRange;
        // Full range without a named matrix is JPEG's kind of YUV. GStreamer takes it for invalid and drops the range.
        if (Boxed.CapsField(caps, "colorimetry")?.StartsWith("1:0:", StringComparison.Ordinal) == true)
            (frame.Matrix, frame.FullRange) = (YuvMatrix.Bt601, true);
        Planes.Copy(frame, info, Gst.gst_sample_get_buffer(sample), GstVideoFrame.Read);
        return frame;
    }
}
