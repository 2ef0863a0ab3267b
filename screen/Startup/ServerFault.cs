using Pralix.Host;

namespace Pralix.Screen;

public enum ServerFaultKind
{
    Unreachable,
    Answered,
    Redirects,
    RedirectNowhere,
    RedirectToHttp,
    WebPage,
    Silent,
    Cut,
    TooLarge,
    Empty,
    NotThePackage,
    Disk,
}

/// <summary>Why the update server gave no file, as the operator is told it.</summary>
/// <param name="Detail">The status of an answer (as "500 Internal Server Error"), a size limit, or the disk's message.</param>
/// <param name="Cause">Why the file could not be stored, in both languages; where there is one, it stands for the detail.</param>
public sealed record ServerFault(ServerFaultKind Kind, string Detail = "", Phrase? Cause = null)
{
    public static readonly ServerFault Unreachable = new(ServerFaultKind.Unreachable);

    /// <summary>The number of an answer's status, such as "500".</summary>
    public string Code => Detail.Split(' ', 2)[0];

    /// <summary>Each reason stands after a colon, in a sentence that names what failed.</summary>
    public Phrase Reason => Kind switch
    {
        ServerFaultKind.Unreachable => new("无法连接升级服务器", "the update server cannot be reached"),
        ServerFaultKind.Answered => new("服务器回答了错误 {0}", "the server answered with the error {0}"),
        ServerFaultKind.Redirects => new(
            $"服务器转发请求超过 {UpdateServerClient.MostRedirects} 次（{{0}}）",
            $"the server sent the request on more than {UpdateServerClient.MostRedirects} times ({{0}})"),
        ServerFaultKind.RedirectNowhere => new(
            "服务器要求转到别处，却没有给出可用的地址（{0}）", "the server sent the request on without an address to go to ({0})"),
        ServerFaultKind.RedirectToHttp => new(
            "服务器把请求从 https 转到了不加密的 http，这不予跟随（{0}）",
            "the server sent the request on from https to plain http, which is not followed ({0})"),
        ServerFaultKind.WebPage => new(
            "收到的是网页而不是文件，网络可能需要登录", "a web page came in place of the file; the network may ask for a sign-in"),
        ServerFaultKind.Silent => new(
            $"服务器 {Watchdog.StallLimit.TotalSeconds} 秒未发送任何数据",
            $"the server sent nothing for {Watchdog.StallLimit.TotalSeconds} s"),
        ServerFaultKind.Cut => new("文件未传完，连接就中断了", "the connection ended before the whole file had come"),
        ServerFaultKind.TooLarge => new("文件大于 {0}", "the file is larger than {0}"),
        ServerFaultKind.Empty => new("服务器发来的文件是空的", "the server sent an empty file"),
        ServerFaultKind.NotThePackage => new("服务器发来的不是所要的安装包", "what the server sent is not the package asked for"),
        _ => new("无法保存到数据文件夹：{0}", "it cannot be stored in the data folder: {0}"),
    };

    /// <summary>What an answer that is not the file says; null for the file.</summary>
    public static ServerFault? OfAnswer(HttpResponseMessage response)
    {
        var status = $"{(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
        return (int)response.StatusCode switch
        {
            >= 300 and < 400 => new(Unfollowed(response), status),
            < 200 or >= 300 => new(ServerFaultKind.Answered, status),
            // A network's sign-in page answers every request with itself, and with status 200.
            _ when response.Content.Headers.ContentType?.MediaType == "text/html" => new(ServerFaultKind.WebPage),
            _ => null,
        };
    }

    /// <summary>The reason with its detail, as a sentence for the log.</summary>
    public string Sentence => Text.English is [var first, .. var rest] ? $"{char.ToUpperInvariant(first)}{rest}." : "";

    /// <summary>Why the client did not follow a redirect that reached the app: it follows all others, up to its limit.</summary>
    private static ServerFaultKind Unfollowed(HttpResponseMessage response)
    {
        var from = response.RequestMessage?.RequestUri;
        var to = response.Headers.Location switch
        {
            { IsAbsoluteUri: true } location => location,
            { } location when from is not null => new Uri(from, location),
            _ => null,
        };
        return (from?.Scheme, to?.Scheme) switch
        {
            (_, null) => ServerFaultKind.RedirectNowhere,
            ("https", "http") => ServerFaultKind.RedirectToHttp,
            _ => ServerFaultKind.Redirects,
        };
    }

    /// <summary>Why a request failed, where it was not given up for silence.</summary>
    /// <param name="file">Where the file was to be stored.</param>
    public static ServerFault Of(Exception e, string file) => e switch
    {
        ServerFaultException refused => refused.Fault,
        HttpIOException or HttpRequestException { InnerException: IOException } or HttpRequestException
        {
            HttpRequestError: HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse,
        } => new(ServerFaultKind.Cut),
        HttpRequestException => Unreachable,
        IOException or UnauthorizedAccessException =>
            new(ServerFaultKind.Disk, e.Message, WriteFailure.Reason(e, Path.GetDirectoryName(file) ?? file, file)),
        _ => new(ServerFaultKind.Disk, e.Message),
    };

    /// <summary>The reason with its detail.</summary>
    public Phrase Text =>
        new(string.Format(Reason.Chinese, Cause?.Chinese ?? Detail), string.Format(Reason.English, Cause?.English ?? Detail));
}

/// <summary>An answer of the server that is not the file asked for.</summary>
public sealed class ServerFaultException(ServerFault fault, string message) : HttpRequestException(message)
{
    public ServerFault Fault { get; } = fault;
}
