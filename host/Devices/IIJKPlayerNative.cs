namespace Pralix.Host;

public static class IJKFFOptionCategory
{
    public const int Format = 1, Codec = 2, Sws = 3, Player = 4, Swr = 5;
}

/// <summary>
/// One attempt at playing one RTSP stream. It is called on the UI thread, no call waits, and its callbacks arrive on the
/// UI thread; none arrives after it has been disposed.
/// </summary>
public interface IIJKPlayerNative : IDisposable
{
    /// <summary>Kept, but a live stream plays at its own pace.</summary>
    float Speed { get; set; }

    /// <summary>Milliseconds of video at hand: above 0 while frames are arriving, 0 from a second after the last one.</summary>
    long VideoCachedDuration { get; }

    /// <summary>The first frame has been decoded.</summary>
    Action? OnPreparedAction { get; set; }

    /// <summary>
    /// The stream ended, broke or could not be opened. Raised at most once; a camera that merely falls silent may not raise it.
    /// </summary>
    Action? OnCompletionAction { get; set; }

    /// <summary>
    /// The camera answered the login with 401 or 403. Raised in place of <see cref="OnCompletionAction"/>, at most once.
    /// </summary>
    Action? OnLoginRefusedAction { get; set; }

    /// <summary>Width, height, and the two terms of the pixel aspect ratio.</summary>
    Action<int, int, int, int>? OnVideoSizeChangedAction { get; set; }

    /// <summary>Where the decoded frames go; the same feed for the player's whole life.</summary>
    VideoFeed ExternalTexture { get; }

    /// <summary>Makes the newest decoded frame the current one of <see cref="ExternalTexture"/>.</summary>
    void UpdateExternalTexture();

    /// <summary>Options count when set before <see cref="PrepareToPlay"/>; one that has no meaning here is passed over.</summary>
    void SetOptionValue(int category, string key, string value);

    void SetOptionIntValue(int category, string key, int value);

    /// <summary>
    /// Opens the stream. Frames follow at once, unless the option "start-on-prepared" is 0: then after <see cref="Play"/>.
    /// </summary>
    void PrepareToPlay();

    void Play();
}
