using Pralix.Host;

namespace Pralix.Maintenance;

public static class FileSizes
{
    private const int Units = 5;

    /// <summary>At most two decimals: "1023 B", "1.5 KB", "1 MB".</summary>
    public static string FormatFileSize(long bytes) => ByteSize.Text(bytes);

    /// <summary>As in "25.0 % (3 MB/12 MB)". A size on the screen counts whole units of the next smaller kind.</summary>
    public static string FormatProgress(float progress, long done, long total) =>
        $"{progress:P1} ({FormatFileSize(Truncated(done))}/{FormatFileSize(Truncated(total))})";

    private static long Truncated(long bytes)
    {
        long step = 1;
        for (var unit = 2; unit < Units && bytes / step >= 1024 * 1024; unit++)
            step *= 1024;
        return bytes / step * step;
    }
}
