using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Pralix.App;
using Pralix.Desktop;
using Pralix.Host;
using Pralix.Media;
using Pralix.Simulator;

namespace Pralix.Benchmarks;

/// <summary>The whole app on the real clock, with a UI thread of its own that draws 60 frames a second into memory.</summary>
internal sealed class RunningApp : IAsyncDisposable
{
    /// <summary>
    /// The limit holds for a whole Until as well as for each single Do.
    /// </summary>
    private static readonly TimeSpan FramePeriod = TimeSpan.FromSeconds(1.0 / 60), Limit = TimeSpan.FromMinutes(10);

    private readonly TempFolder data = new();
    private readonly DesktopMetrics metrics;
    private readonly TestMedia media;
    private readonly Task frames;
    /// <summary>
    /// Set by the disposing thread and read by the frame loop, so it is volatile for the loop to
    /// see the change.
    /// </summary>
    private volatile bool ended;

    private RunningApp(string robot, Action<string>? prepare)
    {
        prepare?.Invoke(data.Path);
        var settings = new AppSettings
        {
            DataFolder = data.Path,
            NetworkName = "Pralix_NV_01",
            DefaultMotionHost = robot,
            DefaultPerceptionHost = robot,
            DefaultCameraHost = robot,
            UpdateServer = $"http://{robot}:{RobotSimulator.OutsidePort}/updates/",
        };
        var (log, time, system) = (new Log(NullLogger.Instance), TimeProvider.System, new FakeSystem());
        var ui = new UiThread(log);
        (metrics, media) = (new(OperatorApp.ArtFolder, log), new(new MediaDevices(settings, ui, time, log), hasCameras: false));
        metrics.Artwork.Preload();
        var devices = new Devices
        {
            Activity = system,
            Metrics = metrics,
            TextInput = new FakeTextInput(),
            Wifi = new FakeWifi(),
            Installer = system,
            LogFiles = new LogFileHandler(settings, new DesktopPrograms(log, searchPath: ""), time, log),
            Media = media,
            Pictures = new PictureDecoder(),
            GamePads = new FakeGamePads(),
            Handheld = new FakeHandheld(),
            Microphone = new FakeMicrophone(ui),
            AudioPlayer = new FakeAudioPlayer(),
            TextToSpeech = new FakeTextToSpeech(),
        };
        App = new(settings, devices, ui, time, log);
        // LongRunning asks for a thread outside the pool. RunFrames awaits nothing, so its loop
        // stays on that one thread, as the per-thread allocation counter needs. Unwrap makes the
        // task last until the app's disposal is complete, not just until the loop returns.
        frames = Task.Factory.StartNew(RunFrames, TaskCreationOptions.LongRunning).Unwrap();
    }

    public OperatorApp App { get; }

    /// <summary>The milliseconds that each frame's step and drawing took.</summary>
    public ConcurrentQueue<double> FrameTimes { get; } = new();

    /// <summary>The same without the drawing.</summary>
    public ConcurrentQueue<double> StepTimes { get; } = new();

    /// <summary>The bytes that each frame's step and drawing allocated on the UI thread.</summary>
    public ConcurrentQueue<long> FrameBytes { get; } = new();

    public DrawCounts Counts { get; private set; } = new();

    /// <summary>The app on its driving panel.</summary>
    /// <param name="prepare">Fills the data folder, whose path it gets, before the app starts.</param>
    public static async Task<RunningApp> LinkedAsync(string robot, Action<string>? prepare = null)
    {
        var running = new RunningApp(robot, prepare);
        await running.Do(running.media.EndSplash);
        await running.Until(() => running.App.Link is { IsLinked: true, RobotSystemAVersion: not "" });
        return running;
    }

    public Task Press(Node control) => Do(() =>
    {
        // Both go into one posted action, so no frame comes between them.
        App.Scene.Pointers.Down(Pointers.Mouse, control.Bounds.Center);
        App.Scene.Pointers.Up(Pointers.Mouse, control.Bounds.Center);
    });

    /// <summary>Looks once a frame, on the UI thread.</summary>
    public async Task Until(Func<bool> condition)
    {
        var (watch, holds) = (Stopwatch.StartNew(), false);
        while (!holds)
        {
            if (watch.Elapsed > Limit)
                throw new TimeoutException("The app did not get there.");
            await Do(() => holds = condition());
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the loop has to see the flag before its task can end, and the folder
        // is the app's data folder until the app is disposed of.
        ended = true;
        await frames;
        data.Dispose();
    }

    public Task Do(Action action)
    {
        // Without asynchronous continuations, the caller's code after its await could run inside
        // SetResult, on the UI thread and within a measured frame.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        App.Scene.Ui.Post(() =>
        {
            action();
            done.SetResult();
        });
        return done.Task.WaitAsync(Limit);
    }

    private Task RunFrames()
    {
        using var screen = new MemoryScreen(App.Scene.Size.Width, App.Scene.Size.Height, metrics);
        Counts = screen.Counts;
        App.Scene.SetFocus(true);
        while (!ended)
        {
            var (start, allocated) = (Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());
            App.Scene.Step();
            StepTimes.Enqueue(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            screen.Draw(App.Scene);
            var spent = Stopwatch.GetElapsedTime(start);
            FrameTimes.Enqueue(spent.TotalMilliseconds);
            FrameBytes.Enqueue(GC.GetAllocatedBytesForCurrentThread() - allocated);
            // A frame that took 5 ms sleeps for about 11.7 ms, and one that took 20 ms does not
            // sleep. Lost time is not caught up.
            Thread.Sleep(spent < FramePeriod ? FramePeriod - spent : TimeSpan.Zero);
        }
        return App.DisposeAsync().AsTask();
    }
}
