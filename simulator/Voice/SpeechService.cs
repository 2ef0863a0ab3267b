using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Pralix.Simulator;

/// <summary>
/// The cloud speech services. They cannot understand speech: any utterance is answered with the next sentence of a short
/// script, and any text is spoken as a row of beeps. Both check the signature of their URL.
/// </summary>
public sealed class SpeechService
{
    private const int SampleRate = 16_000, Last = 2;

    private static readonly string[] Script = ["启动，然后站起来", "向前走，再左转", "打个招呼", "你叫什么名字", "后退，再右转", "停", "趴下"];

    private readonly Watched<bool> silent = new(false);
    private int spoken = -1, connections;

    // Made up anew at every start.
    public string AppId { get; } = RandomNumberGenerator.GetHexString(8, lowercase: true);

    public string ApiKey { get; } = RandomNumberGenerator.GetHexString(32, lowercase: true);

    public string ApiSecret { get; } = RandomNumberGenerator.GetHexString(32);

    /// <summary>What the next utterances are taken for, ahead of the script.</summary>
    public ConcurrentQueue<string> Sentences { get; } = new();

    /// <summary>When set, these messages answer the first frame of every request, and nothing else does.</summary>
    public string[]? RawAnswer { get; set; }

    /// <summary>While set, frames are recorded and the results held back.</summary>
    public bool IsSilent { get => silent.Value; set => silent.Value = value; }

    /// <summary>The frames that have arrived, on either service.</summary>
    public Recent<string> Frames { get; } = [];

    /// <summary>The connections asked for, signed or not.</summary>
    public int Connections => connections;

    /// <summary>How each connection ended; null for one that was dropped without a closing message.</summary>
    public Recent<WebSocketCloseStatus?> Closings { get; } = [];

    internal Task RecognizeAsync(HttpContext http) => Serve(http, _ =>
    {
        var sentence = Sentences.TryDequeue(out var given) ? given : Script[Interlocked.Increment(ref spoken) % Script.Length];
        // As from the real service: a draft, then the correction that replaces it, then the closing mark by itself.
        return
        [
            Success(new { status = 0, result = new { sn = 1, pgs = "apd", ws = Words(sentence[..(sentence.Length / 2)]) } }),
            Success(new { status = 1, result = new { sn = 2, pgs = "rpl", rg = new[] { 1, 1 }, ws = Words(sentence) } }),
            Success(new { status = Last, result = new { sn = 3, pgs = "apd", ws = Words("") } }),
        ];

        static object Words(string text) => text.Select(letter => new { cw = new[] { new { w = $"{letter}" } } });
    });

    internal Task SynthesizeAsync(HttpContext http) => Serve(http, request =>
    {
        var text = Encoding.UTF8.GetString(Convert.FromBase64String((string)request["data"]!["text"]!));
        return [.. text.Select(c => Success(new { status = 1, audio = Beep(c) })), Success(new { status = Last, audio = "" })];
    });

    private static byte[] Beep(char letter)
    {
        const int Length = SampleRate / 8;
        var pitch = 330 + 55 * (letter % 6);
        var samples = new short[Length];
        for (var i = 0; i < Length; i++)
            samples[i] = (short)(6000 * Math.Sin(Math.PI * i / Length) * Math.Sin(Math.Tau * pitch * i / SampleRate));
        return MemoryMarshal.AsBytes(samples.AsSpan()).ToArray();
    }

    private static string Success(object data) => JsonSerializer.Serialize(new { code = 0, message = "success", data });

    /// <param name="answer">Makes the results, given the request's last frame.</param>
    private async Task Serve(HttpContext http, Func<JsonNode, string[]> answer)
    {
        Interlocked.Increment(ref connections);
        if (!http.WebSockets.IsWebSocketRequest || !IsSigned(http.Request))
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        using var socket = await http.WebSockets.AcceptWebSocketAsync();
        try
        {
            for (var answered = false; await Receive(socket, http.RequestAborted) is { } text;)
            {
                Frames.Add(text);
                if (answered || Answer(JsonNode.Parse(text)!) is not { } messages)
                    continue;
                answered = true;
                await silent.WaitWhile(isSilent => isSilent, http.RequestAborted);
                foreach (var message in messages)
                    await socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, http.RequestAborted);
            }
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", http.RequestAborted);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // The client has gone.
        }
        Closings.Add(socket.CloseStatus);

        string[]? Answer(JsonNode frame) =>
            RawAnswer is { } raw ? raw
            : (string?)frame["common"]?["app_id"] != AppId ? ["""{"code":10313,"message":"invalid appid"}"""]
            : (int?)frame["data"]?["status"] == Last ? answer(frame)
            : null;
    }

    private bool IsSigned(HttpRequest request)
    {
        var signed = $"host: {request.Host.Host}\ndate: {request.Query["date"]}\nGET {request.Path} HTTP/1.1";
        var signature = HMACSHA256.HashData(Encoding.UTF8.GetBytes(ApiSecret), Encoding.UTF8.GetBytes(signed));
        var line = $"api_key=\"{ApiKey}\", algorithm=\"hmac-sha256\", headers=\"host date request-line\", "
            + $"signature=\"{Convert.ToBase64String(signature)}\"";
        return request.Query["host"] == request.Host.Host
            && request.Query["authorization"] == Convert.ToBase64String(Encoding.UTF8.GetBytes(line));
    }

    /// <returns>Null when the client closes.</returns>
    private static async Task<string?> Receive(WebSocket socket, CancellationToken cancel)
    {
        using var reader = new StreamReader(WebSocketStream.CreateReadableMessageStream(socket));
        var text = await reader.ReadToEndAsync(cancel);
        return socket.State == WebSocketState.Open ? text : null;
    }
}
