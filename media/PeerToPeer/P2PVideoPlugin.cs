/*
 * Runs one signalling and peer session at a time in the background and offers its newest picture
 * to the UI. The session reports each picture to FrameArrived, which publishes it in RemoteFeed
 * and queues Announce on the UI thread; Announce picks the picture that the GetRemoteFrame methods
 * then return. Reports to the events object also go through the UI thread, and most carry the
 * token of their connection, so that those of an abandoned one are dropped.
 */
using System.Collections.Immutable;
using System.Net;

namespace Pralix.Media;

/// <summary>Receives the robot's first-person video over WebRTC.</summary>
internal sealed class P2PVideoPlugin(Func<string> networkName, AppSettings settings, TimeSpan patience, MediaContext context)
    : IP2PVideoPlugin, IPeerSessionOwner
{
    private const string Subject = "First-person video";
    private static readonly TimeSpan StaleAfter = TimeSpan.FromSeconds(2);

    private readonly Captures captures = new(settings.DownloadFolder, context);
    private readonly Freshness freshness = new(context.Time);
    /// <summary>
    /// Replaced as a whole, so a session that looks a peer up meanwhile sees a complete set.
    /// </summary>
    private ImmutableHashSet<string> allowedPeers = [];
    private P2PVideoPluginEvents? events;
    private CancellationTokenSource connection = new();
    private Task lastSession = Task.CompletedTask;
    private volatile Recording? recording;
    private volatile bool rendering, appActive = true;
    private bool announcementWaiting, unreadableTold;
    private VideoFrame? announced;

    public event Action<string>? RemoteFrameAnnounced;

    public VideoFeed RemoteFeed { get; } = new();

    /// <summary>
    /// Null once two seconds have passed without a picture, even if one is still announced, so a
    /// frozen stream is not shown as live.
    /// </summary>
    private VideoFrame? LiveFrame => freshness.IsWithin(StaleAfter) ? announced : null;

    public void SetEventsCallback(P2PVideoPluginEvents events) => this.events = events;

    public void Init(string codec, int kilobitsPerSecond, int width, int height, int framesPerSecond)
    {
        if (!codec.Equals("vp8", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("Only VP8 can be received.", nameof(codec));
    }

    public void SetRemoteRenderer() => rendering = true;

    public void AddAllowedRemotePeer(string remoteId) => allowedPeers = allowedPeers.Add(remoteId);

    public void Connect(string serverUrl, string peerId)
    {
        // Has to come first: it cancels the old connection and puts a new source in place, whose
        // token is taken below.
        Disconnect();
        Volatile.Write(ref unreadableTold, false);
        // Copied to locals because a later Connect replaces both fields while this work may still
        // be waiting.
        var (previous, wanted) = (lastSession, connection.Token);
        var certificates = new CertificateMemory(settings.DataFolder, networkName(), context.Log);
        // The work starts even if its token is already cancelled, and so does not finish before
        // its predecessor. After three quick calls, the third session still waits for the first.
        lastSession = context.Run(async stop =>
        {
            // The feed has one writer at a time.
            await previous.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            await RunSessionAsync(serverUrl, peerId, certificates, report => Raise(report, wanted), stop);
        }, wanted);
    }

    public void Disconnect()
    {
        // The token counts as cancelled at once, while the callbacks registered on it run on other
        // threads and do not hold up the caller.
        connection.CancelAsync().Forget(context.Log);
        connection = new();
        announced = null;
    }

    public void SetAppActive(bool active) => appActive = active;

    public void Publish(string platform, bool video, bool audio) =>
        Raise(to => to.onPublishFailed("This device has no stream of its own to publish."), CancellationToken.None);

    public void UnPublish() => context.Log.Debug($"{Subject}: nothing is published");

    public byte[]? GetRemoteFrameY() => LiveFrame?.Y;

    public byte[]? GetRemoteFrameU() => LiveFrame?.U;

    public byte[]? GetRemoteFrameV() => LiveFrame?.V;

    public byte[]? GetRemoteFrameUV()
    {
        if (LiveFrame is not { } frame)
            return null;
        var interleaved = new byte[2 * frame.U.Length];
        // U and V alternate: U of 1, 2 and V of 3, 4 become 1, 3, 2, 4.
        for (var i = 0; i < frame.U.Length; i++)
            (interleaved[2 * i], interleaved[2 * i + 1]) = (frame.U[i], frame.V[i]);
        return interleaved;
    }

    /// <summary>
    /// Takes the feed's newest picture, which may never have been announced, for instance while the
    /// app is inactive. The clone is needed because it is encoded in the background while the feed
    /// goes on.
    /// </summary>
    public Task<SavedPicture> ScreenShot() =>
        freshness.IsWithin(StaleAfter) && (announced = RemoteFeed.Newest().Frame) is { } frame
            ? captures.SaveScreenshotAsync(frame.Clone())
            : Task.FromResult(SavedPicture.None);

    /// <summary>
    /// While a recording is held, even one that has broken, another call changes nothing;
    /// StopRecoder has to clear it first.
    /// </summary>
    public void StartRecoder(int bitsPerSecond, int width, int height, int framesPerSecond) =>
        recording ??= captures.StartRecording(new(bitsPerSecond, width, height, framesPerSecond));

    public bool IsRecordingBroken => recording is { HasEnded: true };

    /// <summary>
    /// The exchange lets just one caller stop a recording; a second one gets None.
    /// </summary>
    public Task<RecordingOutcome> StopRecoder() =>
        Interlocked.Exchange(ref recording, null)?.StopAsync() ?? Task.FromResult(RecordingOutcome.None);

    /// <summary>
    /// Clearing the events first silences reports that are already queued, as Raise looks at the
    /// field only when they run.
    /// </summary>
    public void Dispose()
    {
        (events, rendering) = (null, false);
        Disconnect();
        StopRecoder().Forget(context.Log);
    }

    bool IPeerSessionOwner.IsAllowed(string peer) => allowedPeers.Contains(peer);

    /// <summary>A flood of bad messages is told once: until a frame shows that the stream can be read, or a new login.</summary>
    void IPeerSessionOwner.Unreadable(string reason)
    {
        context.Failed(Subject, reason);
        if (!Interlocked.Exchange(ref unreadableTold, true))
            Raise(to => to.onStreamUnreadable(reason), connection.Token);
    }

    void IPeerSessionOwner.FrameArrived(VideoFrame frame)
    {
        RemoteFeed.Publish();
        // True for the first picture and after a gap of over two seconds. The test has to precede
        // Touch, which would hide the gap.
        if (!freshness.IsWithin(StaleAfter))
        {
            context.Recovered(Subject);
            Volatile.Write(ref unreadableTold, false);
        }
        freshness.Touch();
        // At most one announcement is queued: five pictures that arrive while the UI is busy lead
        // to one call. It carries no connection's token, because a dropped Announce would leave
        // the flag set and block later ones.
        if (rendering && appActive && !Interlocked.Exchange(ref announcementWaiting, true))
            context.Raise(Announce, CancellationToken.None);
        // The published frame is only read from now on, and this thread is the next to write to it.
        recording?.Add(frame);
    }

    private void Announce()
    {
        // Cleared before the feed is read, so a picture that arrives in between queues another
        // announcement and is not missed.
        Volatile.Write(ref announcementWaiting, false);
        announced = RemoteFeed.Newest().Frame;
        if (rendering && LiveFrame is { } frame)
            RemoteFrameAnnounced?.Invoke($$"""{"width": {{frame.Width}}, "height": {{frame.Height}}}""");
    }

    /// <summary>
    /// Turns each expected failure into a log entry and an event. Cancellation is not caught: it
    /// ends the task, and the next session's wait suppresses it.
    /// </summary>
    private async Task RunSessionAsync(
        string serverUrl, string peerId, CertificateMemory certificates, Action<Action<P2PVideoPluginEvents>> raise,
        CancellationToken stop)
    {
        try
        {
            if (!Uri.TryCreate(serverUrl, UriKind.Absolute, out var server) || server.Scheme != Uri.UriSchemeHttps)
                throw new ConnectFailedException("The signalling server's address is not an https URL.", SignallingFailure.NotHttps);
            RequireWebRtc();
            // Connecting gets half of the patience, 5 of the default 10 seconds.
            var connecting = SignallingClient.ConnectAsync(server, peerId, certificates, patience / 2, context.Log, stop);
            using (var signalling = await connecting)
            {
                raise(to => to.onConnectSuccess(signalling.Uid));
                var onlyAddress = server.IsLoopback ? IPAddress.Loopback : null;
                var session = new PeerSession(signalling, onlyAddress, patience, this, StreamEnded, context.Log);
                // The session returns the reason for its end, which is logged as a failure in any
                // case.
                context.Failed(Subject, await session.RunAsync(stop));
            }
            raise(to => to.onServerDisconnected());
        }
        catch (ConnectFailedException e)
        {
            context.Failed(Subject, e.Message);
            raise(to => to.onConnectFailed(e.Message, e.Cause, e.File, e.Why));
        }
        catch (MediaException e)
        {
            context.Failed(Subject, e.Message);
            raise(to => to.onConnectFailed(e.Message, SignallingFailure.NoAnswer, "", null));
        }
        catch (LoginRefusedException e)
        {
            context.Failed(Subject, e.Message);
            raise(to => to.onLoginRefused(e.Message));
        }
        catch (UnreadableMessageException e)
        {
            ((IPeerSessionOwner)this).Unreadable(e.Message);
            // Unreadable may keep silent as already told, but the failed connection is reported
            // each time.
            raise(to => to.onConnectFailed(e.Message, SignallingFailure.NoAnswer, "", null));
        }

        void StreamEnded()
        {
            // Makes LiveFrame null at once instead of after two seconds, and lets the next picture
            // count as a recovery.
            freshness.Clear();
            RemoteFeed.End();
            raise(to => to.onStreamEnded());
        }
    }

    /// <summary>All that a stream needs, before the robot is asked for one: what is missing is told as the cause.</summary>
    /// <exception cref="ConnectFailedException">GStreamer or one of these parts is missing.</exception>
    private static void RequireWebRtc()
    {
        try
        {
            GStreamerRuntime.Require(RemoteStream.Elements);
        }
        catch (MediaException e)
        {
            // Translated so that the caller reports a missing part and not NoAnswer, its cause for
            // other media errors.
            throw new ConnectFailedException(e.Message, SignallingFailure.WebRtcMissing);
        }
    }

    private void Raise(Action<P2PVideoPluginEvents> report, CancellationToken wanted) => context.Raise(() =>
    {
        if (events is not null)
            report(events);
    }, wanted);
}
