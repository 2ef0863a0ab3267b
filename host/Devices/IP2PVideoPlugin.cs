namespace Pralix.Host;

/// <summary>What kept the signalling server from being reached, so that the operator can be told what to mend.</summary>
public enum SignallingFailure
{
    /// <summary>The server is not there, or does not answer.</summary>
    NoAnswer,

    /// <summary>The server's address is not an https URL.</summary>
    NotHttps,

    /// <summary>GStreamer, or a part of it that WebRTC needs, is missing on this computer.</summary>
    WebRtcMissing,

    /// <summary>The server showed no certificate.</summary>
    NoCertificate,

    /// <summary>The robot shows another certificate than the one remembered for its network.</summary>
    CertificateChanged,

    /// <summary>The remembered certificate cannot be read, or is no fingerprint: garbage, empty or cut short.</summary>
    CertificateDamaged,

    /// <summary>The robot's certificate, seen for the first time, cannot be written down, as in a full data folder.</summary>
    CertificateNotStored,
}

/// <summary>What the peer-to-peer client reports, on the UI thread.</summary>
public interface P2PVideoPluginEvents
{
    /// <summary>The signalling server has accepted us under this name.</summary>
    void onConnectSuccess(string text);

    /// <summary>No connection was made: the server is not there, not trusted or does not answer.</summary>
    /// <param name="text">The cause, as the log tells it.</param>
    /// <param name="file">The remembered certificate that a certificate's cause concerns; otherwise empty.</param>
    /// <param name="why">Why that file cannot be written, where that is the cause; otherwise null.</param>
    void onConnectFailed(string text, SignallingFailure cause, string file, Phrase? why);

    /// <summary>The signalling server answered the login and turned it down.</summary>
    void onLoginRefused(string text);

    /// <summary>An accepted connection was lost. Never raised by <see cref="IP2PVideoPlugin.Disconnect"/>.</summary>
    void onServerDisconnected();

    /// <summary>
    /// What the robot or the server sent cannot be read: a message that is malformed or too large, or an offer that cannot
    /// be answered. Told once for each login until a frame has come. When it ends the connection, onConnectFailed or
    /// onServerDisconnected follows; otherwise the connection goes on.
    /// </summary>
    void onStreamUnreadable(string text);

    void onPublishSuccess();

    void onPublishFailed(string text);

    void onStreamEnded();
}

/// <summary>The WebRTC client that receives the first-person video. It is called on the UI thread, and no call waits.</summary>
public interface IP2PVideoPlugin : IDisposable
{
    /// <summary>
    /// A new frame can be fetched; the text is its size as {"width": 1280, "height": 720}. Raised on the UI thread, with at
    /// most one announcement waiting however far the UI falls behind.
    /// </summary>
    event Action<string>? RemoteFrameAnnounced;

    /// <summary>Where the decoded frames go; the same feed across reconnects.</summary>
    VideoFeed RemoteFeed { get; }

    void SetEventsCallback(P2PVideoPluginEvents events);

    /// <summary>The codec to receive. The robot, which offers the stream, decides its rate and size.</summary>
    void Init(string codec, int kilobitsPerSecond, int width, int height, int framesPerSecond);

    /// <summary>Starts handing frames over.</summary>
    void SetRemoteRenderer();

    /// <summary>Messages of any other peer are ignored.</summary>
    void AddAllowedRemotePeer(string remoteId);

    /// <summary>Replaces any earlier connection; answered by onConnectSuccess, onConnectFailed or onLoginRefused.</summary>
    void Connect(string serverUrl, string peerId);

    void Disconnect();

    /// <summary>No frames are announced while the app is paused; the stream and a recording go on.</summary>
    void SetAppActive(bool active);

    /// <summary>A desktop has no stream of its own, so this is answered by onPublishFailed.</summary>
    void Publish(string platform, bool video, bool audio);

    void UnPublish();

    /// <summary>
    /// The Y plane of the frame last announced, or null when no stream is running. The decoder reuses it once a newer
    /// frame has been announced or drawn, so copy it to keep it.
    /// </summary>
    byte[]? GetRemoteFrameY();

    byte[]? GetRemoteFrameU();

    byte[]? GetRemoteFrameV();

    /// <summary>U and V interleaved, in a new array.</summary>
    byte[]? GetRemoteFrameUV();

    /// <summary>Saves the live picture as a PNG in the download folder, or tells why none was written.</summary>
    Task<SavedPicture> ScreenShot();

    /// <summary>Records the stream as WebM into the download folder, from its next frame on and across reconnects.</summary>
    void StartRecoder(int bitsPerSecond, int width, int height, int framesPerSecond);

    /// <summary>The recording has ended by itself, as on a full disk, and waits for <see cref="StopRecoder"/>.</summary>
    bool IsRecordingBroken { get; }

    Task<RecordingOutcome> StopRecoder();
}

/// <summary>A picture that a snapshot saved, or why none was.</summary>
/// <param name="Path">The file; null when none was written.</param>
/// <param name="WhyNot">Why none was written, after a colon.</param>
public sealed record SavedPicture(string? Path, Phrase? WhyNot)
{
    public static readonly Phrase NoPicture = new("它没有画面", "it shows no picture");

    public static readonly SavedPicture None = new(null, NoPicture);
}

/// <summary>What a recording left in the download folder.</summary>
/// <param name="Path">The file, which can be played; null when none was kept.</param>
/// <param name="CutOff">Why it ended before it was stopped, or why none was kept; null for a whole file.</param>
/// <param name="Why">The same, after a colon, in the operator's words; the log has the system's.</param>
public sealed record RecordingOutcome(string? Path, Exception? CutOff, Phrase? Why = null)
{
    public static readonly RecordingOutcome None = new(null, null);

    public bool IsWhole => Path is not null && CutOff is null;
}
