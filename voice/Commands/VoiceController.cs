/*
 * Runs the voice screen from its showing to its hiding. Showing it starts the sentence loop, the
 * recogniser when the services are set up, and a link client of its own; each frame then refreshes
 * the list of waiting commands and the status, and checks the link. Hiding it ends the move, the
 * listening, the loop and the client, in that order. Recognised sentences reach the chat loop
 * through the Recognized event, and both halves of the class share the queues, the retries and the
 * failure flag.
 */
using Microsoft.Extensions.Logging;
using Pralix.Host;
using Pralix.Link;
using Pralix.Screen;

namespace Pralix.Voice;

/// <summary>
/// The voice command screen: what is said goes to the chat service, and the commands in its replies run one at a time.
/// While it is shown it drives through a link client of its own, and the main screen's client does not.
/// </summary>
public sealed partial class VoiceController : SpeechBehaviour
{
    public const string TAG = "VoiceController :  ";

    private static readonly SpeechLines Lines = new(
        TAG, LogLevel.Error, RecognitionFailed: TAG + "xunfei voice to txt failure",
        NoSamples: "讯飞文本转语音失败，错误信息：", NoAudio: "音频数据为空，无法解析。", Received: TAG + "Received JSON: ");

    private readonly MainScene main;
    private readonly ApiClient apiClient;
    private readonly SpeechRecognizerPlugin instance;
    private readonly VoiceStatus? notSetUp;

    public VoiceController(MainScene main, XunFeiManager cloud, ScreenContext context)
        : base(main.View.voiceControllPanel, cloud, Lines, context)
    {
        this.main = main;
        apiClient = new(context.Settings, context.Log);
        instance = new(context.Devices.Microphone, cloud, context.Log);
        // Services reads apiClient and instance, so this must follow their creation. The result is
        // worked out once and holds for the life of the screen; null means that the services can
        // be used.
        notSetUp = VoiceStatus.NotSetUp(Services);
        Tts = new(context.Devices.TextToSpeech, context.Time, context.Log);
    }

    public VoiceView View { get; } = new();

    public AndroidTTS Tts { get; }

    /// <summary>The screen's own client, while the screen is shown.</summary>
    public GrpcClient? grpcClient { get; private set; }

    /// <summary>Ends when the dropped clients have sent their last commands and closed their channels.</summary>
    public Task ClientsClosed { get; private set; } = Task.CompletedTask;

    /// <summary>Something that was said has not yet been answered.</summary>
    public bool IsBusy => instance.IsBusy || _resultQueue.Count > 0 || requestsInFlight > 0;

    private CloudService[] Services => [apiClient.Service, instance.Service];

    public void OnVoiceControllPanelReturnBtnClick()
    {
        Log.Debug(TAG + "OnVoiceControllPanelReturnBtnClick: ");
        Node.Shown = false;
        main.AltToMainPanel();
    }

    public void StartRecord(string deviceName)
    {
        Log.Debug("Selected deviceName: " + deviceName);
        Record(deviceName);
    }

    /// <summary>
    /// The match is case-sensitive: "Bluetooth headset" counts, "bluetooth headset" does not.
    /// Without devices the answer is false.
    /// </summary>
    public bool isBlueToothOnline()
    {
        foreach (var name in Context.Devices.Microphone.Devices)
        {
            Log.Debug("devicesName: " + name);
            if (name.Contains("Bluetooth"))
                return true;
        }
        return false;
    }

    protected override void OnCreate()
    {
        Node.Add(View);
        Context.Scene.Attach(new WhileHidden(this));
    }

    protected override void Setup()
    {
        Log.Debug(TAG + "Setup");
        View.returnButton.Clicked += OnVoiceControllPanelReturnBtnClick;
        View.urgencyButton.Clicked += onUrgencyBtnClick;
        instance.Recognized += callbackASRResult;
        // Not awaited, since the engine may take up to its start limit and the screen must not
        // wait for it.
        Tts.InitTTS().Forget(Log);
    }

    protected override void OnShown()
    {
        Log.Debug(TAG + "OnShown");
        main.LeaveMainPanel();
        chatFailed = false;
        // The new loop also takes up sentences that were still queued when the screen was last
        // hidden.
        StartProcessQueue();
        if (notSetUp is null)
            instance.startASR();
        else
            Log.Warning($"Voice control is not set up. {CloudService.Problems(Services)}.");
        // Runs even when the cloud services are not set up, so the link and its status work
        // without speech.
        init();
    }

    protected override void FrameStep()
    {
        updateMainPanel();
        CheckGrpcStatus();
    }

    protected override void OnHidden()
    {
        Log.Debug(TAG + "OnHidden");
        // Must come before ExitGrpc, which sets grpcClient to null. StopProcessQueue ends just the
        // loop's waiting; a chat request already sent runs on.
        EndMove();
        base.OnHidden();
        instance.stopASR();
        StopProcessQueue();
        ExitGrpc();
    }

    protected override void OnTeardown()
    {
        DropEverything();
        Tts.Dispose();
    }

    private void init()
    {
        // An address that is configured wins; the fallback is used just for an empty one.
        var robotHost = Host("robotIpAddress", Context.Addresses.GetMotionHost(), Context.Utils.MC_HOST_IP);
        var ptzHost = Host("hikIpAddress", Context.Addresses.GetHikHost(), Context.Utils.PERCEPTION_HOST_IP);
        // A client that still exists is kept with its addresses, but it is enabled and started
        // again below.
        grpcClient ??= new(robotHost, ptzHost, Context.Settings, Context.Time, Log, Context.FileLog)
        {
            // At 0 the robot would crouch and refuse to walk as soon as the screen opens.
            heightPercent = main.grpcClient?.heightPercent ?? 0,
            limitSpeedPercent = main.grpcClient?.limitSpeedPercent ?? 0,
        };
        // It drives without the focus, through the same check of the robot's states as every other input.
        grpcClient.IsFocus = grpcClient.IsLinked = grpcClient.IsEnabled = grpcClient.IsDrivingShown = true;
        grpcClient.StartSendMoveMessage();
        grpcClient.StartGetStatus();

        string Host(string name, string host, string fallback)
        {
            if (host == "")
                return fallback;
            Log.Debug($"{TAG}{name}: {host}");
            return host;
        }
    }

    /// <summary>
    /// Without a client this does nothing, so it can be called twice. Sending and polling stop
    /// before the client is disposed, and clearing the field makes the next init create a new one.
    /// </summary>
    private void ExitGrpc()
    {
        if (grpcClient is null)
            return;
        grpcClient.StopGetStatus();
        grpcClient.StopSendMoveMessage();
        // Joins the earlier closings instead of replacing them: after two showings the task ends
        // when both clients have closed.
        ClientsClosed = Task.WhenAll(ClientsClosed, grpcClient.DisposeAsync().AsTask());
        grpcClient = null;
    }

    private void updateMainPanel()
    {
        var currentCommands_ = string.Concat(stringQueue);
        View.CurrentCommandsText.Text = currentCommands_;
        View.noCommandsText.Shown = currentCommands_ == "";
        View.Show(Status(), robotCommands);
    }

    /// <summary>
    /// The first match wins, so the order is the ranking. The double negative in the first test is
    /// true both for a missing client and for one whose motion host reports failure, so the later
    /// tests can rely on a client. Being busy outranks the failures of earlier sentences: with a
    /// retry pending and a new sentence on its way, the screen shows Busy, and RateLimited comes
    /// back once that is answered.
    /// </summary>
    private VoiceStatus Status() =>
        grpcClient is not { MotionHostStatus: not messageStatus.failure } ? VoiceStatus.NoLink
        : grpcClient.CommonStatusReply is { Emergency: true } ? VoiceStatus.Stopped
        : notSetUp is not null ? notSetUp
        : instance.State == RecognizerState.NoMicrophone ? VoiceStatus.NoMicrophone
        : IsBusy ? VoiceStatus.Busy
        : instance.State == RecognizerState.ServiceFailed ? VoiceStatus.RecognitionFailed
        : chatFailed ? VoiceStatus.ChatFailed
        : retries.Count > 0 ? VoiceStatus.RateLimited
        : VoiceStatus.Listening;
}
