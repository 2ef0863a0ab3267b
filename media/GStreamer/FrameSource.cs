namespace Pralix.Media;

/// <summary>The start of an encoding pipeline: feeds pictures of any size into an appsrc, from one thread at a time.</summary>
public sealed class FrameSource(GObject source, int framesPerSecond)
{
    /// <summary>An encoder that falls behind loses the oldest frames, so pushing never waits and memory stays bounded.</summary>
    public const string Element = "appsrc name=source format=time is-live=true max-bytes=0 leaky-type=downstream";

    private (int Width, int Height, YuvMatrix Matrix, bool FullRange) format;
    private GstVideoInfo info;

    /// <param name="time">Since the stream's start; none for an appsrc that stamps the frames itself.</param>
    public unsafe void Push(VideoFrame frame, TimeSpan? time = null)
    {
        if (format != (frame.Width, frame.Height, frame.Matrix, frame.FullRange))
            Announce(frame);
        var buffer = Gst.gst_buffer_new_allocate(0, info.Size, 0);
        Planes.Copy(frame, info, (nint)buffer, GstVideoFrame.Write);
        if (time is { } since)
            buffer->PresentationNanoseconds = since.Ticks * TimeSpan.NanosecondsPerTick;
        Gst.gst_app_src_push_buffer(source, buffer);
    }

    public void End() => Gst.gst_app_src_end_of_stream(source);

    private void Announce(VideoFrame frame)
    {
        format = (frame.Width, frame.Height, frame.Matrix, frame.FullRange);
        // Range, matrix, transfer function and primaries, by GStreamer's numbers.
        var colorimetry = (frame.FullRange ? "1:" : "2:") + (frame.Matrix == YuvMatrix.Bt709 ? "3:5:1" : "4:16:4");
        using var caps = Gst.gst_caps_from_string(
            $"video/x-raw,format=I420,width={frame.Width},height={frame.Height},framerate={framesPerSecond}/1," +
            $"pixel-aspect-ratio=1/1,colorimetry=(string){colorimetry}");
        Gst.gst_video_info_from_caps(out info, caps.Pointer);
        Gst.gst_app_src_set_caps(source, caps);
    }
}
