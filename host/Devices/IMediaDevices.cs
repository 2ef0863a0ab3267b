namespace Pralix.Host;

/// <summary>
/// Makes the video players. Disposing it ends every player that is still running, completes a recording, and waits for that
/// for a second and a half at most.
/// </summary>
public interface IMediaDevices : IAsyncDisposable
{
    IClipPlayer CreateClipPlayer(string path);

    IIJKPlayerNative CreateRtspPlayer(string url);

    /// <param name="networkName">
    /// Asked at each connect, on the UI thread, for the name of the robot's network, under which its certificate is remembered.
    /// </param>
    IP2PVideoPlugin CreateP2PVideoPlugin(Func<string> networkName);
}
