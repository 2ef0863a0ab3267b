/*
 * Builds the desktop devices, wires them into one OperatorApp and lends app and window to the
 * caller's callback, which blocks for as long as the window runs. Run is not async, so all of
 * this, the disposal of the window included, stays on the calling thread. What it returns is the
 * app's unfinished disposal, which the caller must await.
 */
using Pralix.Desktop;
using Pralix.Host;
using Pralix.Media;

namespace Pralix.App;

/// <summary>The app in a window, on the desktop's real devices.</summary>
public static class WindowedApp
{
    /// <summary>SDL begins and ends on this thread.</summary>
    /// <param name="show">Runs the window's frame loop.</param>
    /// <returns>What is left of the ending once the window is gone.</returns>
    public static ValueTask Run(AppSettings settings, TimeProvider time, Log log, Action<OperatorApp, DesktopWindow> show)
    {
        var ui = new UiThread(log);
        var metrics = new DesktopMetrics(OperatorApp.ArtFolder, log);
        // Loads in the background so that the window need not wait for it; a failure goes to the
        // log.
        Task.Run(metrics.Artwork.Preload).Forget(log);

        using var window = new DesktopWindow(settings.Screen, metrics.Artwork, ui, time, log);
        using var pads = new SdlGamePads(log);
        window.EventReceived += pads.Handle;
        window.Vibrated += pads.Rumble;
        if (settings.Screen == ScreenSize.Handheld)
            log.Info("This is the handheld unit's layout: it has no on-screen sticks, and takes a pad or a USB transmitter.");
        var programs = new DesktopPrograms(log);
        using var wifi = new NetworkManagerWifi(settings, new(programs, log), log, time);
        var speaker = new SdlAudioPlayer(log);
        var devices = new Devices
        {
            Activity = window,
            Metrics = metrics,
            TextInput = window,
            Wifi = wifi,
            Installer = new ApkInstaller(settings, programs, log),
            LogFiles = new LogFileHandler(settings, programs, time, log),
            Media = new MediaDevices(settings, ui, time, log),
            Pictures = new PictureDecoder(),
            GamePads = pads,
            Handheld = new SdlHandheldController(pads, ui),
            Microphone = new SdlMicrophone(ui, time),
            AudioPlayer = speaker,
            TextToSpeech = new EspeakTextToSpeech(window.IsEnglish ? "en" : "zh-CN", speaker, ui, log),
        };

        var app = new OperatorApp(settings, devices, ui, time, log, sharedLink: true);
        show(app, window);
        // Scene.Quit runs here, before the first await and so while the window still exists. Then
        // wifi, pads and window are disposed in that order, and closing the link and the media may
        // outlast them.
        return app.DisposeAsync();
    }
}
