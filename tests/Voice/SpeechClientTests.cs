/*
 * Checks speech recognition and synthesis over a web socket against the simulated service.
 * Recognize and Synthesize wrap the client's JSON in and out, and Frames shows what the service
 * received. RawAnswer replaces the service's usual reply with given messages. The clock is
 * simulated and paces the audio frames, so a test with more than one frame must move it, while a
 * clock left alone holds the later frames back.
 */
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Pralix.Host;
using Pralix.Voice;

namespace Pralix.Tests.Voice;

public class SpeechClientTests : CloudFixture
{
    private const string Refusal = """{"code":10165,"message":"invalid handle"}""";

    /// <summary>
    /// Parsed anew at each enumeration, so a later look also sees frames that have arrived since.
    /// </summary>
    private IEnumerable<JsonNode> Frames => Simulator.Speech.Frames.Select(frame => JsonNode.Parse(frame)!);

    [Fact]
    public void The_url_is_signed_as_openssl_signs_it()
    {
        // printf 'host: speech.example\ndate: Fri, 18 Dec 2026 02:42:36 GMT\nGET /v2/iat HTTP/1.1' |
        //   openssl dgst -sha256 -hmac secret -binary | base64
        var line = "api_key=\"key\", algorithm=\"hmac-sha256\", headers=\"host date request-line\", "
            + "signature=\"pYCv0Xs72BVQozHrbMkDU8s90L7ITMC63Nvdpg6c6RU=\"";
        // These secrets and the fixture's fixed clock are the inputs of the command above;
        // changing any of them changes the expected signature.
        Settings = Settings with { SpeechApiKey = new Secret("key"), SpeechApiSecret = new Secret("secret") };

        // The authorization line is put into base64 and then escaped, and the spaces in the date
        // must become %20 rather than plus signs.
        Assert.Equal(
            $"wss://speech.example/v2/iat?authorization={Uri.EscapeDataString(XunFeiManager.ToBase64String(line))}"
            + "&date=Fri%2C%2018%20Dec%202026%2002%3A42%3A36%20GMT&host=speech.example",
            NewClient().GetUrl(new Uri("wss://speech.example/v2/iat")));
    }

    /// <summary>
    /// Each pair is a frame's status and its length in bytes: 0 opens, 1 continues and 2 ends.
    /// Audio that fits one frame goes out with status 2 alone, and 4000 bytes make 3 × 1280 + 160.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1280, "2:1280")]
    [InlineData(1281, "0:1280 2:1")]
    [InlineData(4000, "0:1280 1:1280 1:1280 2:160")]
    public async Task Audio_goes_out_in_frames_and_a_corrected_draft_is_not_heard_twice(int bytes, string frames)
    {
        Simulator.Speech.Sentences.Enqueue("向前走三米");
        // The pattern repeats after 251 bytes, which does not divide 1280, so neighbouring frames
        // differ and a swapped or repeated one shows.
        var audio = Enumerable.Range(0, bytes).Select(i => (byte)(i % 251)).ToArray();
        var request = Recognize(audio);
        await Wait.Until(() => request.IsCompleted, () => Time.Advance(TimeSpan.FromMilliseconds(2)));

        Assert.Equal(bytes == 0 ? "" : "向前走三米", await request);
        // Empty audio is answered without opening a connection, which is also why no closing is
        // awaited for it below.
        Assert.Equal(bytes == 0 ? 0 : 1, Simulator.Speech.Connections);
        var sent = Frames.Select(f => (Status: f["data"]!["status"], Audio: Convert.FromBase64String($"{f["data"]!["audio"]}")));
        Assert.Equal(frames, string.Join(' ', sent.Select(frame => $"{frame.Status}:{frame.Audio.Length}")));
        Assert.Equal(audio, sent.SelectMany(frame => frame.Audio));
        Assert.All(Frames, frame => Assert.Equal(
            """{"language":"zh_cn","domain":"iat","accent":"mandarin","dwa":"wpgs"}""", frame["business"]!.ToJsonString()));
        if (bytes > 0)
            await ClosedInOrder();
    }

    [Fact]
    public async Task Results_of_any_length_are_joined_and_replaced_by_their_numbers()
    {
        var longWord = new string('走', 9000);
        // The first two results carry no number and are simply joined. Number 4 replaces the range
        // 2 to 3, which removes both wrong words and leaves 二 followed by 三.
        Simulator.Speech.RawAnswer =
        [
            Result("", "一"), Result("", longWord), Result("\"sn\":1,", "二"), Result("\"sn\":2,", "错"), Result("\"sn\":3,", "错"),
            Result("\"sn\":4,\"pgs\":\"rpl\",\"rg\":[2,3],", "三"), """{"code":0,"data":{"status":2}}""",
        ];
        Assert.Equal($"一{longWord}二三", await Recognize(new byte[2]));

        // The members go before "ws", so they must be empty or end with a comma. The space among
        // the closing braces keeps three from standing together, which this raw string would read
        // as the end of an interpolation.
        static string Result(string members, string word) =>
            $$$"""{"code":0,"data":{"status":1,"result":{{{{members}}}"ws":[{"cw":[{"w":"{{{word}}}"}]}]} }}""";
    }

    [Fact]
    public async Task Synthesis_sends_the_text_in_base64_and_joins_the_audio()
    {
        var audio = await Synthesize("你好");

        // The simulator makes 2000 samples per character, here for two characters, at two bytes a
        // sample.
        Assert.Equal(2 * 2000 * 2, audio.Length);
        // Trim removes the space that keeps the second raw string from beginning with a fourth
        // quote. The frame is written out again in compact form here, so its real layout is
        // checked separately below.
        Assert.Equal(
            $$"""{"common":{"app_id":"{{Settings.SpeechAppId}}"},"business":{"aue":"raw","vcn":"xiaoyan","speed":50,"""
            + """ "volume":50,"pitch":50,"tte":"UTF8"},"data":{"status":2,"text":"5L2g5aW9"}}""".Trim(),
            Assert.Single(Frames).ToJsonString());
        Assert.StartsWith("{\n  \"common\": {\n    \"app_id\"", Simulator.Speech.Frames.Single());
        await ClosedInOrder();
    }

    [Theory]
    [InlineData(true, "讯飞语音转文本，解析Json消息失败，错误信息：invalid handle")]
    [InlineData(false, "ERROR:TTSParseMessage失败，错误消息：invalid handle")]
    public async Task A_refusal_fails_the_request_at_once_and_the_socket_is_closed(bool recognition, string line)
    {
        Log.Expect(line);
        Simulator.Speech.RawAnswer = [Refusal];

        // The clock stands still, so the second frame of the audio is never due.
        await Assert.ThrowsAsync<ServiceException>(() => recognition ? Recognize(new byte[64000]) : Synthesize("你好"));

        Assert.True(Log.Has(line));
        await ClosedInOrder();
    }

    [Fact]
    public async Task A_silent_service_is_given_up_and_a_wrong_secret_is_refused()
    {
        Simulator.Speech.IsSilent = true;
        var request = Synthesize("你好");
        // The request must have arrived before the clock moves; the seconds that follow are then
        // spent waiting for the answer.
        await Wait.Until(() => Frames.Any());
        await Wait.Until(() => request.IsCompleted, () => Time.Advance(TimeSpan.FromSeconds(1)));
        await Assert.ThrowsAsync<TimeoutException>(() => request);

        Settings = Settings with { SpeechApiSecret = new Secret("wrong") };
        // The wrong signature is refused during the handshake, so it does not matter that the
        // service is still silent.
        var refused = await Assert.ThrowsAsync<WebSocketException>(() => Synthesize("你好"));
        Assert.Contains("401", refused.Message);
        // The signed address holds the authorization, so the exception's full text must not quote
        // it.
        Assert.DoesNotContain("authorization", refused.ToString());

        Settings = Settings with { SpeechSynthesisServer = "ws://speech.invalid" };
        await Assert.ThrowsAsync<ServiceException>(() => Synthesize("你好"));
    }

    private XunFeiManager NewClient() => new(Settings, Time, Log.Log);

    private async Task<string?> Recognize(byte[] audio) =>
        (string?)JsonNode.Parse(await NewClient().SpeechToText(new() { ["data"] = Convert.ToBase64String(audio) }))!["text"];

    private async Task<byte[]> Synthesize(string text)
    {
        var result = await NewClient().TextToSpeech(new() { ["text"] = text, ["voice"] = "xiaoyan" });
        return Convert.FromBase64String((string)JsonNode.Parse(result)!["data"]!);
    }

    private async Task ClosedInOrder()
    {
        // Single also proves that the test opened and closed no second connection.
        await Wait.Until(() => Simulator.Speech.Closings.Any());
        Assert.Equal(WebSocketCloseStatus.NormalClosure, Simulator.Speech.Closings.Single());
    }
}
