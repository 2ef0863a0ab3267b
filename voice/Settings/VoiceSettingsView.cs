/*
 * Builds the voice settings page from a switch, a record button and a text line; RobotVoiceManager
 * handles the switch and SpeechTest the recording.
 */
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Voice;

public sealed class VoiceSettingsView : Page
{
    /// <summary>
    /// Captions for the same button: SpeechTest shows Finish during a recording and Record
    /// otherwise.
    /// </summary>
    public static readonly Phrase Record = new("开始录音", "Record"), Finish = new("结束录音", "Finish");

    public readonly SwitchButton voiceSwitchBtn = new();
    public readonly Button recordButton = Buttons.Sunken(Record, "microphone");
    public readonly Label resultText = new() { Wrap = true, Width = Length.Fill, Padding = new(ListCard.Inset, 40) };

    public VoiceSettingsView() : base(new("语音设置", "Voice Settings"))
    {
        recordButton.MinWidth = 260;
        body.Add(new ListCard(
            ListCard.Item(new("语音", "Voice"), voiceSwitchBtn),
            ListCard.Item(new("语音测试", "Speech Test"), recordButton),
            resultText).Scrolling());
    }
}
