/*
 * Tries HttpDownloadManager against the update server of a robot simulator, on a fake clock, so
 * that a minute of silence takes no real minute. Before each test the server gets big.tgz and the
 * destination gets a file that says "old"; a failed download must leave that file alone in the
 * folder, which AssertEndsAs checks. The simulator's Trouble sets how the server misbehaves. Tests
 * change it while a request hangs, so a stalled download can be let go on, and they take the first
 * progress event as the sign that bytes have come.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Time.Testing;
using Pralix.Maintenance;
using Pralix.Screen;
using Pralix.Simulator;

namespace Pralix.Tests.Maintenance;

public sealed class HttpDownloadManagerTests : IAsyncLifetime
{
    private static readonly FileContent Body = FileContent.Generated(3_000_000);

    private readonly TestLog log = new();
    private readonly TempFolder folder = new();
    private readonly FakeTimeProvider time = new();
    private readonly HttpClient http = UpdateServerClient.CreateHttpClient("http://127.0.0.1/");
    private readonly ConcurrentQueue<DownloadProgressEventArgs> progress = new();
    private readonly HttpDownloadManager manager;
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test; Url depends on it.
    /// </summary>
    private RobotSimulator simulator = null!;

    public HttpDownloadManagerTests()
    {
        manager = new(http, time, new DebugLogger(log.Log));
        // Events may come from another thread than the test's, hence the concurrent queue.
        manager.DownloadProgressChanged += (_, e) => progress.Enqueue(e);
    }

    private string Url => simulator.UpdatesUrl + "big.tgz";

    private string Destination => folder["big.tgz"];

    public async Task InitializeAsync()
    {
        simulator = await RobotSimulator.StartAsync(new(Loopback.NextAddress()));
        simulator.Updates.Files["big.tgz"] = Body;
        File.WriteAllText(Destination, "old");
    }

    public async Task DisposeAsync()
    {
        await simulator.DisposeAsync();
        http.Dispose();
        folder.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// The stall after 1000 bytes keeps the first download open while the second is tried. The
    /// refusal overwrites the shared status, yet the first goes on to its end and sets it again.
    /// </summary>
    [Fact]
    public async Task A_download_lands_in_a_new_folder_and_a_second_one_meanwhile_is_refused()
    {
        simulator.Updates.Trouble = new() { StallAfter = 1000 };
        var first = manager.DownloadFileAsync(Url, folder["new/big.tgz"]);
        await Wait.Until(() => !progress.IsEmpty);

        Assert.False(await manager.DownloadFileAsync(Url, Destination));
        Assert.Equal("Another download is in progress", manager.CurrentDownloadStatus);
        simulator.Updates.Trouble = UpdateTrouble.None;

        Assert.True(await first);
        Assert.Equal("Download completed", manager.CurrentDownloadStatus);
        Assert.Equal(Body.Sha256(), OtaClient.CalculateFileHash(folder["new/big.tgz"]));
        // Two events for 3,000,000 bytes, with the clock standing still: progress is not told for
        // every piece read.
        Assert.Equal([("Downloading", Body.Length), ("Complete", Body.Length)], progress.Select(e => (e.Status, e.TotalBytes)));
    }

    /// <summary>
    /// A null leaves that trouble out. The second row answers 200 with a web page, so the status
    /// alone does not prove a download; the third ends after 1,000,000 of 3,000,000 bytes.
    /// </summary>
    [Theory]
    [InlineData(500, null, false, null, ServerFaultKind.Answered, "500 Internal Server Error", "The server answered 500")]
    [InlineData(200, null, false, null, ServerFaultKind.WebPage, "", "The server sent a web page.")]
    [InlineData(null, 1_000_000L, false, null, ServerFaultKind.Cut, "", "")]
    [InlineData(null, null, true, null, ServerFaultKind.Redirects, "302 Found", "more than 3 times (302 Found).")]
    [InlineData(null, null, false, "", ServerFaultKind.RedirectNowhere, "302 Found", "without an address to go to")]
    public async Task An_error_page_a_short_body_or_a_redirect_loop_leaves_the_old_file(
        int? errorPage, long? cutAfter, bool redirects, string? redirectsTo, ServerFaultKind kind, string detail, string says)
    {
        log.Expect("Download failed: ");
        simulator.Updates.Trouble =
            new() { ErrorPage = errorPage, CutAfter = cutAfter, RedirectsToItself = redirects, RedirectsTo = redirectsTo };

        await AssertEndsAs("Download failed: ", manager.DownloadFileAsync(Url, Destination));
        Assert.Contains(says, manager.CurrentDownloadStatus);
        Assert.Equal(new ServerFault(kind, detail), manager.LastFailure);
        // With the 3 redirects named in the message, the server sees at most 4 requests: the first
        // and one for each redirect.
        Assert.InRange(simulator.Updates.Requests.Total, 1, 1 + UpdateServerClient.MostRedirects);
    }

    /// <summary>
    /// An announced length can be refused from the headers. Without one the limit of 64 KB has to
    /// be noticed while the bytes come in.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_file_beyond_its_limit_is_refused_before_much_of_it_has_come(bool announced)
    {
        log.Expect("Download failed: ");
        simulator.Updates.Files["big.tgz"] = FileContent.Generated(1L << 30);
        simulator.Updates.Trouble = new() { UnknownLength = !announced };

        await AssertEndsAs(
            "Download failed: The file is larger than 64 KB", manager.DownloadFileAsync(Url, Destination, limit: 64 << 10));

        Assert.Equal(new ServerFault(ServerFaultKind.TooLarge, "64 KB"), manager.LastFailure);
        // What the server could send before the app let go, into the connection's buffers: far from the whole file.
        var request = simulator.Updates.Requests.Single();
        // Sent can grow until the request has ended, so it is read only afterwards.
        await Wait.Until(() => request.Ended);
        Assert.InRange(request.Sent, 0, 256 << 20);
    }

    [Fact]
    public async Task A_file_that_cannot_be_written_is_an_error_of_its_own()
    {
        log.Expect("Download error: ");

        // The destination is itself a file, so no folder can be made under its name. The fault is
        // local, and the status says "error" where a server's fault says "failed".
        await AssertEndsAs("Download error: ", manager.DownloadFileAsync(Url, Path.Combine(Destination, "below-a-file")));
    }

    [Fact]
    public async Task A_server_that_is_silent_for_a_minute_fails_the_download()
    {
        log.Expect("Download failed: ");
        var download = await StalledDownload(null);

        time.Advance(TimeSpan.FromSeconds(59));
        Assert.True(manager.IsDownloading);
        // Steps on second by second until the download ends, so the test does not hang on the
        // exact moment at which the limit began to run.
        await Wait.Until(() => download.IsCompleted, () => time.Advance(TimeSpan.FromSeconds(1)));

        await AssertEndsAs("Download failed: The server sent nothing", download);
    }

    /// <summary>
    /// 100 seconds pass in all, but in two halves: 50 before the answer and 50 after the first
    /// byte. Neither silence reaches a minute, so the limit must start anew when data comes.
    /// </summary>
    [Fact]
    public async Task A_download_that_keeps_moving_may_take_longer_than_a_minute()
    {
        simulator.Updates.Trouble = new() { Silent = true };
        var download = manager.DownloadFileAsync(Url, Destination);
        time.Advance(TimeSpan.FromSeconds(50));
        simulator.Updates.Trouble = new() { StallAfter = 1 };
        await Wait.Until(() => !progress.IsEmpty);
        time.Advance(TimeSpan.FromSeconds(50));
        simulator.Updates.Trouble = UpdateTrouble.None;

        Assert.True(await download);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Cancelling_leaves_the_old_file(bool callersToken)
    {
        using var caller = new CancellationTokenSource();
        var download = await StalledDownload(callersToken ? caller.Token : null);

        if (callersToken)
            caller.Cancel();
        else
            manager.CancelDownload();

        await AssertEndsAs("Download cancelled", download);
    }

    /// <summary>
    /// A download started with the caller's token ends only by that token: CancelDownload does
    /// nothing to it, and it runs to its full length. GetFileSize gives 0 for a file that does not
    /// exist.
    /// </summary>
    [Fact]
    public async Task The_manager_cannot_cancel_a_download_that_the_caller_holds()
    {
        using var caller = new CancellationTokenSource();
        var download = await StalledDownload(caller.Token);

        manager.CancelDownload();
        simulator.Updates.Trouble = UpdateTrouble.None;

        Assert.True(await download.WaitAsync(Wait.Limit));
        Assert.Equal(
            (Body.Length, 0L), (HttpDownloadManager.GetFileSize(Destination), HttpDownloadManager.GetFileSize(folder["none"])));
    }

    /// <summary>
    /// Returns the download as a task within a task, so that awaiting this helper waits for the
    /// first progress and not for the end of the download.
    /// </summary>
    private async Task<Task<bool>> StalledDownload(CancellationToken? token)
    {
        simulator.Updates.Trouble = new() { StallAfter = 1 };
        var download = manager.DownloadFileAsync(Url, Destination, token);
        await Wait.Until(() => !progress.IsEmpty);
        return download;
    }

    /// <summary>
    /// The wait has a limit, so a download that hangs fails the test instead of blocking it. The
    /// folder must hold one file with the old text, which also rules out a partial file.
    /// </summary>
    private async Task AssertEndsAs(string status, Task<bool> download)
    {
        Assert.False(await download.WaitAsync(Wait.Limit));
        Assert.StartsWith(status, manager.CurrentDownloadStatus);
        Assert.False(manager.IsDownloading);
        Assert.Equal(["old"], Directory.GetFiles(folder.Path).Select(File.ReadAllText));
    }
}
