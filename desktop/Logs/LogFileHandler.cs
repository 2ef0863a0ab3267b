/*
 * Posts a log archive to the configured address and answers with one of the result strings of
 * ILogFileHandler; it also opens text files in the desktop's own program. An upload checks the
 * file and the address, then streams the file as the request's body through Archive. The two share
 * a watchdog, which Archive restarts after each block, so a slow upload may go on while a stalled
 * one is cancelled.
 */
using System.Net;
using Pralix.Host;

namespace Pralix.Desktop;

/// <summary>Uploads an archive as the body of a POST to <see cref="AppSettings.LogUploadUrl"/>.</summary>
public sealed class LogFileHandler(AppSettings settings, DesktopPrograms programs, TimeProvider time, Log log) : ILogFileHandler
{
    public Task<string> uploadSystemLog(string archivePath, CancellationToken cancel) =>
        Task.Run(() => UploadAsync(archivePath, cancel));

    public void View(string textFilePath) => programs.Start("xdg-open", Path.GetFullPath(textFilePath));

    private async Task<string> UploadAsync(string path, CancellationToken cancel)
    {
        if (!File.Exists(path))
            return ILogFileHandler.FileMissing;
        if (settings.LogUploadUrl == "")
            return Failed($"{nameof(settings.LogUploadUrl)} is not set.");

        using var watchdog = new Watchdog(Watchdog.StallLimit, time, cancel);
        try
        {
            var url = new Uri(settings.LogUploadUrl);
            // A redirect would turn the POST into a GET, whose success says nothing about the archive.
            var handler = new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = !url.IsLoopback };
            // The client's default limit covers the whole request and would cut off a large
            // archive on a slow line. The watchdog's token ends the request instead.
            using var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
            await using var file = StoredFile.OpenRead(path);
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new Archive(file, watchdog) };
            request.Content.Headers.ContentType = new("application/gzip");
            request.Content.Headers.ContentDisposition = new("attachment") { FileNameStar = Path.GetFileName(path) };
            // Only the status decides, so the call returns at the headers and the answer's body is
            // not read.
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, watchdog.Token);
            return response.IsSuccessStatusCode
                ? ILogFileHandler.UploadSuccess
                : Failed($"The server answered {(int)response.StatusCode}.");
        }
        catch (Exception e)
            when (e is HttpRequestException or IOException or UnauthorizedAccessException or OperationCanceledException)
        {
            // A cancelled request ends here too and gives UploadFailed, not an exception.
            return Failed(watchdog.Expired ? "The server fell silent." : e.Message);
        }
    }

    private string Failed(string reason)
    {
        log.Warning($"The robot's log was not uploaded: {reason}");
        return ILogFileHandler.UploadFailed;
    }

    private sealed class Archive(FileStream file, Watchdog watchdog) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var buffer = new byte[64 * 1024];
            // Sending the content once more must start from the beginning of the file again.
            file.Position = 0;
            while (await file.ReadAsync(buffer, watchdog.Token) is > 0 and var count)
            {
                await stream.WriteAsync(buffer.AsMemory(0, count), watchdog.Token);
                watchdog.Restart(Watchdog.StallLimit);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            // With the length known, the request can state it up front and need not be sent in
            // chunks.
            length = file.Length;
            return true;
        }
    }
}
