using System.Diagnostics;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Pralix.App;
using Pralix.Desktop;
using Pralix.Host;
using Pralix.Link;
using Pralix.Media;
using Pralix.Screen;
using Pralix.Simulator;

namespace Pralix.Tests.Support;

public sealed record AppOptions
{
    public bool English { get; init; } = true;

    public bool Debug { get; init; }

    public ScreenSize Screen { get; init; } = new(1920, 1080);

    public string Network { get; init; } = "Pralix_NV_01";

    public LogLevel LogLevel { get; init; } = LogLevel.Debug;

    public Func<AppSettings, AppSettings> Settings { get; init; } = settings => settings;

    public Func<SimulatorOptions, SimulatorOptions> Simulator { get; init; } = options => options;

    /// <summary>A real microphone in place of the fake one.</summary>
    public Func<UiThread, IMicrophone>? Microphone { get; init; }

    /// <summary>Runs before the app's first frame.</summary>
    public Action<AppHarness>? Prepare { get; init; }
}

/// <summary>
/// The whole app without a window, and a simulator of its own, both on one manual clock. The test's thread is the UI
/// thread. Disposing fails the test on an error line that it did not expect.
/// </summary>
public sealed partial class AppHarness : IAsyncDisposable
{
    public static readonly TimeSpan FrameTime = TimeSpan.FromMilliseconds(20);

    private readonly DesktopMetrics metrics;
    private bool hasQuit;

    private AppHarness(AppOptions options, RobotSimulator simulator, FakeTimeProvider clock)
    {
        (Simulator, Clock, Log) = (simulator, clock, new TestLog(options.LogLevel));
        simulator.WriteAppFiles(Data.Path);
        Settings = options.Settings(SettingsLoader.Load(Data.Path, ["--DataFolder", Data.Path], "PRALIX_NONE_") with
        {
            DownloadFolder = Data["Download"],
            NetworkName = "",
            Screen = options.Screen,
            ProductName = options.Debug ? "pralix-debug" : "pralix",
        });
        var (log, ui) = (Log.Log, new UiThread(Log.Log));
        (System.IsEnglish, Wifi, metrics) = (options.English, new FakeWifi(options.Network), new(OperatorApp.ArtFolder, log));
        Media = new(new MediaDevices(Settings, ui, clock, log), simulator.Options.Cameras);
        Microphone = new(ui);
        var devices = new Devices
        {
            Activity = System,
            Metrics = metrics,
            TextInput = TextInput,
            Wifi = Wifi,
            Installer = System,
            LogFiles = new LogFileHandler(Settings, new DesktopPrograms(log, searchPath: ""), clock, log),
            Media = Media,
            Pictures = new PictureDecoder(),
            GamePads = Pads,
            Microphone = options.Microphone?.Invoke(ui) ?? Microphone,
            AudioPlayer = Speaker,
            TextToSpeech = new FakeTextToSpeech(),
            Handheld = Handheld,
        };
        App = new(Settings, devices, ui, clock, log);
    }

    public OperatorApp App { get; }

    public RobotSimulator Simulator { get; }

    public FakeTimeProvider Clock { get; }

    public TestLog Log { get; }

    public TempFolder Data { get; } = new();

    public AppSettings Settings { get; }

    public FakeSystem System { get; } = new();

    public FakeWifi Wifi { get; }

    public FakeGamePads Pads { get; } = new();

    /// <summary>The system's side of the text fields.</summary>
    public FakeTextInput TextInput { get; } = new();

    public FakeMicrophone Microphone { get; }

    public FakeAudioPlayer Speaker { get; } = new();

    public FakeHandheld Handheld { get; } = new();

    public TestMedia Media { get; }

    public Scene Scene => App.Scene;

    public MainScene Main => App.Main;

    public MainView View => App.Main.View;

    public GrpcClient Link => App.Link!;

    public RobotState Robot => Simulator.Robot.State;

    /// <summary>
    /// The clock stands still while the main link waits for an answer, so that a busy machine does not look like a
    /// silent robot. A test in which a service is silent on purpose sets this.
    /// </summary>
    public bool ClockRunsFreely { get; set; }

    /// <summary>Further reasons for the clock to wait, such as another client's calls.</summary>
    public Func<bool> HoldsClock { get; set; } = () => false;

    /// <summary>The app in its splash, with the focus.</summary>
    public static async Task<AppHarness> StartAsync(AppOptions? options = null)
    {
        options ??= new();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 9, 0, 0, TimeSpan.Zero));
        var simulator = await RobotSimulator.StartAsync(options.Simulator(new(Loopback.NextAddress()) { Time = clock }));
        var app = new AppHarness(options, simulator, clock);
        options.Prepare?.Invoke(app);
        app.Scene.SetFocus(true);
        app.Frame();
        return app;
    }

    /// <summary>The app on the driving panel, linked.</summary>
    public static async Task<AppHarness> LinkedAsync(AppOptions? options = null)
    {
        var app = await StartAsync(options);
        app.Media.EndSplash();
        // The sockets' openings count their limit on the app's clock, which must not run past it while a slow start
        // takes real time; it moves only between openings.
        await Wait.Until(
            () => app.App.Link is { IsLinked: true, RobotSystemAVersion: not "", CallsInFlight: 0 },
            () => app.TickUnlessOpening(), "the link");
        // The opening of this socket hands control to the joystick, which must not fall in the middle of a test.
        if (app.App.Context.Addresses.PerceptionHostOrDefault() == app.Simulator.Address)
            await Wait.Until(() => app.Main.webSocketProtoClient!.LNWebSocketState, app.TickUnlessOpening, "the navigation socket");
        app.Frame();
        return app;
    }

    /// <summary>One frame, with the clock standing still.</summary>
    public void Frame() => Scene.Step();

    /// <summary>One frame, with the clock moved on first unless it must wait.</summary>
    public void Tick(TimeSpan step)
    {
        if (!MustWait)
            Clock.Advance(step);
        Frame();
    }

    /// <summary>
    /// One frame, with the clock moved on first unless a socket of the app is opening: for up to 3 s, as long as an
    /// answered opening takes at a cold start on a busy machine, so that a peer that never answers still runs out.
    /// </summary>
    private void TickUnlessOpening()
    {
        if (Main.webSocketClient?.IsOpening != true && Main.webSocketProtoClient?.IsOpening != true)
            openingFor.Reset();
        else if (!openingFor.IsRunning)
            openingFor.Start();
        if (openingFor.IsRunning && openingFor.Elapsed < TimeSpan.FromSeconds(3))
            Frame();
        else
            Tick(FrameTime);
    }

    /// <summary>Runs frames, with the clock moving, until the condition holds.</summary>
    public Task Until(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "") =>
        Wait.Until(condition, () => Tick(FrameTime), what);

    /// <summary>Runs frames, with the clock standing still, until the condition holds: for work under a time limit.</summary>
    public Task UntilWithoutClock(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "") =>
        Wait.Until(condition, Frame, what);

    /// <summary>Lets so many seconds pass; a long time passes in longer frames.</summary>
    public Task Pass(double seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        var (end, step) = (Clock.GetUtcNow() + span, span / 100 > FrameTime ? span / 100 : FrameTime);
        return Wait.Until(() => Clock.GetUtcNow() >= end && !MustWait, () => Tick(Clock.GetUtcNow() < end ? step : default));
    }

    /// <summary>Ends the app as closing its window does; the simulator and the files stay to be looked at.</summary>
    public async Task QuitAsync()
    {
        if (!hasQuit)
        {
            hasQuit = true;
            await App.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await QuitAsync();
        await Simulator.DisposeAsync();
        Data.Dispose();
        Log.Dispose();
    }

    private readonly Stopwatch openingFor = new();

    private bool MustWait => !ClockRunsFreely && (App.Link?.CallsInFlight > 0 || HoldsClock());
}
