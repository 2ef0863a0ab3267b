/*
 * Answers chat-completion requests without a language model, by looking for known phrases in the
 * last message. A request passes through the key check, the recording, the wait while silent, and
 * the queue of refusals, in that order, before an answer is made. A test steers it from outside
 * through Answers, Refusals and IsSilent while requests are being served, and reads what came in
 * from Requests.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Pralix.Simulator;

public sealed record ChatRequest(string Sentence, string Body, string? ContentType);

/// <summary>A chat-completion service that knows a few phrases, and answers with their commands in the order spoken.</summary>
public sealed class ChatService
{
    /// <summary>
    /// Either phrase of a row yields its command, which Interpret copies into the answer unchanged.
    /// </summary>
    private static readonly (string Chinese, string English, string Command)[] Phrases =
    [
        ("启动", "power on", "启动"), ("站起来", "stand up", "起立"), ("趴下", "lie down", "趴下"), ("停", "stop", "停"),
        ("向前走", "forward", "前,3"), ("后退", "go back", "后,3"), ("左移", "step left", "左移,3"), ("右移", "step right", "右移,3"),
        ("左转", "turn left", "左转,1.57"), ("右转", "turn right", "右转,1.57"),
        ("作揖", "bow", "作揖"), ("摇头", "shake", "摇头"), ("摆尾", "wag", "摆尾"), ("打个招呼", "hello", "招呼"),
    ];

    /// <summary>
    /// Watched rather than a plain bool, so that requests already waiting go on when it is cleared.
    /// </summary>
    private readonly Watched<bool> silent = new(false);

    /// <summary>Made up anew at every start.</summary>
    public string Key { get; } = "sk-" + RandomNumberGenerator.GetHexString(48, lowercase: true);

    public Recent<ChatRequest> Requests { get; } = [];

    /// <summary>Answers by sentence, given in place of those made from the phrases.</summary>
    public ConcurrentDictionary<string, string> Answers { get; } = new();

    /// <summary>HTTP statuses with which the next requests are refused, one each.</summary>
    public ConcurrentQueue<int> Refusals { get; } = new();

    /// <summary>While set, requests are recorded and their answers held back.</summary>
    public bool IsSilent { get => silent.Value; set => silent.Value = value; }

    /// <summary>
    /// A request with a wrong key ends first, so it is neither recorded nor uses up a refusal.
    /// </summary>
    internal async Task AnswerAsync(HttpContext http)
    {
        if (http.Request.Headers.Authorization != $"Bearer {Key}")
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        using var reader = new StreamReader(http.Request.Body);
        var body = await reader.ReadToEndAsync(http.RequestAborted);
        // Only the last message counts; earlier turns of the conversation stay visible in the
        // recorded body.
        var sentence = (string)JsonNode.Parse(body)!["messages"]!.AsArray()[^1]!["content"]!;
        Requests.Add(new(sentence, body, http.Request.ContentType));
        await silent.WaitWhile(isSilent => isSilent, http.RequestAborted);

        if (Refusals.TryDequeue(out var status))
        {
            http.Response.StatusCode = status;
            return;
        }
        var message = new { role = "assistant", content = Answers.GetValueOrDefault(sentence) ?? Interpret(sentence) };
        await http.Response.WriteAsJsonAsync(new { choices = new[] { new { index = 0, message, finish_reason = "stop" } } });
    }

    private static string Interpret(string sentence)
    {
        // A missing phrase is at -1, so Max gives the place of whichever language was found.
        // "stand up, then power on" finds 起立 at 0 and 启动 at 15, which makes "起立;启动". A phrase said
        // twice gives one command, at its first place.
        var commands = Phrases
            .Select(row => (At: Math.Max(Find(row.Chinese), Find(row.English)), row.Command))
            .Where(found => found.At >= 0).OrderBy(found => found.At).Select(found => found.Command).ToList();
        return commands is [] ? "回复：\"我叫木禾，只听得懂几句话。\"" : $"控制：\"{string.Join(';', commands)}\"";

        int Find(string phrase) => sentence.IndexOf(phrase, StringComparison.OrdinalIgnoreCase);
    }
}
