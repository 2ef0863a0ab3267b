using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Pralix.Desktop;

/// <summary>SDL's audio is started on first use, so that a run without voice control never touches the sound card.</summary>
internal static unsafe class SdlAudio
{
    /// <summary>Without a sound card ALSA prints eight lines of its own; SDL's one error says the same.</summary>
    static SdlAudio()
    {
        if (NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged<delegate* unmanaged<void>, int>)setHandler)(&Ignore);

        [UnmanagedCallersOnly]
        static void Ignore()
        { }
    }

    public static bool Start() =>
        SDL_WasInit(SDL_InitFlags.SDL_INIT_AUDIO) != 0 || SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);

    /// <summary>A running stream of float samples, which SDL converts to and from the device's own format.</summary>
    /// <exception cref="IOException">The device cannot be opened.</exception>
    public static SDL_AudioStream* Open(SDL_AudioDeviceID device, int channels, int sampleRate)
    {
        var format = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = channels, freq = sampleRate };
        var stream = Start() ? SDL_OpenAudioDeviceStream(device, &format, null, 0) : null;
        if (stream is null)
            throw new IOException(SDL_GetError());
        SDL_ResumeAudioStreamDevice(stream);
        return stream;
    }
}
