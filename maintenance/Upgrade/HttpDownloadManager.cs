/*
 * Downloads a file over HTTP into a temporary file that takes the destination's name only when the
 * body is complete. DownloadFileAsync guards against a second download, sets up cancellation and a
 * watchdog, and runs ReceiveAsync on the pool; that method checks the answer, the size and the
 * disk, then copies the body chunk by chunk. Failures below travel as exceptions, and
 * DownloadFileAsync alone turns them into a status text, LastFailure and false. IsDownloading and
 * the cancellation source belong to the running download and are reset when it ends.
 */
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

/// <summary>
/// Fetches one file at a time. The destination is replaced only by a whole body. Downloads are started and cancelled
/// from one thread; the events may be raised on any. Each download counts among the <paramref name="transfers"/>.
/// </summary>
public sealed class HttpDownloadManager(HttpClient http, TimeProvider time, ILogger? logger = null, Transfers? transfers = null)
{
    private const int BufferSize = 256 * 1024;
    private static readonly TimeSpan ProgressPeriod = TimeSpan.FromMilliseconds(100);

    private readonly ILogger logger = logger ?? new ConsoleLogger();
    /// <summary>
    /// Set only while a download runs without a caller's token; null otherwise, which makes
    /// CancelDownload do nothing.
    /// </summary>
    private CancellationTokenSource? cancellationTokenSource;

    public event EventHandler<DownloadProgressEventArgs>? DownloadProgressChanged;

    public event EventHandler<string>? DownloadStatusChanged;

    public string CurrentDownloadStatus { get; private set; } = "Ready";

    public bool IsDownloading { get; private set; }

    public static bool FileExists(string path) => File.Exists(path);

    /// <summary>
    /// Zero stands for a missing file as well as an empty one, so a caller that must tell them
    /// apart needs FileExists.
    /// </summary>
    public static long GetFileSize(string path) => new FileInfo(path) is { Exists: true } file ? file.Length : 0;

    /// <summary>Why the last download failed, for the operator; null after one that succeeded or was cancelled.</summary>
    public ServerFault? LastFailure { get; private set; }

    /// <summary>Never throws: every failure is a status text and false.</summary>
    /// <param name="limit">The most bytes that the file may have; a larger one is refused as soon as that shows.</param>
    public async Task<bool> DownloadFileAsync(
        string url, string destinationPath, CancellationToken? cancellationToken = null, long limit = long.MaxValue)
    {
        // A refused second call leaves LastFailure and the running download's cancellation source
        // untouched, but its text does replace CurrentDownloadStatus.
        if (IsDownloading)
        {
            OnStatusChanged("Another download is in progress");
            return false;
        }

        // The flag is tested and set without a lock, which holds only because downloads are
        // started from one thread.
        IsDownloading = true;
        LastFailure = null;
        using var counted = transfers?.Begin(Transfer.Download);
        // Disposed when the method returns, after the finally block has cleared the field, so
        // CancelDownload cannot reach a disposed source.
        using var own = cancellationTokenSource = cancellationToken is null ? new CancellationTokenSource() : null;
        var token = cancellationToken ?? own!.Token;
        using var watchdog = new Watchdog(Watchdog.StallLimit, time, token);
        try
        {
            OnStatusChanged("Starting download");
            // The chunks are written to disk synchronously, so the pool does the work and the
            // caller's thread stays free.
            var length = await Task.Run(() => ReceiveAsync(url, destinationPath, limit, watchdog));
            OnStatusChanged("Download completed");
            // ReceiveAsync may have skipped its last report for coming too soon, so this one
            // brings listeners to 100 %. The received length serves as the total too, as the
            // server may have announced none.
            OnProgressChanged(1, length, length, Path.GetFileName(destinationPath), "Complete");
            logger.Log($"Downloaded {url} to {destinationPath}");
            return true;
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            // LastFailure is still null from the start of the download, which is how a caller
            // tells a cancellation from a failure.
            OnStatusChanged("Download cancelled");
            logger.LogWarning("Download cancelled by user");
            return false;
        }
        catch (Exception e)
        {
            // Expiry is tested first because the exception it causes is a mere cancellation that
            // doesn't name the silent server.
            var text = watchdog.Expired ? $"Download failed: The server sent nothing for {Watchdog.StallLimit.TotalSeconds} s"
                : e is HttpRequestException ? $"Download failed: {e.Message}"
                : $"Download error: {e.Message}";
            LastFailure = watchdog.Expired ? new(ServerFaultKind.Silent) : ServerFault.Of(e, destinationPath);
            OnStatusChanged(text);
            logger.LogError(text);
            return false;
        }
        finally
        {
            cancellationTokenSource = null;
            IsDownloading = false;
        }
    }

    /// <summary>Has no effect on a download that was started with the caller's own token.</summary>
    public void CancelDownload() => cancellationTokenSource?.Cancel();

    private async Task<long> ReceiveAsync(string url, string destinationPath, long limit, Watchdog watchdog)
    {
        // Leaving this method without Commit drops what was written, and the destination keeps its
        // former content.
        using var file = new AtomicFile(destinationPath);
        // Returns once the headers are in, so the body can be refused or streamed without being
        // held in memory.
        using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, watchdog.Token);
        if (ServerFault.OfAnswer(response) is { } refused)
            throw new ServerFaultException(refused, refused.Kind switch
            {
                ServerFaultKind.WebPage => "The server sent a web page.",
                ServerFaultKind.Redirects or ServerFaultKind.RedirectNowhere or ServerFaultKind.RedirectToHttp => refused.Sentence,
                _ => $"The server answered {refused.Detail}.",
            });
        // Zero means that the server announced no length; the limit is then enforced only while
        // the body arrives.
        var total = response.Content.Headers.ContentLength ?? 0;
        if (total > limit)
            throw TooLarge(limit);
        // The full path is taken first because a bare file name has no directory part of its own.
        DiskRoom.Claim(Path.GetDirectoryName(Path.GetFullPath(destinationPath))!, total);
        await using var body = await response.Content.ReadAsStreamAsync(watchdog.Token);

        var name = Path.GetFileName(destinationPath);
        var buffer = new byte[BufferSize];
        long received = 0;
        long? lastReport = null;
        while (await ReadAsync(body, buffer, watchdog) is > 0 and var count)
        {
            received += count;
            // Counted before the write, so the file never exceeds the limit. With a limit of 1000
            // and no announced length, chunks of 600 and 600 fail at 1200 with 600 bytes written.
            if (received > limit)
                throw TooLarge(limit);
            file.Stream.Write(buffer, 0, count);
            // The first chunk is reported at once, later ones at most every 100 ms; a skipped
            // report doesn't skip the write above.
            if (lastReport is { } last && time.GetElapsedTime(last) < ProgressPeriod)
                continue;
            lastReport = time.GetTimestamp();
            // With 3 MB of 12 MB received the fraction is 0.25; with an unknown total it stays 0.
            OnProgressChanged(total > 0 ? (float)received / total : 0, received, total, name, null);
        }

        // The server has done its part, so a slow commit must not count as its silence.
        watchdog.Restart(Timeout.InfiniteTimeSpan);
        file.Commit();
        return received;
    }

    private static ServerFaultException TooLarge(long limit)
    {
        var size = FileSizes.FormatFileSize(limit);
        return new(new(ServerFaultKind.TooLarge, size), $"The file is larger than {size}.");
    }

    /// <summary>A body that breaks off fails as a request, which tells it from a failure of the disk.</summary>
    private static async ValueTask<int> ReadAsync(Stream body, byte[] buffer, Watchdog watchdog)
    {
        // Restarted for each read, so the limit applies to one gap between chunks and not to the
        // whole download.
        watchdog.Restart(Watchdog.StallLimit);
        try
        {
            return await body.ReadAsync(buffer, watchdog.Token);
        }
        catch (IOException e)
        {
            throw new HttpRequestException(e.Message, e);
        }
    }

    private void OnStatusChanged(string status)
    {
        // Stored before the event is raised, so a handler that reads the property sees the new
        // text.
        CurrentDownloadStatus = status;
        DownloadStatusChanged?.Invoke(this, status);
    }

    private void OnProgressChanged(float progress, long bytesReceived, long totalBytes, string fileName, string? status) =>
        DownloadProgressChanged?.Invoke(this, new(progress, bytesReceived, totalBytes, fileName, status));
}
