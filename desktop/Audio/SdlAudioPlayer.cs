/*
 * Plays one clip at a time on the default playback device. Play destroys the previous stream,
 * opens one in the clip's own format and queues all the samples at once; Stop cuts the sound off.
 */
using Pralix.Host;
using SDL;
using static SDL.SDL3;

namespace Pralix.Desktop;

public sealed unsafe class SdlAudioPlayer(Log log) : IAudioPlayer
{
    private SDL_AudioStream* stream;

    public bool Play(AudioClip clip)
    {
        Stop();
        try
        {
            stream = SdlAudio.Open(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, clip.Channels, clip.SampleRate);
        }
        catch (IOException e)
        {
            log.Warning($"No sound can be played: {e.Message}");
            return false;
        }
        var bytes = clip.Samples.Length * sizeof(float);
        // The flush tells SDL that no more samples follow, so the tail is played too.
        fixed (float* samples = clip.Samples)
            return SDL_PutAudioStreamData(stream, (nint)samples, bytes) && SDL_FlushAudioStream(stream);
    }

    public void Stop()
    {
        if (stream is not null)
            SDL_DestroyAudioStream(stream);
        stream = null;
    }
}
