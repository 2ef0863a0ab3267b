/*
 * Replaces the video players with objects that open no connection. The camera player stores its
 * options and callbacks, and a test invokes those callbacks itself to act out a stream's events.
 * The first-person client notes its connections, keeps the callback object it is given, and raises
 * a frame announcement on request. Its pictures, recordings and frame planes come back empty at
 * once.
 */
using Pralix.Host;

namespace Pralix.Tests.Support;

/// <summary>A camera player that connects to nothing and says nothing by itself.</summary>
public sealed class FakeRtspPlayer(string url) : IIJKPlayerNative
{
    public string Url => url;

    public Dictionary<(int Category, string Key), string> Options { get; } = [];

    public bool IsPlaying { get; private set; }

    public float Speed { get; set; }

    public long VideoCachedDuration { get; set; }

    /// <summary>
    /// The callbacks are only held here; no method of this class invokes them, not even
    /// PrepareToPlay.
    /// </summary>
    public Action? OnPreparedAction { get; set; }

    public Action? OnCompletionAction { get; set; }

    public Action? OnLoginRefusedAction { get; set; }

    public Action<int, int, int, int>? OnVideoSizeChangedAction { get; set; }

    public VideoFeed ExternalTexture { get; } = new();

    public void UpdateExternalTexture() { }

    /// <summary>
    /// Add throws on a repeated category and key, so setting the same option twice on one player
    /// fails.
    /// </summary>
    public void SetOptionValue(int category, string key, string value) => Options.Add((category, key), value);

    /// <summary>
    /// Stored as text beside the string options, so 1 is read back from Options as "1".
    /// </summary>
    public void SetOptionIntValue(int category, string key, int value) => SetOptionValue(category, key, $"{value}");

    /// <summary>
    /// Preparing alone sets IsPlaying; Play leaves it as it is, and Dispose clears it.
    /// </summary>
    public void PrepareToPlay() => IsPlaying = true;

    public void Play() { }

    public void Dispose() => IsPlaying = false;
}

/// <summary>A first-person client that connects to nothing and says nothing by itself.</summary>
public sealed class FakeP2PVideo : IP2PVideoPlugin
{
    public event Action<string>? RemoteFrameAnnounced;

    /// <summary>
    /// Null until SetEventsCallback has run, despite the non-nullable type.
    /// </summary>
    public P2PVideoPluginEvents Events { get; private set; } = null!;

    public List<string> Connects { get; } = [];

    public bool IsAppActive { get; private set; } = true;

    public bool IsRecordingBroken { get; set; }

    public VideoFeed RemoteFeed { get; } = new();

    public void SetEventsCallback(P2PVideoPluginEvents events) => Events = events;

    /// <summary>As a decoder does with each frame; there are no planes to fetch.</summary>
    public void AnnounceFrame() => RemoteFrameAnnounced?.Invoke("""{"width": 16, "height": 16}""");

    public void Connect(string serverUrl, string peerId) => Connects.Add($"{peerId} at {serverUrl}");

    public void SetAppActive(bool active) => IsAppActive = active;

    /// <summary>
    /// The task is already complete, so an await on it continues without waiting.
    /// </summary>
    public Task<SavedPicture> ScreenShot() => Task.FromResult(SavedPicture.None);

    public Task<RecordingOutcome> StopRecoder() => Task.FromResult(RecordingOutcome.None);

    public byte[]? GetRemoteFrameY() => null;

    public byte[]? GetRemoteFrameU() => null;

    public byte[]? GetRemoteFrameV() => null;

    public byte[]? GetRemoteFrameUV() => null;

    public void Init(string codec, int kilobitsPerSecond, int width, int height, int framesPerSecond) { }

    public void SetRemoteRenderer() { }

    public void AddAllowedRemotePeer(string remoteId) { }

    public void Disconnect() { }

    public void Publish(string platform, bool video, bool audio) { }

    public void UnPublish() { }

    public void StartRecoder(int bitsPerSecond, int width, int height, int framesPerSecond) { }

    public void Dispose() { }
}
