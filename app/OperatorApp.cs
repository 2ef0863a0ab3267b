using Pralix.Host;
using Pralix.Link;
using Pralix.Maintenance;
using Pralix.Screen;
using Pralix.Voice;

namespace Pralix.App;

/// <summary>The whole app but its window: builds the scene and every screen on the devices that it is given.</summary>
public sealed class OperatorApp : IAsyncDisposable
{
    public static readonly string ArtFolder = Path.Combine(AppContext.BaseDirectory, "Art");

    private readonly HttpClient http;

    /// <param name="sharedLink">
    /// Whether the link client is the process's <see cref="GrpcClient.Instance"/>, of which there can be only one.
    /// </param>
    public OperatorApp(AppSettings settings, Devices devices, UiThread ui, TimeProvider time, Log log, bool sharedLink = false)
    {
        Scene = new(settings.Screen, ui, time, devices.Metrics, devices.TextInput);
        var texts = new LanguageJson(devices.Activity);
        var utils = new Utils(settings, log, time);
        Context = new(
            Scene, settings, devices, time, log, new LoggerUtils(settings.DataFolder, time, log),
            texts, new UIUtil(Scene, texts), new MainThreadDispatcher(), utils, new NetIPManager(utils, log));
        // Told in the log at once; a folder that takes no new file keeps no one from the robot.
        Context.DataFolder.Look();
        http = UpdateServerClient.CreateHttpClient(settings.UpdateServer);
        var updateServer = new UpdateServerClient(http, settings, time, log);

        Scene.Attach(new Dispatching(Scene.Root, Context.Dispatcher));
        Main = Scene.Attach(new MainScene(Context, updateServer, (robot, ptz) => Link = Connect(robot, ptz, sharedLink)));
        Scene.Attach(new StartupAnimation(Main, updateServer, Path.Combine(ArtFolder, "splash.webm"), Context));

        Lab = Scene.Attach(new KMLabPanel(Main, Context));
        Joints = Scene.Attach(new JointsDataPanel(Main, Context));
        Uplink = Scene.Attach(new WifiConnectManager(Main, Context));
        Gas = Scene.Attach(new EmergencyDemo(Main.View.driving.emergency_demo, Context));
        Version = Scene.Attach(new versionPanel(Main, http, Context));
        Addresses = Scene.Attach(new AddressPanel(Main.View.ipSetPanel, Context));
        Logs = Scene.Attach(new LogPanel(Main, Context));

        var speech = new XunFeiManager(settings, time, log);
        Voice = Scene.Attach(new VoiceController(Main, speech, Context));
        VoiceSettings = Scene.Attach(new RobotVoiceManager(Main.View.voiceSettingsPanel));
        Scene.Attach(new SpeechTest(VoiceSettings.View, speech, Context));

        Scene.Attach(Context.UIUtil);
    }

    public Scene Scene { get; }

    public ScreenContext Context { get; }

    /// <summary>The main screen's link client, also after that screen has let go of it.</summary>
    public GrpcClient? Link { get; private set; }

    public MainScene Main { get; }

    public KMLabPanel Lab { get; }

    public JointsDataPanel Joints { get; }

    public WifiConnectManager Uplink { get; }

    public EmergencyDemo Gas { get; }

    public versionPanel Version { get; }

    public AddressPanel Addresses { get; }

    public LogPanel Logs { get; }

    public VoiceController Voice { get; }

    public RobotVoiceManager VoiceSettings { get; }

    /// <summary>Begins on the UI thread and needs it no further. A stop that was just pressed still goes out.</summary>
    public async ValueTask DisposeAsync()
    {
        Scene.Quit();
        var linkClosed = Link?.DisposeAsync().AsTask() ?? Task.CompletedTask;
        var mediaClosed = Context.Devices.Media.DisposeAsync().AsTask();
        await Task.WhenAll(linkClosed, mediaClosed, Voice.ClientsClosed, Context.DataFolder.LastLook).ConfigureAwait(false);
        Context.FileLog.Dispose();
        http.Dispose();
    }

    private GrpcClient Connect(string robot, string ptz, bool shared)
    {
        if (!shared)
            return new(robot, ptz, Context.Settings, Context.Time, Context.Log, Context.FileLog);
        GrpcClient.Initialize(robot, ptz, Context.Settings, Context.Time, Context.Log, Context.FileLog);
        return GrpcClient.Instance;
    }

    private sealed class Dispatching(Node root, MainThreadDispatcher dispatcher) : Behaviour(root)
    {
        protected override void FrameStep() => dispatcher.DrainQueue();
    }
}
