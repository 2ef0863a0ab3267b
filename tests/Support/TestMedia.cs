using Pralix.Host;

namespace Pralix.Tests.Support;

/// <summary>The real video players, and a splash that lasts until the test ends it.</summary>
public sealed class TestMedia(IMediaDevices real) : IMediaDevices, IClipPlayer
{
    public event Action? Ended;

    public event Action<string>? Failed;

    VideoFeed IClipPlayer.Feed { get; } = new();

    public void EndSplash() => Ended?.Invoke();

    public void FailSplash(string reason) => Failed?.Invoke(reason);

    public IClipPlayer CreateClipPlayer(string path) => this;

    public IIJKPlayerNative CreateRtspPlayer(string url) => real.CreateRtspPlayer(url);

    public IP2PVideoPlugin CreateP2PVideoPlugin(Func<string> networkName) => real.CreateP2PVideoPlugin(networkName);

    public ValueTask DisposeAsync() => real.DisposeAsync();

    void IClipPlayer.Play() { }

    void IDisposable.Dispose() { }
}
