using Pralix.Host;

namespace Pralix.Screen;

/// <summary>
/// The controller of the app's one screen. Each of its concerns has a file of its own, with the fields that it owns;
/// this one holds its creation, set-up and frame loop.
/// </summary>
public sealed partial class MainScene : BasePanel
{
    public const string TAG = "MainScene  :  ";

    private static readonly string[] Permissions =
    [
        "android.permission.READ_EXTERNAL_STORAGE", "android.permission.WRITE_EXTERNAL_STORAGE",
        "android.permission.ACCESS_FINE_LOCATION", "android.permission.ACCESS_COARSE_LOCATION",
    ];

    private readonly UpdateServerClient updateServer;
    private readonly CancellationTokenSource ended = new();
    private readonly bool DEBUG_VERSION, isH20_;
    private string? lastFrameFailure;

    /// <param name="connect">Makes the link client, once a run.</param>
    public MainScene(ScreenContext context, UpdateServerClient updateServer, LinkFactory connect)
        : base(context.Scene.Root, context)
    {
        (this.updateServer, this.connect) = (updateServer, connect);
        (DEBUG_VERSION, isH20_) = (context.Settings.IsDebugProduct, context.Scene.Size == ScreenSize.Handheld);
        wifiManager = new(context.Devices.Wifi, context.Settings, context.Log);
        View = new(context.Scene.Size);
        (HeightSlider, SpeedSlider) = (new(View.driving.heightBgImage, context.Log), new(View.driving.speedBgImage, context.Log));
        player1 = new(Video.yuntaivideoImage1, IJKPlayerBehaviour.Role.RGB, context);
        player2 = new(Video.yuntaivideoImage2, IJKPlayerBehaviour.Role.IR, context);
        gallery = new(Driving.LNPhotoShowPanel, context);
        language = new(Node, View.driving.returnPanel.message, context.Texts);
    }

    public enum SwitchState { on = 1, off = 2 }

    public MainView View { get; }

    public Node mainPanel => View.driving;

    public Node WiFiPanel => View.wifi;

    public Node UpgradePanel => View.upgrade;

    /// <summary>
    /// The joint screen shows this label on its enable button. It reads "disable" while the drives are on, "enabling"
    /// while they are switched on and "enable" otherwise, and both screens' enable buttons decide by it.
    /// </summary>
    public Label enableText { get; } = new(Texts.Of("enable"));

    public string currentVersion { get; } = typeof(MainScene).Assembly.GetName().Version!.ToString(3);

    public string productName => Context.Settings.ProductName;

    protected override string ToastPanel => mainPanel.Name;

    protected override void OnCreate()
    {
        Node.Add(View);
        foreach (var part in new Behaviour[] { language, player1, player2, gallery })
            Context.Scene.Attach(part);
        RequestPermissions();
    }

    protected override void Setup()
    {
        Log.Debug(productName);
        Log.Debug($"AdaptiveScreen: {Context.Scene.Size}");
        Log.Debug($"isH20_:{isH20_}");
        Context.Devices.Activity.KeepDisplayAwake();
        enableText.Text = robotCommands["enable"];
        init();
        mainPanelInit();

        BindUpgrade();
        BindLink();
        BindMenus();
        BindExit();
        BindDriving();
        BindVideo();
        BindNavigation();
        SetUpHandheld();
    }

    protected override void FrameStep()
    {
        try
        {
            // First, so that a failure later in the frame leaves the gate as the screen shown asks.
            GateDriving();
            MaintainSockets();
            ShowUrgency();
            TellUnrecordedStops();
            ShowDataFolderTrouble();
            PollControllers();
            StepShownPanel();
            StepSpinners();
            updateLNState();
            CheckGrpcStatus();
            ShowWhatExitCutsOff();
            lastFrameFailure = null;
        }
        catch (Exception e)
        {
            // The link's loops run on, and would repeat what was pushed before the failure.
            DropInput();
            // What fails once usually fails in every frame.
            if (lastFrameFailure != e.Message)
                Log.Error($"Exception in MainScene.FrameStep: {e.Message}\nStackTrace: {e.StackTrace}");
            lastFrameFailure = e.Message;
        }
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        Log.Debug($"{TAG}OnFocusChanged: {hasFocus}");
        OnInputFocusChanged(hasFocus);
        grpcClient?.IsFocus = hasFocus;
    }

    protected override void OnPauseChanged(bool pause)
    {
        Log.Debug($"{TAG}OnPauseChanged: {pause}");
        FirstVisionClient().SetAppActive(!pause);
    }

    protected override void OnHidden()
    {
        Log.Debug($"{TAG}OnHidden");
        ExitGrpc();
    }

    protected override void OnQuit() => Log.Debug($"{TAG}OnQuit");

    protected override void OnTeardown()
    {
        ended.Cancel();
        CloseWebSocket();
        CloseWebSocketProto();
    }

    private void RequestPermissions()
    {
        Log.Debug($"set permissions : {string.Join(", ", Permissions)}");
        Context.Devices.Activity.RequestPermissions(Permissions, (permission, answer) => Log.Debug(answer switch
        {
            PermissionAnswer.Granted => $"OnPermissionGranted : {permission}",
            PermissionAnswer.Denied => $"OnPermissionDenied : {permission}",
            _ => $"OnPermissionDeniedAndDontAskAgain : {permission}",
        }));
    }

    private void init()
    {
        UpgradePanel.Shown = WiFiPanel.Shown = mainPanel.Shown = View.KMLabPanel.Shown = false;
        OnExtraOperationReturnBtnClick();
        foreach (var menu in View.Menus)
            (menu.Shown, menu.versionText.Text) = (false, $"{robotCommands["current_version"]}kestrom RC V {currentVersion}");
    }

    /// <summary>Takes every overlay and popup off the driving panel.</summary>
    private void mainPanelInit()
    {
        View.driving.returnPanel.Shown = View.toastLinkBreaked.Shown = false;
        Driving.clearPointConfirmPanel.Shown = Driving.navigationingToast.Shown = false;
        ResetDrivingPanel();
    }

    private void StepShownPanel()
    {
        if (mainPanel.Shown || View.driving.MXextraOperationPanel.Shown || View.driving.NVextraOperationPanel.Shown)
            StepDrivingPanel();
        else if (View.menuPanel.Shown)
            return;
        else if (UpgradePanel.Shown)
            updateUpgradePanel();
        // Linking while the operator is asked whether to exit would take the question away.
        else if (WiFiPanel.Shown && !Driving.returnPanel.Shown)
            updateWiFiPanel();
    }

    private void StepDrivingPanel()
    {
        updateMainPanel();
        if (IsLocalNavigationOn)
            webSocketProtoClient?.DispatchMessageQueue();
        if (Video.Shown)
            updateVideoPanel();
    }

    private void updateMainPanel()
    {
        if (grpcClient is null)
            return;
        updateLNPhotoShowPanel();
        if (!isWebSocketOpened_)
            OpenWebSocket();
        if (!isWebSocketProtoOpened_ && IsLocalNavigationOn)
            OpenWebSocketProto();
        ReadVisionStatus();
        ShowPerceptionLoss();
        updateRobotPicture();
        StepDriving(grpcClient);
    }
}
