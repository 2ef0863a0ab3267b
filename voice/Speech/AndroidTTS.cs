/*
 * Wraps the device's speech engine so that it is not used before it has started. InitTTS starts it
 * and waits for OnTTSInitialized to report success; until then Speak just logs a warning, and the
 * other controls do nothing.
 */
using Pralix.Host;

namespace Pralix.Voice;

/// <summary>Speaks through the device's own engine, once that has started. For the UI thread only.</summary>
public sealed class AndroidTTS(ITextToSpeech tts, TimeProvider time, Log log) : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(5);

    private readonly TaskCompletionSource ready = new();
    private bool isInitialized;

    /// <summary>An engine that starts after the limit can still speak, but keeps its own language.</summary>
    public async Task InitTTS()
    {
        tts.Start(OnTTSInitialized);
        // Ends at whichever comes first, so the flag and not the finished task tells the outcome.
        // A failure message does not complete ready, so the full limit passes before the error is
        // logged.
        await Task.WhenAny(ready.Task, Task.Delay(StartLimit, time));
        if (!isInitialized)
        {
            log.Error("TTS initialization timed out");
            return;
        }
        log.Debug("TTS initialized successfully");
        SetLanguage();
    }

    public void OnTTSInitialized(string message)
    {
        isInitialized = message == ITextToSpeech.Success;
        log.Debug("TTS initialization message: " + message);
        if (isInitialized)
            ready.TrySetResult();
    }

    public void SetLanguage()
    {
        // Matches any result except Available and captures it for the log.
        if (tts.UseDeviceLanguage() is not LanguageSupport.Available and var result)
            log.Error($"Failed to set language. Error code: {(int)result}");
    }

    public void Speak(string text)
    {
        if (!isInitialized)
            log.Warning("TTS not initialized.");
        else if (!tts.Speak(text))
            log.Error("TTS speak failed");
    }

    public void Stop()
    {
        if (isInitialized)
            tts.Stop();
    }

    public void SetPitch(float pitch)
    {
        if (isInitialized)
            tts.Pitch = pitch;
    }

    public void SetSpeechRate(float rate)
    {
        if (isInitialized)
            tts.SpeechRate = rate;
    }

    public void Dispose() => tts.Shutdown();
}
