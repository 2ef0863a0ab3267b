/*
 * Moves pictures between managed arrays and a native buffer, which is mapped for just as long as
 * the copy lasts.
 */
namespace Pralix.Media;

internal static class Planes
{
    /// <summary>Reads a frame's planes from an I420 buffer, or writes them to it.</summary>
    public static void Copy(VideoFrame frame, in GstVideoInfo info, nint buffer, int access)
    {
        if (Gst.gst_video_frame_map(out var mapped, info, buffer, access) == 0)
            throw new MediaException("A video frame is not accessible.");
        // The order is that of I420's planes, since the index also selects the native one.
        ReadOnlySpan<(byte[], int)> planes = [(frame.Y, frame.Width), (frame.U, frame.ChromaWidth), (frame.V, frame.ChromaWidth)];
        for (var plane = 0; plane < planes.Length; plane++)
        {
            var (bytes, width) = planes[plane];
            // The height follows from the length: 307200 bytes at width 640 make 480 rows.
            for (var row = 0; row < bytes.Length / width; row++)
            {
                Span<byte> ours = bytes.AsSpan(row * width, width), theirs = mapped.Row(plane, row, width);
                if (access == GstVideoFrame.Read)
                    theirs.CopyTo(ours);
                else
                    ours.CopyTo(theirs);
            }
        }
        Gst.gst_video_frame_unmap(ref mapped);
    }
}
