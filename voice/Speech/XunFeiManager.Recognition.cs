/*
 * Turns recorded speech into text over one socket. SpeechToText starts the reader first and then
 * sends the audio in paced frames; the two share the reader's task, whose completion also stops
 * the sender. The reader feeds each partial result to a Transcript until a message carries the
 * last status, and its task yields the text or the error.
 */
using System.Text.Json.Nodes;

namespace Pralix.Voice;

public sealed partial class XunFeiManager
{
    /// <summary>
    /// 1280 bytes are 640 samples, or 40 ms of sound, and one goes out about every 20 ms, so audio
    /// is sent at up to twice its playing speed.
    /// </summary>
    private const int FrameBytes = 1280;
    private static readonly TimeSpan FrameInterval = TimeSpan.FromMilliseconds(20);

    /// <param name="request">{"data": the audio in Base64}</param>
    /// <returns>{"text": what was said}</returns>
    public Task<string> SpeechToText(JsonObject request, CancellationToken token = default) => Task.Run(async () =>
    {
        var audio = Convert.FromBase64String(Member(request, "data"));
        if (audio is [])
            return Result("text", "");

        await using var webSocket = await Connect(Recognition, token);
        // The answers are read while the audio goes out, so that a refusal ends the request at once.
        var answer = STTReceiveMessage(webSocket);
        await STTSendMessage(webSocket, audio, answer);
        // A failed send doesn't throw in STTSendMessage; the failure surfaces here, from the
        // reader's task.
        return Result("text", await answer);
    }, token);

    private async Task STTSendMessage(SpeechSocket webSocket, byte[] audio, Task answer)
    {
        for (var start = 0; start < audio.Length && !answer.IsCompleted; start += FrameBytes)
        {
            var length = Math.Min(FrameBytes, audio.Length - start);
            // The test for the end comes first, so a clip of up to 1280 bytes goes out as a single
            // LastFrame. 3000 bytes go as 1280 (first), 1280 (middle) and 440 (last).
            var status = start + length == audio.Length ? LastFrame : start == 0 ? FirstFrame : MiddleFrame;
            var sending = webSocket.Send(STTCreateJsonData(status, audio.AsSpan(start, length)));
            // When the socket breaks, the reader knows better why: the service may have left its reason.
            await sending.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            if (!sending.IsCompletedSuccessfully)
                return;
            await Task.WhenAny(Task.Delay(FrameInterval, time), answer);
        }
    }

    private JsonObject STTCreateJsonData(int status, ReadOnlySpan<byte> bytes) => Frame(
        new() { ["language"] = "zh_cn", ["domain"] = "iat", ["accent"] = "mandarin", ["dwa"] = "wpgs" },
        new()
        {
            ["status"] = status,
            ["format"] = "audio/L16;rate=16000",
            ["encoding"] = "raw",
            ["audio"] = Convert.ToBase64String(bytes),
        });

    private async Task<string> STTReceiveMessage(SpeechSocket webSocket)
    {
        var transcript = new Transcript();
        for (var status = FirstFrame; status != LastFrame;)
            transcript.Add(STTParseMessage(await webSocket.Receive(), out status));
        log.Debug("讯飞语音转文本：" + transcript.Text);
        return transcript.Text;
    }

    private JsonNode? STTParseMessage(JsonNode message, out int status)
    {
        if ((int?)message["code"] != 0)
            throw Refusal("讯飞语音转文本，解析Json消息失败，错误信息：", message);
        // A message without a status counts as a middle one, so the reader keeps waiting.
        status = (int?)message["data"]?["status"] ?? MiddleFrame;
        return message["data"]?["result"];
    }
}
