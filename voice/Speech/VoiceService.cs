namespace Pralix.Voice;

/// <summary>
/// Keeps a recogniser listening with no screen open. A desktop program may use the microphone at any time, so it needs no
/// background service of the system for that.
/// </summary>
public sealed class VoiceService(SpeechRecognizerPlugin recognizer)
{
    public void StartVoiceService() => recognizer.startASR();

    public void StopVoiceService() => recognizer.stopASR();
}
