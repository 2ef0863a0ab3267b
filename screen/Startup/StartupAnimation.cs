/*
 * Runs the splash clip and the query for a newer app side by side, then opens the upgrade panel or
 * the WiFi panel. Setup starts both; the clip's end, its failure or the 6 s limit only sets
 * animationFinished, and the next FrameStep does the hand-over, once. The two strands meet in
 * mainScene.isNewerVersion, which the query writes and the hand-over reads, so the hand-over does
 * not wait for the query.
 */
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>Plays the splash, asks meanwhile whether there is a newer app, and then hands over to the main screen.</summary>
public sealed class StartupAnimation(MainScene mainScene, UpdateServerClient server, string clipPath, ScreenContext context)
    : BasePanel(context.Scene.Root, context)
{
    /// <summary>A decoder that hangs must not keep the operator from the robot.</summary>
    private static readonly TimeSpan LongestSplash = TimeSpan.FromSeconds(6);

    private readonly VideoSurface rawImage = mainScene.View.rawImage;
    private IClipPlayer? videoPlayer;
    private bool animationFinished, handedOver;

    /// <summary>
    /// The version must not be null, as the log line reads its length. An empty one is warned about
    /// and still compared.
    /// </summary>
    public bool IsNewerVersion(string airVersion)
    {
        var current = mainScene.currentVersion;
        if (airVersion == "")
            Log.Warning("Air version is null or empty");
        Log.Debug($"Comparing versions - Air: {airVersion} (Length: {airVersion.Length}), "
            + $"Current: {current} (Length: {current.Length})");
        return AppVersion.IsNewer(airVersion, current);
    }

    protected override void Setup()
    {
        Log.Debug("Starting application initialization");
        InitializeUI();
        StartVersionCheck();
        InitializeAndPlayVideo();
        Log.Debug("Initialization completed");
    }

    protected override void FrameStep()
    {
        if (!animationFinished || handedOver)
            return;
        handedOver = true;
        LoadMainGameScene();
    }

    protected override void OnTeardown() => videoPlayer?.Dispose();

    private void InitializeUI() =>
        (mainScene.UpgradePanel.Shown, mainScene.WiFiPanel.Shown, rawImage.Shown) = (false, false, true);

    private void StartVersionCheck()
    {
        if (server.IsConfigured)
            GetAirVersion(mainScene.productName);
        else
            Log.Info("UpdateServer is not set: no check for a newer app is made.");
    }

    private void GetAirVersion(string productName)
    {
        Log.Debug("start OTA Compare ! ");
        GetVersionInfo(server.VersionUrl(productName)).Forget(Log);
    }

    private async Task GetVersionInfo(string loadPath)
    {
        Log.Debug($"Checking version at: {StreamUrl.Split(loadPath)}");
        try
        {
            // The request runs on the thread pool, so a slow server does not hold up the frames of
            // the splash.
            var airVersion = await Task.Run(() => server.GetVersionAsync(loadPath, CancellationToken.None));
            Log.Debug($"Received version info: {airVersion}");
            mainScene.offeredVersion = airVersion;
            SetVersionCheckResult(IsNewerVersion(airVersion));
        }
        catch (Exception e) when (UpdateServerClient.IsFailure(e))
        {
            Log.Warning($"Version check failed: {(e is OperationCanceledException ? "No answer within 1 s." : e.Message)}");
            // A failed query counts as no newer app, so the hand-over leads to the WiFi panel.
            SetVersionCheckResult(false);
        }
    }

    private void SetVersionCheckResult(bool isNewer) => mainScene.isNewerVersion = isNewer;

    private void InitializeAndPlayVideo()
    {
        // Set before the player is created, so the limit holds however the clip fares.
        Clock.Invoke(HandleStartupError, LongestSplash);
        try
        {
            videoPlayer = Context.Devices.Media.CreateClipPlayer(clipPath);
            videoPlayer.Failed += PlayVideoError;
            videoPlayer.Ended += OnAnimationFinished;
            rawImage.Feed = videoPlayer.Feed;
            videoPlayer.Play();
        }
        catch (Exception e)
        {
            Log.Error($"Error playing video: {e.Message}");
            // A player that cannot be created or started takes the same way as one that fails
            // later, so the main screen still comes.
            PlayVideoError(e.Message);
        }
    }

    private void PlayVideoError(string message)
    {
        Log.Warning($"视频播放错误: {message}，继续执行主逻辑");
        animationFinished = true;
    }

    /// <summary>
    /// Sets only the flag, so the player is disposed in FrameStep and not inside its own event.
    /// </summary>
    private void OnAnimationFinished()
    {
        Log.Debug("Animation finished or skipped");
        animationFinished = true;
    }

    private void HandleStartupError()
    {
        Log.Warning("The splash did not end by itself.");
        animationFinished = true;
    }

    private void LoadMainGameScene()
    {
        // When the clip ended by itself, the limit's call is still pending and would log a false
        // warning later.
        Clock.CancelInvoke(HandleStartupError);
        (rawImage.Shown, rawImage.Feed) = (false, null);
        // Read once, so that the panel and the log agree. An answer that comes later no longer
        // changes the panel opened here.
        var isNewer = mainScene.isNewerVersion;
        (isNewer ? mainScene.UpgradePanel : mainScene.WiFiPanel).Shown = true;
        Log.Debug(isNewer ? "New version available, showing upgrade panel" : "No new version available, showing WiFi panel");
        videoPlayer?.Dispose();
        // OnTeardown disposes what it finds here, so null spares the player a second disposal.
        videoPlayer = null;
    }
}
