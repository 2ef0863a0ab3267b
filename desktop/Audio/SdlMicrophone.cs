/*
 * Lists the recording devices and records mono float samples from one of them. Listen opens a
 * stream and hands it to a Capture, whose timer posts a fetch to the UI thread every 40
 * milliseconds; the fetch passes on what SDL has buffered since. Disposing the returned object
 * ends the recording.
 */
using Pralix.Host;
using SDL;
using static SDL.SDL3;

namespace Pralix.Desktop;

public sealed unsafe class SdlMicrophone(UiThread ui, TimeProvider time) : IMicrophone
{
    public IReadOnlyList<string> Devices => [.. Connected().Select(device => device.Name)];

    public IDisposable Listen(string? device, Action<float[]> heard)
    {
        // For an unknown name Find returns the default tuple, whose Id of 0 leads to the exception
        // below. Of two devices with the same name the first is taken.
        var id = device is null ? SDL_AUDIO_DEVICE_DEFAULT_RECORDING : Connected().Find(d => d.Name == device).Id;
        if (id == 0)
            throw new IOException($"No microphone is named {device}");
        return new Capture(SdlAudio.Open(id, 1, IMicrophone.SampleRate), heard, ui, time);
    }

    private static List<(SDL_AudioDeviceID Id, string Name)> Connected()
    {
        var found = new List<(SDL_AudioDeviceID, string)>();
        using var ids = SdlAudio.Start() ? SDL_GetAudioRecordingDevices() : null;
        for (var i = 0; i < ids?.Count; i++)
            found.Add((ids[i], SDL_GetAudioDeviceName(ids[i]) ?? ""));
        return found;
    }

    /// <summary>SDL keeps what the device delivers; the UI thread fetches it, so nothing arrives after the end.</summary>
    private sealed class Capture : IDisposable
    {
        private static readonly TimeSpan Period = TimeSpan.FromMilliseconds(40);

        private readonly Action<float[]> heard;
        private readonly ITimer timer;
        private SDL_AudioStream* stream;

        public Capture(SDL_AudioStream* stream, Action<float[]> heard, UiThread ui, TimeProvider time)
        {
            this.stream = stream;
            this.heard = heard;
            timer = time.CreateTimer(_ => ui.Post(Fetch), null, Period, Period);
        }

        public void Dispose()
        {
            timer.Dispose();
            SDL_DestroyAudioStream(stream);
            stream = null;
        }

        private void Fetch()
        {
            // A fetch that was posted before Dispose but runs after it finds null here. A negative
            // count, SDL's sign of an error, ends the fetch as zero does.
            if (stream is null || SDL_GetAudioStreamAvailable(stream) is not (> 0 and var bytes))
                return;
            var samples = new float[bytes / sizeof(float)];
            fixed (float* target = samples)
                bytes = SDL_GetAudioStreamData(stream, (nint)target, bytes);
            if (bytes > 0)
                heard(samples[..(bytes / sizeof(float))]);
        }
    }
}
