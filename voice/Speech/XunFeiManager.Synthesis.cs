/*
 * Turns text into speech over one socket. The whole text goes out in a single message, and only
 * then are the answers read, each with a piece of the audio. The pieces are gathered as bytes
 * until a message has the last status, then returned as one Base64 string.
 */
using System.Text.Json.Nodes;

namespace Pralix.Voice;

public sealed partial class XunFeiManager
{
    /// <param name="request">{"text": what to say, "voice": the voice's name}</param>
    /// <returns>{"data": the audio in Base64}</returns>
    public Task<string> TextToSpeech(JsonObject request, CancellationToken token = default) => Task.Run(async () =>
    {
        var (text, voice) = (Member(request, "text"), Member(request, "voice"));
        await using var webSocket = await Connect(Synthesis, token);
        await TTSSendMessage(webSocket, text, voice);
        return Result("data", await TTSReceiveMessage(webSocket));
    }, token);

    private Task TTSSendMessage(SpeechSocket webSocket, string text, string voice) =>
        webSocket.Send(TTSCreateJsonData(text, voice));

    private JsonObject TTSCreateJsonData(string text, string voice) => Frame(
        new() { ["aue"] = "raw", ["vcn"] = voice, ["speed"] = 50, ["volume"] = 50, ["pitch"] = 50, ["tte"] = "UTF8" },
        new() { ["status"] = LastFrame, ["text"] = ToBase64String(text) });

    private async Task<string> TTSReceiveMessage(SpeechSocket webSocket)
    {
        using var audio = new MemoryStream();
        // Each piece is decoded on its own, because Base64 pieces may end in padding and can't
        // simply be joined as text. The audio of the last message is written before the loop tests
        // its status.
        for (var status = FirstFrame; status != LastFrame;)
            audio.Write(Convert.FromBase64String(TTSParseMessage(await webSocket.Receive(), out status)));
        return Convert.ToBase64String(audio.ToArray());
    }

    private string TTSParseMessage(JsonNode message, out int status)
    {
        if ((string?)message["message"] != "success")
            throw Refusal("ERROR:TTSParseMessage失败，错误消息：", message);
        if (message["data"] is not { } data || (string?)data["audio"] is not { } audio)
        {
            log.Error("ERROR:TTSParseMessage失败，data为空");
            status = FirstFrame;
            return "";
        }
        // Any status but LastFrame, even a missing one, means that more audio follows.
        status = (int?)data["status"] == LastFrame ? LastFrame : MiddleFrame;
        return audio;
    }
}
