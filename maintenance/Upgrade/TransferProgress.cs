/*
 * Carries one snapshot of a running transfer to event subscribers; the values are kept as the
 * constructor got them, so the sender answers for the ranges and for reporting an unknown length
 * as 0.
 */
namespace Pralix.Maintenance;

public sealed class UploadProgressEventArgs(float progress, long bytesSent, long totalBytes, string fileName, string? status)
    : EventArgs
{
    /// <summary>From 0 to 1.</summary>
    public float Progress => progress;

    public long BytesSent => bytesSent;

    public long TotalBytes => totalBytes;

    public string FileName => fileName;

    /// <summary>
    /// Only null falls back to this word; an empty status is passed on.
    /// </summary>
    public string Status => status ?? "Uploading";
}

public sealed class DownloadProgressEventArgs(
    float progress, long bytesReceived, long totalBytes, string fileName, string? status)
    : EventArgs
{
    /// <summary>From 0 to 1; 0 while the length is unknown.</summary>
    public float Progress => progress;

    public long BytesReceived => bytesReceived;

    /// <summary>0 while the length is unknown.</summary>
    public long TotalBytes => totalBytes;

    public string FileName => fileName;

    public string Status => status ?? "Downloading";
}
