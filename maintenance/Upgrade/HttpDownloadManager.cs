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
    private CancellationTokenSource? cancellationTokenSource;

    public event EventHandler<DownloadProgressEventArgs>? DownloadProgressChanged;

    public event EventHandler<string>? DownloadStatusChanged;

    public string CurrentDownloadStatus { get; private set; } = "Ready";

    public bool IsDownloading { get; private set; }

    public static bool FileExists(string path) => File.Exists(path);

    public static long GetFileSize(string path) => new FileInfo(path) is { Exists: true } file ? file.Length : 0;

    /// <summary>Never throws: every failure is a status text and false.</summary>
    public async Task<bool> DownloadFileAsync(string url, string destinationPath, CancellationToken? cancellationToken = null)
    {
        if (IsDownloading)
        {
            OnStatusChanged("Another download is in progress");
            return false;
        }

        IsDownloading = true;
        using var counted = transfers?.Begin(Transfer.Download);
        using var own = cancellationTokenSource = cancellationToken is null ? new CancellationTokenSource() : null;
        var token = cancellationToken ?? own!.Token;
        using var watchdog = new Watchdog(Watchdog.StallLimit, time, token);
        try
        {
            OnStatusChanged("Starting download");
            var length = await Task.Run(() => ReceiveAsync(url, destinationPath, watchdog));
            OnStatusChanged("Download completed");
            OnProgressChanged(1, length, length, Path.GetFileName(destinationPath), "Complete");
            logger.Log($"Downloaded {url} to {destinationPath}");
            return true;
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            OnStatusChanged("Download cancelled");
            logger.LogWarning("Download cancelled by user");
            return false;
        }
        catch (Exception e)
        {
            var text = watchdog.Expired ? $"Download failed: The server sent nothing for {Watchdog.StallLimit.TotalSeconds} s"
                : e is HttpRequestException ? $"Download failed: {e.Message}"
                : $"Download error: {e.Message}";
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

    private async Task<long> ReceiveAsync(string url, string destinationPath, Watchdog watchdog)
    {
        using var file = new AtomicFile(destinationPath);
        using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, watchdog.Token);
        response.EnsureSuccessStatusCode();
        // A network's sign-in page answers every request with itself, and with status 200.
        if (response.Content.Headers.ContentType?.MediaType == "text/html")
            throw new HttpRequestException("The server sent a web page.");
        await using var body = await response.Content.ReadAsStreamAsync(watchdog.Token);

        var name = Path.GetFileName(destinationPath);
        var total = response.Content.Headers.ContentLength ?? 0;
        var buffer = new byte[BufferSize];
        long received = 0;
        long? lastReport = null;
        while (await ReadAsync(body, buffer, watchdog) is > 0 and var count)
        {
            file.Stream.Write(buffer, 0, count);
            received += count;
            if (lastReport is { } last && time.GetElapsedTime(last) < ProgressPeriod)
                continue;
            lastReport = time.GetTimestamp();
            OnProgressChanged(total > 0 ? (float)received / total : 0, received, total, name, null);
        }

        watchdog.Restart(Timeout.InfiniteTimeSpan);
        file.Commit();
        return received;
    }

    /// <summary>A body that breaks off fails as a request, which tells it from a failure of the disk.</summary>
    private static async ValueTask<int> ReadAsync(Stream body, byte[] buffer, Watchdog watchdog)
    {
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
        CurrentDownloadStatus = status;
        DownloadStatusChanged?.Invoke(this, status);
    }

    private void OnProgressChanged(float progress, long bytesReceived, long totalBytes, string fileName, string? status) =>
        DownloadProgressChanged?.Invoke(this, new(progress, bytesReceived, totalBytes, fileName, status));
}
