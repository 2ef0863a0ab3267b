using Pralix.Host;

namespace Pralix.Tests.Support;

/// <summary>A splash that lasts until the test ends it, and video players that are real if there are cameras.</summary>
public sealed class TestMedia(IMediaDevices real, bool hasCameras) : IMediaDevices, IClipPlayer
{
    public event Action? Ended;

    public event Action<string>? Failed;

    /// <summary>Every fake camera player so far, the oldest first.</summary>
    public List<FakeRtspPlayer> Players { get; } = [];

    public FakeP2PVideo FirstPerson { get; } = new();

    /// <summary>While set, making a video player throws it.</summary>
    public Exception? Failure { get; set; }

    VideoFeed IClipPlayer.Feed { get; } = new();

    public void EndSplash() => Ended?.Invoke();

    public void FailSplash(string reason) => Failed?.Invoke(reason);

    public IClipPlayer CreateClipPlayer(string path) => this;

    public IIJKPlayerNative CreateRtspPlayer(string url)
    {
        if (Failure is not null)
            throw Failure;
        if (hasCameras)
            return real.CreateRtspPlayer(url);
        Players.Add(new(url));
        return Players[^1];
    }

    public IP2PVideoPlugin CreateP2PVideoPlugin(Func<string> networkName) =>
        Failure is not null ? throw Failure : hasCameras ? real.CreateP2PVideoPlugin(networkName) : FirstPerson;

    public ValueTask DisposeAsync() => real.DisposeAsync();

    void IClipPlayer.Play() { }

    void IDisposable.Dispose() { }
}
