namespace Pralix.Host;

/// <param name="Samples">From -1 to 1, the channels interleaved.</param>
public sealed record AudioClip(string Name, float[] Samples, int Channels, int SampleRate);

public interface IAudioPlayer
{
    /// <summary>Plays the clip in place of whatever is playing. False, with the reason in the log, when it cannot.</summary>
    bool Play(AudioClip clip);

    void Stop();
}
