using Pralix.Desktop;
using Pralix.Host;
using Pralix.Media;

namespace Pralix.App;

internal static class Program
{
    private static async Task<int> Main(string[] arguments)
    {
        try
        {
            var settings = SettingsLoader.Load(AppContext.BaseDirectory, arguments);
            Startup.CheckDataFolder(settings.DataFolder);
            using var console = new ConsoleLog(settings.LogLevel);
            using var ending = new Ending(TimeProvider.System);
            await RunWindow(settings, ending, TimeProvider.System, console.Log);
            return 0;
        }
        catch (Exception e) when (Startup.Explain(e) is { } line)
        {
            Console.Error.WriteLine(line);
            return 1;
        }
    }

    /// <summary>SDL begins and ends on this thread.</summary>
    /// <returns>What is left of the ending once the window is gone.</returns>
    private static ValueTask RunWindow(AppSettings settings, Ending ending, TimeProvider time, Log log)
    {
        var ui = new UiThread(log);
        var metrics = new DesktopMetrics(OperatorApp.ArtFolder, log);
        Task.Run(metrics.Artwork.Preload).Forget(log);

        using var window = new DesktopWindow(settings.Screen, metrics.Artwork, ui, time, log);
        using var pads = new SdlGamePads(log);
        window.EventReceived += pads.Handle;
        window.Vibrated += pads.Rumble;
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
        window.Run(app.Scene, ending.Token);
        ending.Begin();
        return app.DisposeAsync();
    }
}
