/*
 * Serves update files to the app over HTTP and misbehaves on request. AnswerAsync first waits out
 * a silent trouble, then WriteHeaders picks the status and the span of bytes, and SendAsync writes
 * that span in pieces. Spans are half-open: start is included, end is not. Each request is
 * recorded in Requests before it is answered, and its record goes on counting bytes until the
 * answer ends, so an observer can follow a download under way.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Extensions;
using Microsoft.Net.Http.Headers;

namespace Pralix.Simulator;

public sealed record UpdateRequestSeen(
    string Method, string File, IReadOnlyDictionary<string, string> Headers, DateTimeOffset Time)
{
    /// <summary>
    /// Written by the request being served while others may read it, hence the Interlocked access
    /// here and the volatile flag below.
    /// </summary>
    private long sent;
    private volatile bool ended;

    /// <summary>The Range header as it came, such as "bytes=100-".</summary>
    public string? Range => Headers.GetValueOrDefault(HeaderNames.Range);

    /// <summary>The bytes of the body that the client has taken so far.</summary>
    public long Sent => Interlocked.Read(ref sent);

    /// <summary>Whether the answer is over, sent whole or given up.</summary>
    public bool Ended => ended;

    internal void Count(int bytes) => Interlocked.Add(ref sent, bytes);

    internal void End() => ended = true;
}

/// <summary>Serves named files with GET, HEAD and ranges.</summary>
public sealed class UpdateServer(TimeProvider time)
{
    private const string VersionSuffix = "_version.txt";
    private const int PieceSize = 64 * 1024;

    private static readonly FileContent SameVersion =
        FileContent.Of(typeof(UpdateServer).Assembly.GetName().Version!.ToString(3));
    private static readonly FileContent ErrorPage = FileContent.Of("<html><body><h1>Something went wrong</h1></body></html>");

    private readonly Watched<UpdateTrouble> trouble = new(UpdateTrouble.None);

    /// <summary>By name. An app version file that is not among them names this build's version: nothing newer.</summary>
    public ConcurrentDictionary<string, FileContent> Files { get; } = new();

    public Recent<UpdateRequestSeen> Requests { get; } = [];

    public UpdateTrouble Trouble
    {
        get => trouble.Value;
        set => trouble.Value = value;
    }

    /// <summary>
    /// With the default product this sets pralix.apk and pralix_version.txt. The package goes in
    /// first, so a client that reads the new version already finds its package.
    /// </summary>
    public void OfferApp(string version, FileContent package, string product = "pralix")
    {
        Files[product + ".apk"] = package;
        Files[product + VersionSuffix] = FileContent.Of(version);
    }

    internal async Task AnswerAsync(HttpContext http)
    {
        var name = (string)http.Request.RouteValues["name"]!;
        // Read before the request shows in the record, so a test that has seen it there may set the next one's trouble.
        var waiting = trouble.WaitWhile(now => now.For(name).Silent, http.RequestAborted);
        var seen = new UpdateRequestSeen(http.Request.Method, name, http.Request.Headers.Copy(), time.GetUtcNow());
        Requests.Add(seen);
        try
        {
            // The wait is awaited inside the try, so a caller that gives up during the silence
            // still has its record ended. For turns a trouble meant for another file into None.
            await AnswerAsync(http, seen, (await waiting).For(name));
        }
        finally
        {
            seen.End();
        }
    }

    private async Task AnswerAsync(HttpContext http, UpdateRequestSeen seen, UpdateTrouble now)
    {
        var (content, start, end) = WriteHeaders(http, seen.File, now);
        // HEAD gets the same status and headers as GET would, stated length included, but no body.
        if (HttpMethods.IsHead(http.Request.Method))
            return;
        // Sends the headers now, so the client has them even if the body stalls at its first byte.
        await http.Response.Body.FlushAsync(http.RequestAborted);

        // The server closes a connection whose body ends short of its stated length.
        end = start + Math.Min(end - start, now.CutAfter ?? long.MaxValue);
        // Both limits count from the start of the span, not of the file. With bytes 100 to 999
        // asked for, CutAfter 500 and StallAfter 200, end is 600 and stall 300: 200 bytes go out,
        // then a wait, then 300 more.
        var stall = start + Math.Min(end - start, now.StallAfter ?? long.MaxValue);
        await SendAsync(http, seen, content, start, stall);
        // Waits until another trouble object is set; the comparison is by reference, so equal
        // values in a new object count as a change. The rest then follows the old trouble, its cut
        // included.
        if (stall < end)
            await trouble.WaitWhile(later => ReferenceEquals(later, now), http.RequestAborted);
        await SendAsync(http, seen, content, stall, end);
    }

    /// <summary>
    /// Checks in order of precedence: a redirect hides everything else, then an error page or a
    /// missing file, and only then do ranges count. Returns the content and the span to send, with
    /// the headers set but no body written.
    /// </summary>
    private (FileContent Content, long Start, long End) WriteHeaders(HttpContext http, string name, UpdateTrouble now)
    {
        var response = http.Response;
        if (now.RedirectsToItself || now.RedirectsTo is not null)
        {
            // RedirectsTo wins over RedirectsToItself when both are set.
            if (now.RedirectsTo is not "")
                response.Headers.Location = now.RedirectsTo ?? http.Request.GetEncodedUrl();
            return Answer(StatusCodes.Status302Found, FileContent.Of(""), 0, 0);
        }
        var file = Files.GetValueOrDefault(name) ?? (name.EndsWith(VersionSuffix, StringComparison.Ordinal) ? SameVersion : null);
        if (file is null || now.ErrorPage is not null)
        {
            response.ContentType = "text/html";
            return Answer(now.ErrorPage ?? StatusCodes.Status404NotFound, ErrorPage, 0, ErrorPage.Length);
        }

        response.ContentType = name.EndsWith(".txt", StringComparison.Ordinal) ? "text/plain" : "application/octet-stream";
        response.Headers.ETag = file.Tag;
        response.Headers.AcceptRanges = now.IgnoreRanges ? "none" : "bytes";
        // If-Range guards a resumed download: when its tag is not the file's current one, the
        // client holds part of another file and gets the whole one. Without the header a range is
        // honoured.
        var changed = http.Request.Headers.IfRange is [var tag] && tag != file.Tag;
        // Only a single range is served in part. No Range header, or one with several ranges, gets
        // the whole file with status 200.
        if (now.IgnoreRanges || changed || http.Request.GetTypedHeaders().Range?.Ranges.ToArray() is not [var range])
            return Answer(StatusCodes.Status200OK, file, 0, file.Length);

        // HTTP's last byte is inclusive, hence the + 1. For a file of 1000 bytes, "100-199" gives
        // 100 to 200, "100-" gives 100 to 1000, and "-200", the last 200 bytes, gives 800 to 1000.
        // A "-5000" starts at 0.
        var (start, end) = range.From is { } from
            ? (from, Math.Min(range.To ?? file.Length, file.Length - 1) + 1)
            : (Math.Max(0, file.Length - range.To!.Value), file.Length);
        // Reached when the range starts at or past the end, such as "1000-" for 1000 bytes, and
        // for any range of an empty file.
        if (start >= end)
        {
            response.Headers.ContentRange = $"bytes */{file.Length}";
            return Answer(StatusCodes.Status416RangeNotSatisfiable, file, 0, 0);
        }
        response.Headers.ContentRange = $"bytes {start}-{end - 1}/{file.Length}";
        return Answer(StatusCodes.Status206PartialContent, file, start, end);

        (FileContent, long, long) Answer(int status, FileContent content, long start, long end)
        {
            (response.StatusCode, response.ContentLength) = (status, now.UnknownLength ? null : end - start);
            return (content, start, end);
        }
    }

    /// <summary>
    /// A piece is counted only once its write has completed, so Sent grows in steps of up to
    /// PieceSize and leaves out a piece still held up by a slow client.
    /// </summary>
    private static async Task SendAsync(HttpContext http, UpdateRequestSeen seen, FileContent content, long start, long end)
    {
        foreach (var piece in content.Pieces(start, end, PieceSize))
        {
            await http.Response.Body.WriteAsync(piece, http.RequestAborted);
            seen.Count(piece.Length);
        }
    }
}
