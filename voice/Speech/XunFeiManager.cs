/*
 * Holds what recognition and synthesis share: the service addresses, the credentials, the signing
 * of the URL, the message envelope and the handling of refusals. A request calls Connect, which
 * signs a new URL through GetUrl and ComposeAuthUrl and opens a socket; messages are then built
 * with Frame. The instance's own fields are set once at construction, and no request changes them.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Pralix.Host;

namespace Pralix.Voice;

/// <summary>
/// The client of the cloud speech services. Audio is 16-bit little-endian PCM, one channel, 16,000 Hz. Every request has a
/// socket of its own and runs on the pool, so requests may overlap.
/// </summary>
public sealed partial class XunFeiManager(AppSettings settings, TimeProvider time, Log log)
{
    /// <summary>
    /// The same numbers mark the frames sent and the status read from answers; both receive loops
    /// end on LastFrame.
    /// </summary>
    private const int FirstFrame = 0, MiddleFrame = 1, LastFrame = 2;

    private readonly string APPID = settings.SpeechAppId;
    private readonly Secret APIKey = settings.SpeechApiKey, APISecret = settings.SpeechApiSecret;

    public CloudService Recognition { get; } =
        CloudService.Speech(settings, nameof(settings.SpeechRecognitionServer), settings.SpeechRecognitionServer, "/v2/iat");

    public CloudService Synthesis { get; } =
        CloudService.Speech(settings, nameof(settings.SpeechSynthesisServer), settings.SpeechSynthesisServer, "/v2/tts");

    /// <summary>The signed URL. It carries the API key, so it must never be logged.</summary>
    public string GetUrl(Uri baseUrl)
    {
        // This one string is both signed and sent in the query. Formatting the time twice could
        // give two values, and the signature would no longer match the date.
        var date = time.GetUtcNow().ToString("r");
        return $"{baseUrl.AbsoluteUri}?authorization={Uri.EscapeDataString(ComposeAuthUrl(baseUrl, date))}"
            + $"&date={Uri.EscapeDataString(date)}&host={Uri.EscapeDataString(baseUrl.Host)}";
    }

    public string ComposeAuthUrl(Uri url, string date)
    {
        // The three lines stand in the order that the headers field below names: host, date,
        // request line. Change one and the other must follow.
        var signature = HmacSHA256($"host: {url.Host}\ndate: {date}\nGET {url.AbsolutePath} HTTP/1.1", APISecret.Reveal());
        return ToBase64String($"api_key=\"{APIKey.Reveal()}\", algorithm=\"hmac-sha256\", "
            + $"headers=\"host date request-line\", signature=\"{signature}\"");
    }

    public static string HmacSHA256(string text, string key) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(text)));

    public static string ToBase64String(string? text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>
    /// The URL is built for each connection, as its signature covers the current time.
    /// </summary>
    private Task<SpeechSocket> Connect(CloudService service, CancellationToken token) =>
        SpeechSocket.Connect(new Uri(GetUrl(service.Url)), service.CreateHandler(), time, token);

    private JsonObject Frame(JsonObject business, JsonObject data) =>
        new() { ["common"] = new JsonObject { ["app_id"] = APPID }, ["business"] = business, ["data"] = data };

    /// <summary>
    /// A missing member and a JSON null both throw; an empty string passes.
    /// </summary>
    private static string Member(JsonObject request, string name) =>
        (string?)request[name] ?? throw new ArgumentException($"The request has no \"{name}\".", nameof(request));

    private static string Result(string name, string value) => new JsonObject { [name] = value }.ToJsonString(SpeechSocket.Json);

    /// <summary>
    /// Logs and returns the exception rather than throwing it, so callers write "throw
    /// Refusal(...)" and the compiler sees that the path ends there.
    /// </summary>
    private ServiceException Refusal(string line, JsonNode message)
    {
        log.Error(line + message["message"]);
        return new ServiceException($"The speech service refused the request: {message["message"]}");
    }
}
