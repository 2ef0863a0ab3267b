/*
 * Keeps one camera's player alive. Init builds and tunes the native player, Play starts it, and
 * FrameStep then looks each frame for cached video. A refused login, a completed stream, 10 s
 * without video, or a regained focus or resume while unconnected only sets needReconnect;
 * StepWithoutVideo counts down the wait and calls Reconnect, which builds a new player. The wait
 * is 5 s, or after a refused login the one that LoginBackoff gives.
 */
using Pralix.Host;
using static Pralix.Host.IJKFFOptionCategory;

namespace Pralix.Screen;

/// <summary>One RTSP camera: shows its stream, watches that video keeps arriving, reconnects, and saves snapshots.</summary>
/// <remarks>It hangs on the scene's root, so it keeps its camera also while another screen is shown.</remarks>
public sealed class IJKPlayerBehaviour(VideoSurface renderObject, IJKPlayerBehaviour.Role role, ScreenContext context)
    : Behaviour(context.Scene.Root)
{
    private const string TAG = "IJKPlayerBehaviour";
    /// <summary>
    /// The first two are seconds, compared with the summed frame times; the third is a count of
    /// attempts.
    /// </summary>
    private const int Timeout = 10, reconnectInterval = 5, maxReconnectAttempts = 10;

    /// <summary>A camera may lock its account after a few refused logins, so these are spaced further and further apart.</summary>
    private static readonly TimeSpan FirstWaitAfterRefusal = TimeSpan.FromSeconds(5);
    /// <summary>
    /// With the first wait of 5 s, refusals in a row wait 5, 10, 20, 40, 60 and again 60 s.
    /// </summary>
    private static readonly TimeSpan LongestWaitAfterRefusal = TimeSpan.FromSeconds(60);

    /// <summary>The tuning for low delay. The keys are the player's own, misspelling included.</summary>
    private static readonly (int Category, string Key, object Value)[] Options =
    [
        (Player, "framedrop", 0),
        (Player, "max_cached_duration", 0),
        (Player, "packet-buffering", 0),
        (Player, "start-on-prepared", 1),
        (Player, "min-frames", 1),
        (Player, "fast", 1),
        (Player, "sync", 0),
        (Format, "http-detect-rangs-support", 0),
        (Format, "probesize", 512),
        (Format, "analyzeduration", 0),
        (Format, "max_delay", 100_000),
        (Format, "infbuf", 1),
        (Format, "fflags", "nobuffer+flush_packets"),
        (Format, "rtsp_transport", "udp"),
        (Format, "buffer_size", 32_768),
        (Format, "stimeout", 5_000_000),
        (Codec, "threads", 1),
        (Codec, "skip_loop_filter", 48),
        (Codec, "skip_frame", 0),
        (Player, "mediacodec", 1),
        (Player, "mediacodec-auto-rotate", 1),
        (Player, "mediacodec-handle-resolution-change", 1),
    ];

    private readonly Log log = context.Log;
    private readonly LoginBackoff refusals = new(FirstWaitAfterRefusal, LongestWaitAfterRefusal);
    private IIJKPlayerNative? _playerNative;
    /// <summary>
    /// Null unless the last login was refused; then it replaces reconnectInterval.
    /// </summary>
    private TimeSpan? waitAfterRefusal;
    /// <summary>
    /// _time sums the seconds without video, reconnectTimer those since the last attempt or the
    /// last request to retry.
    /// </summary>
    private double _time, reconnectTimer;
    private int reconnectAttempts;
    private bool needReconnect;

    /// <summary>Spelled as in a snapshot's file name.</summary>
    public enum Role { RGB, IR }

    /// <summary>
    /// ReleasePlayer empties both lists, and so does each Reconnect; a subscription lasts no longer
    /// than that.
    /// </summary>
    public event Action? OnDisconnect, OnPrepared;

    /// <summary>Holds the camera login: log it only through <see cref="StreamUrl"/>.</summary>
    public string live_url
    {
        get;
        set
        {
            // Setting the same address again must not reset the waits, or a refused login would be
            // repeated at the short interval.
            if (field == value)
                return;
            field = value;
            // A changed login deserves a prompt try.
            refusals.Accepted();
            // The new address is not opened here: the next Init takes it up, and a pending retry
            // now waits 5 s instead of the longer wait.
            waitAfterRefusal = null;
        }
    } = "";

    /// <summary>The camera has refused the login, and not taken it since.</summary>
    public bool LoginRefused => waitAfterRefusal is not null;

    public bool autoPlay { get; init; }

    public bool isConnected { get; private set; }

    public void Init()
    {
        // The old player goes first, so that two never hold the camera's stream through this
        // object.
        DropBridge();
        var bridge = _playerNative = context.Devices.Media.CreateRtspPlayer(live_url);
        bridge.OnPreparedAction = OnPreparedAction;
        bridge.OnCompletionAction = OnCompletionAction;
        bridge.OnLoginRefusedAction = OnLoginRefusedAction;
        bridge.OnVideoSizeChangedAction = (i, i1, i2, i3) => log.Debug($"{TAG}i:{i} i1:{i1} i2:{i2} i3:{i3}");
        // An option's value must be an int or a string; another type would fail at the cast.
        foreach (var (category, key, value) in Options)
        {
            if (value is int number)
                bridge.SetOptionIntValue(category, key, number);
            else
                bridge.SetOptionValue(category, key, (string)value);
        }
        renderObject.Feed = bridge.ExternalTexture;
    }

    public void Play() => _playerNative?.PrepareToPlay();

    public void Reconnect()
    {
        try
        {
            ReleasePlayer();
            Init();
            Play();
        }
        catch (Exception e)
        {
            log.Error($"reconnect failure: {e.Message}");
        }
    }

    public void ReleasePlayer()
    {
        OnDisconnect = OnPrepared = null;
        DropBridge();
    }

    /// <summary>Saves the live picture, at the screen's size, as a PNG in the download folder.</summary>
    /// <returns>0 once the file is written; -1 when there is no picture or no file.</returns>
    public async Task<int> captureGimImage() => (await CaptureSnapshot()).Path is null ? -1 : 0;

    /// <summary>As <see cref="captureGimImage"/>, with the file's path or why there is none.</summary>
    public async Task<SavedPicture> CaptureSnapshot()
    {
        if (!renderObject.HasPicture || renderObject.Feed?.Newest().Frame?.Clone() is not { } frame)
            return SavedPicture.None;
        var address = StreamUrl.Split(live_url).Address;
        // The channel in the address decides over the role, since a setting may hold a whole URL:
        // ".../ch2/..." gives IR even for the RGB role. Without a channel the role counts.
        var camera = address.Contains("ch1") ? Role.RGB : address.Contains("ch2") ? Role.IR : role;
        var name = $"Gim{camera}Image_{context.Time.GetLocalNow():yyyyMMdd_HHmmssfff}";
        var (folder, screen) = (context.Settings.DownloadFolder, context.Scene.Size);
        try
        {
            // Only a delegate, so the encoding runs inside Task.Run with the writing and does not
            // hold up a frame.
            var png = () => Png.Encode(frame, screen.Width, screen.Height);
            return new(await Task.Run(() => NewFile.Write(Path.Combine(folder, name), ".png", png())), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The snapshot was not saved: {e.Message}");
            return new(null, WriteFailure.Reason(e, folder, Path.Combine(folder, name + ".png")));
        }
    }

    protected override void Setup()
    {
        if (!autoPlay)
            return;
        Init();
        Play();
    }

    protected override void FrameStep()
    {
        if (_playerNative is null)
            return;
        // Cached video clears the silence at once. Without it, isConnected stays true until the
        // timeout, so a short stall starts no retry.
        if (_playerNative.VideoCachedDuration != 0)
            (_time, isConnected) = (0, true);
        else
            StepWithoutVideo(context.Scene.Clock.FrameTime.TotalSeconds);
        // The step above may have replaced or released the player, so the field is read again and
        // may be null.
        _playerNative?.UpdateExternalTexture();
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus)
            RetryUnlessConnected("get focus...");
    }

    protected override void OnPauseChanged(bool isPaused)
    {
        if (!isPaused)
            RetryUnlessConnected("replaying retry...");
    }

    protected override void OnTeardown() => ReleasePlayer();

    private void StepWithoutVideo(double seconds)
    {
        _time += seconds;
        if (_time > Timeout)
        {
            // Comes before the state changes, so listeners still see isConnected as it was.
            // reconnectTimer is left alone, so a wait of 60 s after a refusal outlasts these 10 s
            // timeouts.
            OnDisconnect?.Invoke();
            log.Debug($"{TAG}nt broken, timeout...");
            (_time, isConnected, needReconnect, reconnectAttempts) = (0, false, true, 0);
        }
        if (isConnected || !needReconnect || reconnectAttempts >= maxReconnectAttempts)
            return;
        reconnectTimer += seconds;
        if (reconnectTimer <= (waitAfterRefusal?.TotalSeconds ?? reconnectInterval))
            return;
        // Cleared before the attempt, so that one which fails waits the full interval again.
        reconnectTimer = 0;
        log.Debug($"{TAG}try connect {++reconnectAttempts} ...");
        Reconnect();
    }

    /// <summary>
    /// A prepared stream shows that the login was taken, so the next refusal starts again at 5 s.
    /// </summary>
    private void OnPreparedAction()
    {
        OnPrepared?.Invoke();
        log.Debug($"{TAG}m38u ready...");
        (needReconnect, isConnected, reconnectAttempts) = (false, true, 0);
        refusals.Accepted();
        waitAfterRefusal = null;
    }

    private void OnLoginRefusedAction()
    {
        OnDisconnect?.Invoke();
        isConnected = false;
        var wait = refusals.Dropped(context.Scene.Clock.Now);
        var line = $"{TAG}The {role} camera refused the login; trying again in {wait.TotalSeconds:0} s";
        // Only the first refusal in a row is logged as Info; the repeats go to Debug and do not
        // fill the log.
        if (wait == FirstWaitAfterRefusal)
            log.Info(line);
        else
            log.Debug(line);
        // Set before the retry is requested; StepWithoutVideo reads it for the length of the wait.
        waitAfterRefusal = wait;
        RetryUnlessConnected("login refused...");
    }

    private void OnCompletionAction()
    {
        OnDisconnect?.Invoke();
        isConnected = false;
        RetryUnlessConnected("network broken...");
    }

    /// <summary>
    /// Starts the wait from zero and gives a fresh set of attempts. Gaining focus during a wait
    /// after a refusal therefore does not hasten the next login, but begins that wait anew.
    /// </summary>
    private void RetryUnlessConnected(string reason)
    {
        if (_playerNative is not null && isConnected)
            return;
        log.Debug($"{TAG}{reason}");
        (reconnectTimer, needReconnect, reconnectAttempts) = (0, true, 0);
    }

    /// <summary>
    /// May be called repeatedly or before the first Init. With the field null, FrameStep does
    /// nothing until Init sets a new player.
    /// </summary>
    private void DropBridge()
    {
        _playerNative?.Dispose();
        (_playerNative, isConnected) = (null, false);
    }
}
