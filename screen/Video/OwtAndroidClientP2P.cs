/*
 * Logs in to the signalling server, watches the connection and logs in again when it fails, while
 * passing frames, snapshots and recordings through from the plugin. InitializeOwt must come first,
 * since it makes the plugin that the other calls need; SetServerURL then connects. The plugin
 * reports back through OwtP2PClientCallback, which keeps Trouble and IsStreamActive up to date and
 * schedules retries on the clock. Connect cancels the retries still due before it starts a new
 * login.
 */
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>What stands in the way of the first-person picture, as far as the client knows.</summary>
public enum FirstPersonTrouble
{
    /// <summary>Nothing is known to be wrong: the robot's video is awaited.</summary>
    None,

    /// <summary>No connection to the signalling server was made; <see cref="OwtAndroidClientP2P.Failure"/> says why.</summary>
    Unreachable,
    /// <summary>
    /// The server answered but turned the login down; a successful login or a frame clears it.
    /// </summary>
    LoginRefused,
    /// <summary>
    /// Survives a successful login, which proves nothing about the stream; a frame clears it.
    /// </summary>
    StreamUnreadable,
}

/// <summary>Keeps the first-person video connected, and hands on what is asked of it. UI thread only.</summary>
public sealed partial class OwtAndroidClientP2P : IDisposable
{
    private const string TAG = "OwtAndroidClientP2P", peerId = "BotController", remoteId = "Robot";
    private const int Width = 1280, Height = 720, FramesPerSecond = 25, KilobitsPerSecond = 3000;

    /// <summary>
    /// Fixed pause after a failed connection; drops and refusals wait as long as loginBackoff says.
    /// </summary>
    private static readonly TimeSpan PauseAfterFailure = TimeSpan.FromSeconds(5);

    private readonly LoginBackoff loginBackoff = new();
    private readonly Func<IP2PVideoPlugin> createPlugin;
    private readonly FrameClock clock;
    private readonly Log log;
    private readonly WebSocketClient? webSocketClient;
    private IP2PVideoPlugin? plugin;
    private string currentServerURL = "", lastDrop = "";
    /// <summary>
    /// True from an unreadable stream until the next Connect, so that a connection failure in
    /// between does not replace that reason with Unreachable.
    /// </summary>
    private bool unreadableThisLogin;

    /// <param name="webSocketClient">When given, the stream follows that connection's losses and returns.</param>
    public OwtAndroidClientP2P(
        Func<IP2PVideoPlugin> createPlugin, FrameClock clock, Log log, WebSocketClient? webSocketClient = null)
    {
        (this.createPlugin, this.clock, this.log, this.webSocketClient) = (createPlugin, clock, log, webSocketClient);
        webSocketClient?.OnConnectionLost += HandleWebSocketDisconnect;
        webSocketClient?.OnConnectionRestored += HandleWebSocketReconnect;
    }

    /// <summary>With a <see cref="ResolutionData"/> text, for each frame.</summary>
    public event Action<string>? RemoteFrameAnnounced;

    /// <summary>
    /// True after a login already, so it does not prove that a picture has come.
    /// </summary>
    public bool IsStreamActive { get; private set; }

    public bool OwtInitSuccess { get; private set; }

    /// <summary>
    /// Each reason stands until something shows otherwise: an answer of the server clears its silence or refusal, a frame
    /// clears everything.
    /// </summary>
    public FirstPersonTrouble Trouble { get; private set; }

    /// <summary>
    /// Why the last connection failed, the remembered certificate concerned or empty, and why that file cannot be written
    /// where that is the cause.
    /// </summary>
    public (SignallingFailure Cause, string File, Phrase? Why) Failure { get; private set; }

    /// <summary>The signalling server's address as it was given.</summary>
    public string ServerURL => currentServerURL;

    /// <summary>Host and port of the signalling server, or empty.</summary>
    public string ServerAuthority => Uri.TryCreate(currentServerURL, UriKind.Absolute, out var url) ? url.Authority : "";

    public VideoFeed RemoteFeed => Plugin.RemoteFeed;

    /// <summary>
    /// Throws before InitializeOwt and after Dispose, so members that go through it need a client
    /// that is set up.
    /// </summary>
    private IP2PVideoPlugin Plugin => plugin ?? throw new InvalidOperationException("The first-person video is not set up.");

    public void InitializeOwt()
    {
        log.Debug("Initializing Owt...");
        // Calling this again replaces the plugin: the old one is disposed of first.
        plugin?.Dispose();
        plugin = createPlugin();
        plugin.RemoteFrameAnnounced += size =>
        {
            // Trouble is cleared before the frame is handed on, so subscribers already see None.
            Trouble = FirstPersonTrouble.None;
            loginBackoff.StreamRunning(clock.Now);
            RemoteFrameAnnounced?.Invoke(size);
        };
        plugin.SetEventsCallback(new OwtP2PClientCallback(this, log));
        plugin.Init("vp8", KilobitsPerSecond, Width, Height, FramesPerSecond);
        plugin.SetRemoteRenderer();
        addAllowedRemotePeer(remoteId);
    }

    public void addAllowedRemotePeer(string remoteId) => Plugin.AddAllowedRemotePeer(remoteId);

    /// <summary>
    /// An empty address is ignored and the earlier one kept. The address is stored before
    /// connecting, so retries and failure texts have it even if Connect throws.
    /// </summary>
    public void SetServerURL(string serverURL)
    {
        if (serverURL == "")
            return;
        currentServerURL = serverURL;
        Connect();
    }

    /// <summary>
    /// Drops the connection, then logs in again directly if there is no WebSocket to follow or it
    /// is up. If it is down, only its reconnect is asked for, and OnConnectionRestored later leads
    /// to ReconnectOwtStream. Errors are logged, not thrown, so timers and the frame watchdog can
    /// call it.
    /// </summary>
    public void TriggerStreamReconnect()
    {
        log.Debug($"{TAG}Triggering stream reconnection");
        try
        {
            Plugin.Disconnect();
            if (webSocketClient is null or { IsConnected: true })
            {
                ReconnectOwtStream();
                return;
            }
            log.Debug($"{TAG}WebSocket also disconnected, triggering WebSocket reconnect");
            webSocketClient.TriggerReconnect("视频流异常触发");
        }
        catch (Exception e)
        {
            log.Error($"{TAG}Error during stream reconnect: {e.Message}");
        }
    }

    /// <summary>
    /// Unlike TriggerStreamReconnect, this does not disconnect first. Without an address there is
    /// nothing to log in to, so it logs that and schedules nothing.
    /// </summary>
    public void ReconnectOwtStream()
    {
        log.Debug($"{TAG}Reconnecting OWT stream");
        if (currentServerURL == "")
        {
            log.Error($"{TAG}Cannot reconnect OWT stream: No server URL available");
            return;
        }
        try
        {
            Connect();
            log.Debug($"{TAG}OWT stream reconnect attempt sent");
        }
        catch (Exception e)
        {
            log.Error($"{TAG}Failed to reconnect OWT stream: {e.Message}");
        }
    }

    public void SetAppActive(bool active) => Plugin.SetAppActive(active);

    public void StartRecoder()
    {
        log.Debug(nameof(StartRecoder));
        // Here the rate goes in as 3000 * 1000 = 3,000,000 bits per second, whereas Init takes the
        // 3000 as it is.
        Plugin.StartRecoder(KilobitsPerSecond * 1000, Width, Height, FramesPerSecond);
    }

    public bool IsRecordingBroken => Plugin.IsRecordingBroken;

    public Task<RecordingOutcome> StopRecoder()
    {
        log.Debug(nameof(StopRecoder));
        return Plugin.StopRecoder();
    }

    public Task<SavedPicture> ScreenShot()
    {
        log.Debug(nameof(ScreenShot));
        return Plugin.ScreenShot();
    }

    public void PublishStream()
    {
        log.Debug(nameof(PublishStream));
        Plugin.Publish("Linux", video: true, audio: false);
        // Set on asking, without waiting for onPublishSuccess.
        IsStreamActive = true;
    }

    public void UnpublishStream()
    {
        Plugin.UnPublish();
        IsStreamActive = false;
    }

    public void Dispose()
    {
        // Before the plugin goes, so that no retry comes due on a client without one.
        CancelRetries();
        plugin?.Dispose();
        plugin = null;
        webSocketClient?.OnConnectionLost -= HandleWebSocketDisconnect;
        webSocketClient?.OnConnectionRestored -= HandleWebSocketReconnect;
    }

    private void Connect()
    {
        // A retry that is still due would tear this connection down again.
        CancelRetries();
        unreadableThisLogin = false;
        Plugin.Connect(currentServerURL, peerId);
    }

    /// <summary>
    /// Names both methods that the callbacks schedule. A retry scheduled through another one, such
    /// as a lambda, would not be cancelled here and would have to be added.
    /// </summary>
    private void CancelRetries()
    {
        clock.CancelInvoke(ReconnectOwtStream);
        clock.CancelInvoke(TriggerStreamReconnect);
    }

    /// <summary>The server has dropped or refused us: log in again after a wait, and log only the news.</summary>
    private void RetryAfterDrop(string reason, Action reconnect)
    {
        IsStreamActive = false;
        var wait = loginBackoff.Dropped(clock.Now);
        var line = $"{TAG}{reason}; logging in again in {wait.TotalSeconds:0} s";
        // News is a first wait or a changed reason; a repeat goes to the trace only.
        if (wait == LoginBackoff.First || reason != lastDrop)
            log.Info(line);
        else
            log.Trace(line);
        lastDrop = reason;
        clock.Invoke(reconnect, wait);
    }

    /// <summary>
    /// Only marks the stream: the login is renewed when the socket returns.
    /// </summary>
    private void HandleWebSocketDisconnect() => MarkInactive($"{TAG}WebSocket disconnected, marking stream as inactive");

    private void HandleWebSocketReconnect()
    {
        log.Debug($"{TAG}WebSocket reconnected, attempting to restore OWT stream");
        ReconnectOwtStream();
    }

    private void MarkInactive(string line)
    {
        log.Debug(line);
        IsStreamActive = false;
    }

    private sealed class OwtP2PClientCallback(OwtAndroidClientP2P client, Log log) : P2PVideoPluginEvents
    {
        public void onConnectSuccess(string text)
        {
            // The zeroed counter gives the new connection a full ten checks. StreamUnreadable is
            // left standing below, as a login does not disprove it.
            log.Debug($"Connected successfully: {text}");
            (client.IsStreamActive, client.OwtInitSuccess, client.noFrameCounter) = (true, true, 0);
            if (client.Trouble is FirstPersonTrouble.Unreachable or FirstPersonTrouble.LoginRefused)
                client.Trouble = FirstPersonTrouble.None;
        }

        public void onConnectFailed(string text, SignallingFailure cause, string file, Phrase? why)
        {
            client.MarkInactive($"Connection failed: {text}");
            if (!client.unreadableThisLogin)
                (client.Trouble, client.Failure) = (FirstPersonTrouble.Unreachable, (cause, file, why));
            client.clock.Invoke(client.ReconnectOwtStream, PauseAfterFailure);
        }

        public void onLoginRefused(string text)
        {
            client.Trouble = FirstPersonTrouble.LoginRefused;
            client.RetryAfterDrop(text, client.ReconnectOwtStream);
        }

        public void onStreamUnreadable(string text)
        {
            log.Debug($"{TAG}Unreadable: {text}");
            (client.Trouble, client.unreadableThisLogin) = (FirstPersonTrouble.StreamUnreadable, true);
        }

        /// <summary>
        /// Goes through TriggerStreamReconnect, which disconnects before logging in again; a
        /// refused login takes the direct way.
        /// </summary>
        public void onServerDisconnected() => client.RetryAfterDrop("Server disconnected", client.TriggerStreamReconnect);

        public void onPublishSuccess() => log.Debug("Published successfully");

        public void onPublishFailed(string text) => log.Debug($"Publish failed: {text}");

        /// <summary>
        /// Schedules no retry: only the backoff and the activity flag learn of the end.
        /// </summary>
        public void onStreamEnded()
        {
            client.loginBackoff.StreamEnded(client.clock.Now);
            client.MarkInactive("Stream ended");
        }
    }
}
