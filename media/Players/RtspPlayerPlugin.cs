namespace Pralix.Media;

/// <summary>Plays the H.264 track of an RTSP stream, handing each frame over as soon as it is decoded.</summary>
internal sealed class RtspPlayerPlugin(StreamUrl url, MediaContext context) : IIJKPlayerNative
{
    private const string Description =
        "rtspsrc name=camera ! rtph264depay ! h264parse ! avdec_h264 name=decoder output-corrupt=false ! " + FrameSink.Live;

    private const long OneFrameMilliseconds = 40;
    private static readonly TimeSpan StaleAfter = TimeSpan.FromSeconds(1), TeardownLimit = TimeSpan.FromSeconds(0.5);

    private readonly CancellationTokenSource disposed = new();
    private readonly RtspOptions options = new();
    private readonly Freshness freshness = new(context.Time);
    private (int Width, int Height) size;
    private volatile bool started;
    private Task? playing;

    public float Speed { get; set; } = 1;

    public long VideoCachedDuration => freshness.IsWithin(StaleAfter) ? OneFrameMilliseconds : 0;

    public Action? OnPreparedAction { get; set; }

    public Action? OnCompletionAction { get; set; }

    public Action? OnLoginRefusedAction { get; set; }

    public Action<int, int, int, int>? OnVideoSizeChangedAction { get; set; }

    public VideoFeed ExternalTexture { get; } = new();

    private string Subject => $"Camera {url}";

    public void UpdateExternalTexture() => ExternalTexture.Newest();

    public void SetOptionValue(int category, string key, string value) => options.Set(category, key, value);

    public void SetOptionIntValue(int category, string key, int value) => options.Set(category, key, $"{value}");

    public void PrepareToPlay()
    {
        started |= options.StartOnPrepared;
        playing ??= context.Run(PlayAsync, disposed.Token);
    }

    public void Play() => started = true;

    public void Dispose() => disposed.CancelAsync().Forget(context.Log);

    private async Task PlayAsync(CancellationToken stop)
    {
        // A login put together from the settings stands as typed, one in a whole URL may be escaped: "%40" can mean either.
        var login = url.Login.Reveal();
        var (failure, refused) = await PlayAsync(login, stop);
        if (refused && Uri.UnescapeDataString(login) != login)
            (failure, refused) = await PlayAsync(Uri.UnescapeDataString(login), stop);
        freshness.Clear();
        context.Failed(Subject, refused ? $"The camera refused the login ({failure})" : failure);
        context.Raise(() => (refused ? OnLoginRefusedAction : OnCompletionAction)?.Invoke(), disposed.Token);
    }

    /// <returns>Why the stream is over, and whether the camera refused the login.</returns>
    private async Task<(string Failure, bool Refused)> PlayAsync(string login, CancellationToken stop)
    {
        if (!url.Address.StartsWith("rtsp", StringComparison.OrdinalIgnoreCase))
            return ("The address is not an RTSP URL.", false);
        try
        {
            await using var pipeline = new Pipeline(Description);
            var camera = pipeline["camera"];
            // The login stays out of the location, which GStreamer's error texts quote.
            camera.SetText("location", url.Address);
            if (login is not "")
                LogInOnce(pipeline, camera, login);
            options.Apply(camera, pipeline["decoder"]);
            SelectFirstH264Track(pipeline, camera);
            LeaveInOrder(pipeline, camera);
            pipeline.OnFrame(pipeline["frames"], ExternalTexture, OnFrame);
            await pipeline.PlayToEndAsync(stop);
            return ("The stream has ended.", false);
        }
        catch (LoginRefusedException e)
        {
            return (e.Message, true);
        }
        catch (MediaException e)
        {
            return (e.Message, false);
        }
    }

    private static void SelectFirstH264Track(Pipeline pipeline, GObject camera)
    {
        int? chosen = null;
        pipeline.On(camera, "select-stream", track =>
        {
            if (track.CapsField(1, "encoding-name") == "H264")
                chosen ??= track.Number(0);
            track.Return(chosen == track.Number(0));
        });
    }

    /// <summary>
    /// GStreamer answers each refusal of a login with the same login again, up to 36 times in one attempt, while a camera
    /// may lock its account after a few. A request is sent again only when the camera asked for a login, so its first
    /// repetition carries the login and its second is never made: without a login to give, GStreamer gives up.
    /// </summary>
    private static unsafe void LogInOnce(Pipeline pipeline, GObject camera, string login)
    {
        var (user, password) = (login.Split(':', 2)[0], login.Split(':', 2).ElementAtOrDefault(1) ?? "");
        int? lastMethod = null;
        pipeline.On(camera, "before-send", message =>
        {
            var request = message.Structure<GstRtspMessage>(0);
            if (request->IsRequest)
            {
                var again = request->Method == lastMethod;
                camera.SetText("user-id", again ? null : user);
                camera.SetText("user-pw", again ? null : password);
                lastMethod = request->Method;
            }
            message.Return(true);
        });
    }

    /// <summary>
    /// A camera goes on sending to a viewer that left without a TEARDOWN, and has only a few sessions. The PAUSE that
    /// GStreamer sends first and then breaks off can cost that request.
    /// </summary>
    private static unsafe void LeaveInOrder(Pipeline pipeline, GObject camera)
    {
        camera.Set("teardown-timeout", TeardownLimit.TotalNanoseconds);
        pipeline.On(camera, "before-send", message => message.Return(!message.Structure<GstRtspMessage>(0)->IsPauseRequest));
    }

    private void OnFrame(VideoFrame frame)
    {
        var (width, height) = (frame.Width, frame.Height);
        freshness.Touch();
        if (started)
            ExternalTexture.Publish();
        if (size == (width, height))
            return;
        context.Raise(() => OnVideoSizeChangedAction?.Invoke(width, height, 1, 1), disposed.Token);
        if (size == default)
        {
            context.Recovered(Subject);
            context.Raise(() => OnPreparedAction?.Invoke(), disposed.Token);
        }
        size = (width, height);
    }
}
