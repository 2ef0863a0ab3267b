using System.Net.Http.Headers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pralix.Host;

namespace Pralix.Voice;

/// <summary>Asks the chat-completion service what one sentence means. It keeps no history: every request stands alone.</summary>
public sealed class ApiClient(AppSettings settings, Log log)
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Secret apiKey = settings.ChatKey;
    private readonly string prompt = ChatSystemPrompt.Text;
    private volatile string? responseContent;

    public CloudService Service { get; } = new(
        nameof(settings.ChatServer), settings.ChatServer, "/v1/chat/completions",
        (nameof(settings.ChatKey), settings.ChatKey.IsEmpty));

    /// <summary>The text of the request that finished last. Where requests may overlap, use each one's own result.</summary>
    public string? GetResponse() => responseContent;

    /// <returns>The model's answer, or "Error: status - reason" when the service refused.</returns>
    public Task<string> SendRequestAsync(string sentence, CancellationToken token = default) =>
        Task.Run(async () => responseContent = await Post(sentence, token), token);

    public static string ParseResponse(string body) =>
        JsonSerializer.Deserialize<ResponseModel>(body, Json) is { Choices: [{ Message.Content: { } answer }, ..] }
            ? answer
            : throw new ServiceException("The chat service's reply holds no answer");

    private async Task<string> Post(string sentence, CancellationToken token)
    {
        var apiUrl = Service.Url;
        log.Trace($"prompt: {prompt}");
        var request = new ChatCompletionRequest("moonshot-v1-8k", [new("system", prompt), new("user", sentence)], 0.3);
        using var body = new StringContent(JsonSerializer.Serialize(request, Json), Encoding.UTF8, "application/json");
        using var http = new HttpClient(Service.CreateHandler());
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", apiKey.Reveal());

        using var reply = await http.PostAsync(apiUrl, body, token);
        return reply.IsSuccessStatusCode
            ? ParseResponse(await reply.Content.ReadAsStringAsync(token))
            : $"Error: {StatusName((int)reply.StatusCode)} - {reply.ReasonPhrase}";
    }

    /// <summary>Only these codes go by name. The rest stay numbers, and a rate limit is told by its "429".</summary>
    private static string StatusName(int code) =>
        code is 100 or 101 or 304 or 305 or (>= 400 and <= 417) or 426 or (>= 500 and <= 505)
            ? ((System.Net.HttpStatusCode)code).ToString()
            : code.ToString();

    private sealed record ChatCompletionRequest(string Model, ChatMessage[] Messages, double Temperature);

    private sealed record ChatMessage(string Role, string Content);

    private sealed record ResponseModel(List<Choice?>? Choices);

    private sealed record Choice(Message? Message);

    private sealed record Message(string? Content);
}
