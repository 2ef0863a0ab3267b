namespace Pralix.Host;

/// <summary>Plays a video file once, without sound. One of its two events follows <see cref="Play"/>, on the UI thread.</summary>
public interface IClipPlayer : IDisposable
{
    event Action? Ended;

    /// <summary>The file is missing or does not decode; the text says why.</summary>
    event Action<string>? Failed;

    VideoFeed Feed { get; }

    void Play();
}
