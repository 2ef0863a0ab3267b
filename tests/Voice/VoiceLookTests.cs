/*
 * Walks the voice screen and the speech settings through their states in both languages, and calls
 * App.Look at each state under a fixed name. Look first waits for the heading of the wanted
 * status, so the screen has settled by then. The states of the first test build on one another:
 * answers and refusals set for one step must be used up or cleared before the next.
 */
using Pralix.Host;
using Pralix.Voice;

namespace Pralix.Tests.Voice;

public class VoiceLookTests : VoiceFixture
{
    private VoiceSettingsView Settings => App.App.VoiceSettings.View;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_screen_says_how_things_stand(bool english)
    {
        await Open(new() { English = english });
        App.Log.Expect("invalid handle");
        await Look(VoiceStatus.Listening, "listening");

        // RawAnswer stays in force until it is set back to null below, whereas a queued refusal is
        // used up by one request.
        App.Simulator.Speech.RawAnswer = ["""{"code":10165,"message":"invalid handle"}"""];
        App.Microphone.Hear(Sound.Sentence());
        await Look(VoiceStatus.RecognitionFailed, "recognition-failed");

        App.Simulator.Speech.RawAnswer = null;
        App.Simulator.Chat.Refusals.Enqueue(500);
        App.Microphone.Hear(Sound.Sentence());
        await Look(VoiceStatus.ChatFailed, "chat-failed");

        // The first move lasts 60 seconds, so the other commands stay in the waiting list and are
        // on the screen for the next look.
        await Order("后,60;起立;前,5;左转,1.57;右移,2;后,3;招呼;趴下");
        App.Simulator.Chat.Refusals.Enqueue(429);
        await Say("左转");
        await Look(VoiceStatus.RateLimited, "rate-limited");

        // Unlike Sentence, the tone brings no closing silence, so the sentence is not finished and
        // the screen shows Busy.
        App.Microphone.Hear(Sound.Tone(0.5));
        await Look(VoiceStatus.Busy, "busy");

        App.Press(Voice.View.urgencyButton);
        await Look(VoiceStatus.Stopped, "stopped");

        App.Simulator.StateService.Fail();
        await Look(VoiceStatus.NoLink, "no-link");
        // The emergency button must stay within reach even when the link to the robot is lost.
        Assert.True(App.Scene.CanReach(Voice.View.urgencyButton));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Missing_settings_are_named_and_nothing_is_recorded_or_sent(bool english)
    {
        // The synthesis server keeps its address, so the greeting further down fails for want of
        // the identifier and keys.
        await Open(new()
        {
            English = english,
            Screen = ScreenSize.Handheld,
            Settings = s => s with
            {
                ChatServer = "",
                ChatKey = default,
                SpeechRecognitionServer = "",
                SpeechAppId = "",
                SpeechApiKey = default,
                SpeechApiSecret = default,
            },
        });
        App.Look("voice-not-set-up");
        Assert.Contains("ChatServer, ChatKey", Voice.View.statusText.Text);
        Assert.True(App.Log.Has("SpeechRecognitionServer, SpeechAppId, SpeechApiKey, SpeechApiSecret"));
        // Less than two line heights means that the text has not wrapped, even on the small
        // screen.
        Assert.True(Voice.View.statusText.Bounds.Height < 2 * Voice.View.statusText.Font.LineHeight);
        Assert.False(App.Microphone.IsOpen);

        // The settings panel greets by synthesis as soon as it opens, and the log line awaited
        // below comes from that attempt. Pressing record afterwards must leave the microphone
        // closed too.
        App.Press(Voice.View.returnButton);
        App.View.voiceSettingsPanel.Shown = true;
        await App.Until(() => App.Log.Has("讯飞文本转语音消息发送失败，错误信息：These settings are empty"));
        App.Press(Settings.recordButton);
        App.Look("voice-settings-not-set-up");
        Assert.False(App.Microphone.IsOpen);
        Assert.Empty(App.Simulator.Speech.Frames);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_missing_microphone_is_named(bool english)
    {
        // The devices are emptied while the app is being prepared, before the voice screen first
        // looks for a microphone.
        await Open(new() { English = english, Prepare = app => app.Microphone.Devices = [] });
        await Look(VoiceStatus.NoMicrophone, "no-microphone");

        App.Press(Voice.View.returnButton);
        App.View.voiceSettingsPanel.Shown = true;
        App.Press(Settings.recordButton);
        Assert.Equal(VoiceStatus.NoMicrophone.Heading.In(english), Settings.resultText.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_speech_test_greets_and_has_a_trimmed_recording_recognised(bool english)
    {
        // The voice screen stays closed here; only the link is made, and the settings panel is
        // opened on its own.
        await Link(new() { English = english });
        App.View.voiceSettingsPanel.Shown = true;
        await App.UntilWithoutClock(() => App.Speaker.IsPlaying);
        // At the simulator's 2000 samples per character, the greeting has 13 characters.
        Assert.Equal(13 * 2000, App.Speaker.Played.Single().Samples.Length);
        App.Look("voice-settings");

        App.Press(Settings.voiceSwitchBtn);
        Assert.Equal("switch_on", Settings.voiceSwitchBtn.Icon.Sprite);
        App.Press(Settings.recordButton);
        App.Microphone.Hear([.. Sound.Silence(2), .. Sound.Tone(0.2), .. Sound.Silence(2)]);
        App.Look("voice-settings-recording");
        App.Simulator.Speech.Sentences.Enqueue("今天天气怎么样");
        App.Press(Settings.recordButton);
        await App.Until(() => Settings.resultText.Text == "今天天气怎么样");
        App.Look("voice-settings-result");
        // One frame is the greeting. Trimming leaves about 0.2 seconds of tone with 0.1 on either
        // side, some 12,800 bytes or 10 frames of 1280; the whole recording would take 105.
        Assert.Equal(1 + 10, App.Simulator.Speech.Frames.Total);
        // The recognised text is shown as a result and is not passed on to the chat service.
        Assert.Empty(Asked);

        // Leaving in the middle of a recording must close the microphone as well.
        App.Press(Settings.recordButton);
        App.Press(Settings.returnButton);
        Assert.Equal((false, false, false), (Settings.IsActive, App.Microphone.IsOpen, App.Speaker.IsPlaying));
    }

    private async Task Look(VoiceStatus status, string name)
    {
        // Without this wait the look could catch the previous status.
        await Shows(status);
        App.Look($"voice-{name}");
    }
}
