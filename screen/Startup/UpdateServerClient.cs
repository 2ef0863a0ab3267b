using System.Net;
using System.Text;
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>The app's own files on the update server. Its work is meant for the thread pool.</summary>
public sealed class UpdateServerClient(HttpClient http, AppSettings settings, TimeProvider time, Log log)
{
    /// <summary>The framework follows 50, so a server that sends each request on to itself would be asked 51 times.</summary>
    public const int MostRedirects = 3;

    private const int LongestVersion = 1024;
    private static readonly TimeSpan VersionLimit = TimeSpan.FromSeconds(1);

    public bool IsConfigured => settings.UpdateServer != "";

    /// <summary>For the app's files and the robot's: one server, one client.</summary>
    public static HttpClient CreateHttpClient(string updateServer)
    {
        // An update server on this machine is the simulator's, which a proxy could not reach.
        var isLocal = Uri.TryCreate(updateServer, UriKind.Absolute, out var server) && server.IsLoopback;
        var handler = new SocketsHttpHandler { UseProxy = !isLocal, MaxAutomaticRedirections = MostRedirects };
        return new(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public string VersionUrl(string productName) => UrlOf(productName + "_version.txt");

    public string PackageUrl(string productName) => UrlOf(productName + ".apk");

    /// <summary>Whether the server or the disk, and no fault of the app, is behind an exception of this class.</summary>
    public static bool IsFailure(Exception e) =>
        e is HttpRequestException or IOException or UnauthorizedAccessException or OperationCanceledException;

    public async Task<string> GetVersionAsync(string url, CancellationToken cancel)
    {
        using var watchdog = new Watchdog(VersionLimit, time, cancel);
        using var response = await SendAsync(new(HttpMethod.Get, url), watchdog);
        await response.Content.LoadIntoBufferAsync(LongestVersion, watchdog.Token);
        using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(watchdog.Token), Encoding.UTF8);
        return await reader.ReadToEndAsync(watchdog.Token);
    }

    /// <summary>Makes the file the whole package of that version, or fails and keeps what has arrived for the next try.</summary>
    public async Task DownloadAsync(string url, string path, string version, Action<float> progress, CancellationToken cancel)
    {
        using var watchdog = new Watchdog(Watchdog.StallLimit, time, cancel);
        var total = await LengthAsync(url, watchdog);
        log.Debug($"MainScene  :  gain length: {total}");

        await using var file = OpenFor(path, version, total);
        log.Debug($"fileLength: {file.Length}");
        log.Debug($"totalLength: {total}");
        progress((float)file.Length / total);
        if (file.Length == total)
            return;

        using var response = await SendAsync(new(HttpMethod.Get, url) { Headers = { Range = new(file.Length, null) } }, watchdog);
        var headers = response.Content.Headers;
        if (response.StatusCode == HttpStatusCode.OK && (headers.ContentLength ?? total) == total)
            file.SetLength(0);
        else if (response.StatusCode != HttpStatusCode.PartialContent
            || headers.ContentRange?.From != file.Length || headers.ContentRange.Length != total)
            throw NotThePackage("The server's answer is not the rest of the package.");

        await using var body = await response.Content.ReadAsStreamAsync(watchdog.Token);
        var buffer = new byte[256 * 1024];
        while (await body.ReadAsync(buffer, watchdog.Token) is > 0 and var count)
        {
            if (file.Position + count > total)
            {
                file.SetLength(0);
                throw NotThePackage("The package is longer than announced.");
            }
            file.Write(buffer, 0, count);
            watchdog.Restart(Watchdog.StallLimit);
            progress((float)file.Position / total);
        }
        if (file.Length != total)
            throw NotThePackage("The package is shorter than announced.");
    }

    /// <summary>
    /// Opens the file at its end, and empties it unless the note beside it says that it is of this very package.
    /// </summary>
    private static FileStream OpenFor(string path, string version, long total)
    {
        var (notePath, note) = (path + ".version", $"{version.Trim()} {total}\n");
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
        try
        {
            if (file.Length > total || !File.Exists(notePath) || File.ReadAllText(notePath) != note)
            {
                file.SetLength(0);
                AtomicFile.Write(notePath, Encoding.UTF8.GetBytes(note));
            }
            file.Seek(0, SeekOrigin.End);
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private string UrlOf(string file) => $"{settings.UpdateServer.TrimEnd('/')}/{Uri.EscapeDataString(file)}";

    private async Task<long> LengthAsync(string url, Watchdog watchdog)
    {
        try
        {
            using var head = await SendAsync(new(HttpMethod.Head, url), watchdog);
            return head.Content.Headers.ContentLength is > 0 and var length
                ? length
                : throw NotThePackage("The server does not tell the package's length.");
        }
        catch (Exception e) when (IsFailure(e))
        {
            log.Debug("get resource failure1");
            throw;
        }
    }

    private async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, Watchdog watchdog)
    {
        var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, watchdog.Token);
        if (ServerFault.OfAnswer(response) is not { } refused)
            return response;
        using (response)
        {
            throw new ServerFaultException(refused, (int)response.StatusCode switch
            {
                < 300 => "The server sent a web page.",
                < 400 => refused.Sentence,
                var status => $"The server answered {status}.",
            });
        }
    }

    private static ServerFaultException NotThePackage(string message) => new(new(ServerFaultKind.NotThePackage), message);
}
