/*
 * Runs the real speech engine with a fake player and a simulated clock. Start begins the
 * initialisation and returns at once; the engine's callbacks are then queued on the UI thread and
 * run when a test drains it. Each wait therefore passes ui.Drain, and leaving it out would leave
 * the engine unready.
 */
using Microsoft.Extensions.Time.Testing;
using Pralix.Desktop;
using Pralix.Host;
using Pralix.Voice;

namespace Pralix.Tests.Voice;

public sealed class TextToSpeechTests : IDisposable
{
    private readonly TestLog log = new();
    private readonly FakeTimeProvider time = new();
    private readonly FakeAudioPlayer player = new();
    private readonly UiThread ui;

    public TextToSpeechTests() => ui = new UiThread(log.Log);

    public void Dispose() => log.Dispose();

    [Fact]
    public async Task The_engine_speaks_once_it_is_ready_and_only_the_latest_text()
    {
        using var tts = Start("zh-CN");
        tts.Speak("太早了");
        Assert.True(log.Has("TTS not initialized."));
        await Wait.Until(() => log.Has("TTS initialized successfully"), ui.Drain);

        // The queue is not drained between the two calls, so the second replaces the first. Its
        // leading hyphens look like a command-line option but must be taken as text.
        tts.Speak("这句话很长很长，可是还没有说出来就被下一句话取代了");
        tts.Speak("--help 你好");
        await Wait.Until(() => player.Played.Count == 1, ui.Drain);
        tts.SetSpeechRate(2);
        tts.Speak("--help 你好");
        await Wait.Until(() => player.Played.Count == 2, ui.Drain);

        var seconds = player.Played.Select(clip => (double)clip.Samples.Length / clip.SampleRate).ToList();
        Assert.InRange(seconds[0], 0.5, 3);
        // The same text at double rate must be clearly shorter: after 2 seconds, at most 1.5.
        Assert.InRange(seconds[1], 0.2, 0.75 * seconds[0]);
        Assert.InRange(player.Played[0].Samples.Max(), 0.1, 1);
    }

    [Fact]
    public async Task An_unknown_language_is_reported()
    {
        log.Expect("Failed to set language");
        using var tts = Start("xx-YY");
        await Wait.Until(() => log.Has("Failed to set language. Error code: -2"), ui.Drain);
    }

    [Fact]
    public async Task An_engine_that_starts_late_still_speaks_but_its_language_is_not_set()
    {
        log.Expect("TTS initialization timed out");
        using var tts = Start("xx-YY");
        // The five seconds pass before the engine's answer is drained, so the timeout comes first.
        // Setting xx-YY would log the error seen in the test above, which is not expected here.
        ui.Run(() => time.Advance(TimeSpan.FromSeconds(5)));
        await Wait.Until(() => log.Has("TTS initialization timed out") && log.Has("message: SUCCESS"), ui.Drain);

        tts.Speak("Hello");
        await Wait.Until(() => player.IsPlaying, ui.Drain);
    }

    private AndroidTTS Start(string language)
    {
        var tts = new AndroidTTS(new EspeakTextToSpeech(language, player, ui, log.Log), time, log.Log);
        ui.Run(() => tts.InitTTS().Forget(log.Log));
        return tts;
    }
}
