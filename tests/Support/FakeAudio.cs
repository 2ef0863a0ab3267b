/*
 * Stands in for a microphone and an audio player without touching sound hardware. Listeners join
 * through Listen and leave by disposing what it returns; Hear hands them samples by way of the UI
 * thread's queue. The player and the speech engine only keep state or report success.
 */
using Pralix.Host;

namespace Pralix.Tests.Support;

public sealed class FakeMicrophone(UiThread ui) : IMicrophone
{
    private readonly List<Action<float[]>> listeners = [];

    public IReadOnlyList<string> Devices { get; set; } = ["Built-in microphone"];

    public bool IsOpen => listeners.Count > 0;

    public IDisposable Listen(string? device, Action<float[]> heard)
    {
        // A null device matches whichever name is listed, so it fails only when Devices is empty.
        if (!Devices.Any(name => name == (device ?? name)))
            throw new IOException("No such device");
        listeners.Add(heard);
        return new Listening(() => listeners.Remove(heard));
    }

    /// <summary>
    /// The list is copied when the posted action runs, so a listener may dispose itself while being
    /// called.
    /// </summary>
    public void Hear(float[] samples) => ui.Post(() => listeners.ToList().ForEach(heard => heard(samples)));

    private sealed class Listening(Action end) : IDisposable
    {
        public void Dispose() => end();
    }
}

public sealed class FakeAudioPlayer : IAudioPlayer
{
    public List<AudioClip> Played { get; } = [];

    public bool IsPlaying { get; private set; }

    public bool Play(AudioClip clip)
    {
        Played.Add(clip);
        // Stays true until Stop, since no clip ends by itself.
        return IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;
}

/// <summary>An engine that is ready at once and says nothing.</summary>
public sealed class FakeTextToSpeech : ITextToSpeech
{
    public float Pitch { get; set; }

    public float SpeechRate { get; set; }

    public void Start(Action<string> listener) => listener(ITextToSpeech.Success);

    public LanguageSupport UseDeviceLanguage() => LanguageSupport.Available;

    public bool Speak(string text) => true;

    public void Stop() { }

    public void Shutdown() { }
}
