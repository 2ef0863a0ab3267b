using System.Net;
using System.Security.Cryptography;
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

    /// <summary>What of the package the note beside it vouches for after the last download; for the operator.</summary>
    public long KeptLength { get; private set; }

    /// <summary>
    /// Makes the file the whole package of that version, checked whole against the SHA-256 of what came, or fails and
    /// keeps what has arrived for the next try. A part is taken up again only where the note beside it vouches for it.
    /// </summary>
    /// <exception cref="AppPackageChangedException">
    /// A whole package lay there that is not what came: it has been removed, and nothing is fetched this time.
    /// </exception>
    public async Task DownloadAsync(string url, string path, string version, Action<float> progress, CancellationToken cancel)
    {
        KeptLength = 0;
        using var watchdog = new Watchdog(Watchdog.StallLimit, time, cancel);
        var total = await LengthAsync(url, watchdog);
        log.Debug($"MainScene  :  gain length: {total}");

        var notePath = path + ".version";
        var offered = new AppPackageNote(version.Trim(), total, 0, AppPackageNote.Empty);
        var note = AppPackageNote.Read(notePath, log);
        // The package is written only as a file of the data folder, never through a link into another place.
        if (FileKinds.IsLink(path))
        {
            log.Warning($"{path} is a link to {new FileInfo(path).LinkTarget}; the package takes its place as a file of its own");
            File.Delete(path);
        }
        if (FileKinds.Of(path) is not (FileKind.None or FileKind.Regular) and var kind)
            throw new StoredFileException(path, kind);
        // At most the note's part is kept, so that no file is begun where not even the rest fits.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        DiskRoom.Claim(folder, total - Math.Min(note?.Length ?? 0, File.Exists(path) ? new FileInfo(path).Length : 0));
        await using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        log.Debug($"fileLength: {file.Length}");
        log.Debug($"totalLength: {total}");
        var kept = note is not null && note with { Length = 0, Sha256 = AppPackageNote.Empty } == offered
            && note.Length <= file.Length && HashOf(file, note.Length, hash) == note.Sha256;
        if (kept && note!.Length == total && file.Length == total)
        {
            KeptLength = total;
            progress(1);
            return;
        }
        if (!kept && note is { } stale && stale.Length == file.Length && stale.Length == total && stale.Version == offered.Version)
        {
            file.SetLength(0);
            File.Delete(notePath);
            throw new AppPackageChangedException(path);
        }
        if (!kept)
            hash.GetHashAndReset();
        file.SetLength(kept ? note!.Length : 0);
        file.Seek(0, SeekOrigin.End);
        DiskRoom.Claim(folder, total - file.Length);
        // Written before anything comes, so that a disk that fills meanwhile cannot take the kept part's vouching with it.
        AtomicFile.Write(notePath, (offered with { Length = file.Length, Sha256 = Current(hash) }).Bytes);
        KeptLength = file.Length;
        progress((float)file.Length / total);

        try
        {
            await ReceiveAsync(url, file, total, hash, progress, watchdog);
        }
        finally
        {
            Note(notePath, offered with { Length = file.Length, Sha256 = Current(hash) });
        }
        file.Position = 0;
        if (Convert.ToHexStringLower(await SHA256.HashDataAsync(file, cancel)) != Current(hash))
        {
            file.SetLength(0);
            File.Delete(notePath);
            throw new AppPackageChangedException(path);
        }
    }

    private async Task ReceiveAsync(
        string url, FileStream file, long total, IncrementalHash hash, Action<float> progress, Watchdog watchdog)
    {
        using var response = await SendAsync(new(HttpMethod.Get, url) { Headers = { Range = new(file.Length, null) } }, watchdog);
        var headers = response.Content.Headers;
        if (response.StatusCode == HttpStatusCode.OK && (headers.ContentLength ?? total) == total)
        {
            file.SetLength(0);
            hash.GetHashAndReset();
        }
        else if (response.StatusCode != HttpStatusCode.PartialContent
            || headers.ContentRange?.From != file.Length || headers.ContentRange.Length != total)
        {
            throw NotThePackage("The server's answer is not the rest of the package.");
        }

        await using var body = await response.Content.ReadAsStreamAsync(watchdog.Token);
        var buffer = new byte[256 * 1024];
        while (await body.ReadAsync(buffer, watchdog.Token) is > 0 and var count)
        {
            if (file.Position + count > total)
            {
                file.SetLength(0);
                hash.GetHashAndReset();
                throw NotThePackage("The package is longer than announced.");
            }
            var start = file.Position;
            try
            {
                file.Write(buffer, 0, count);
            }
            catch (IOException)
            {
                // What the hash has not taken is not kept.
                file.SetLength(start);
                throw;
            }
            hash.AppendData(buffer, 0, count);
            watchdog.Restart(Watchdog.StallLimit);
            progress((float)file.Position / total);
        }
        if (file.Length != total)
            throw NotThePackage("The package is shorter than announced.");
    }

    /// <summary>
    /// Writes the note over the one written before the download, which needs no room that a full disk lacks. Where that
    /// fails, the first note still holds.
    /// </summary>
    private void Note(string path, AppPackageNote note)
    {
        try
        {
            var bytes = note.Bytes;
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                if (file.Length != bytes.Length)
                    throw new IOException($"{path} has changed meanwhile");
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            KeptLength = note.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{Path.GetFileName(path)} could not be written ({e.Message}); the next download goes on from {KeptLength} bytes");
        }
    }

    /// <summary>Hashes the first bytes of the file into the hash.</summary>
    private static string HashOf(FileStream file, long length, IncrementalHash hash)
    {
        file.Position = 0;
        var buffer = new byte[256 * 1024];
        for (var left = length; left > 0;)
        {
            var count = file.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (count == 0)
                break;
            hash.AppendData(buffer, 0, count);
            left -= count;
        }
        return Current(hash);
    }

    private static string Current(IncrementalHash hash) => Convert.ToHexStringLower(hash.GetCurrentHash());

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
