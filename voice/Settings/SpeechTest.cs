/*
 * Lets the user test speech synthesis and recognition from the voice settings page. Setup requests
 * a spoken greeting and wires the one record button, which starts a recording and on the next
 * click ends it and sends it for recognition. Say puts each stage and the result into the page's
 * single text line, and FrameStep keeps the button in step with the recording.
 */
using Microsoft.Extensions.Logging;
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Voice;

/// <summary>Tries out the cloud speech services: greets when it is first shown, and has a recording recognised.</summary>
public sealed class SpeechTest(VoiceSettingsView view, XunFeiManager cloud, ScreenContext context)
    : SpeechBehaviour(view, cloud, Lines, context)
{
    private static readonly SpeechLines Lines = new(
        Tag: "", LogLevel.Warning, RecognitionFailed: "讯飞语音转文本消息发送失败",
        NoSamples: "讯飞文本转语音失败，可能由于输入文本为空或不正确，导致语音长度为0，错误信息：");

    private static readonly Phrase Invitation = new("录一句话，识别结果会显示在这里。", "Record a sentence to see how it is recognised.");
    private static readonly Phrase Recording = new("正在录音…", "Recording…"), Recognizing = new("正在识别…", "Recognising…");
    private static readonly Phrase NothingRecognized = new("没有识别出任何内容。", "Nothing was recognised.");

    private IAudioPlayer audioSource => Context.Devices.AudioPlayer;

    public void OnButtonClick()
    {
        if (recording)
        {
            // Written before EndRecord, so that it cannot overwrite a result that the callback
            // reports.
            Say(Recognizing, Theme.DimText);
            EndRecord((text, _) => ShowRecognized(text));
        }
        else
        {
            StartRecord();
        }
    }

    public void StartRecord()
    {
        // Record returns false when no recording could be started, and the line then tells of the
        // missing microphone.
        if (Record(device: null))
            Say(Recording, Theme.Accent);
        else
            Say(VoiceStatus.NoMicrophone.Heading, Theme.Warning);
    }

    protected override void Setup()
    {
        view.recordButton.Clicked += OnButtonClick;
        // Just a problem with recognition disables the button; without synthesis a recording can
        // still be tested.
        view.recordButton.Interactable = Cloud.Recognition.Problem is null;
        SendTextToSpeechMsg("你好啊，我是讯飞语音助手！", clip =>
        {
            // The clip is null when there is nothing to play, and it may arrive after the panel
            // was hidden, when it must stay silent.
            if (clip is not null && Node.IsActive)
                audioSource.Play(clip);
        });
    }

    protected override void OnShown()
    {
        var problem = VoiceStatus.SettingsProblem(Cloud.Recognition, Cloud.Synthesis);
        if (problem is not null)
            Log.Warning($"The speech test is not set up. {CloudService.Problems(Cloud.Recognition, Cloud.Synthesis)}.");
        Say(problem ?? Invitation, problem is null ? Theme.DimText : Theme.Warning);
    }

    protected override void FrameStep()
    {
        // Set in each frame from the recording state, so the caption is right however a recording
        // ended.
        view.recordButton.Label.Text = robotCommands[recording ? VoiceSettingsView.Finish : VoiceSettingsView.Record];
        view.recordButton.Look = recording ? ButtonLook.Primary : ButtonLook.Sunken;
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        audioSource.Stop();
    }

    private void ShowRecognized(string text)
    {
        Log.Debug("讯飞语音转文本成功！文本为：" + text);
        if (text == "")
            Say(NothingRecognized, Theme.Warning);
        else
            Say(new(text, text), Theme.Text);
    }

    private void Say(Phrase line, Color color) => (view.resultText.Text, view.resultText.Color) = (robotCommands[line], color);
}
