using Pralix.Host;
using Pralix.Link;
using Pralix.Screen;

namespace Pralix.Maintenance;

/// <summary>
/// The version and upgrade screen. This file holds its set-up and its messages; the targets, the connectivity check,
/// the two flows and their progress have a file each. An upgrade goes on while the screen is hidden.
/// </summary>
public sealed partial class versionPanel : BasePanel
{
    public const string SYSTEMA_VERSION_FILE_NAME = VersionFiles.SYSTEMA_VERSION_FILE_NAME;
    public const string SYSTEMB_VERSION_FILE_NAME = VersionFiles.SYSTEMB_VERSION_FILE_NAME;

    private const string TAG = "RobotSystemOTA";

    private readonly MainScene main;
    private readonly HttpClient httpClient;
    private readonly CancellationTokenSource cancellationTokenSource = new();
    private GrpcClient? grpcClient;
    private (string Text, float Seconds)? unseenFailure;
    private (string Text, int Count) failuresTold = ("", 0);

    public versionPanel(MainScene main, HttpClient httpClient, ScreenContext context)
        : base(main.View.versionPanelObject, context)
    {
        (this.main, this.httpClient) = (main, httpClient);
        reachability = new(httpClient, context.Time, context.Log);
        downloadManager = InitializeDownloadManager();
    }

    public VersionView View { get; } = new();

    private CancellationToken Ended => cancellationTokenSource.Token;

    protected override void OnCreate() => Node.Add(View);

    protected override void Setup()
    {
        grpcClient = main.grpcClient;
        View.rcVersionText.Text = $"{robotCommands["current_version"]}kestrom RC V {main.currentVersion}";
        View.returnButton.Clicked += () => Node.Shown = false;
        View.NetUpdateButton.Clicked += OnVersionCheckBtnClick;
        View.LocalUpdateButton.Clicked += OnLocalUpdateUpdateBtnClick;
        View.finishPanelObject.finishConfirmButton.Clicked += OnFinishConfirmBtnClick;
        View.systemA_Switch.Clicked += OnSystemA_SwitchBtnClick;
        View.systemB_Switch.Clicked += OnSystemB_SwitchBtnClick;
        View.systems.Chosen = View.systemA_Switch;

        InitializeClient();
        UpdateSystemAUI();
        UpdateConnectionUI();
        CheckConnectionsAsync().Forget(Log);
        Log.Debug($"{TAG}网络检测配置：");
        Log.Debug($"{TAG}- APK下载地址: {Selected.RemoteApkUrl}");
        Log.Debug($"{TAG}- 本地保存路径: {Selected.LocalApkPath}");
        Log.Debug($"{TAG}- 检测间隔: {connectionCheckInterval.TotalSeconds}秒");
    }

    protected override void FrameStep()
    {
        FollowRobotVersion();
        CheckConnectionsWhenDue();
    }

    protected override void OnShown()
    {
        if (unseenFailure is var (text, seconds))
            ErrorToast(text, Math.Max(seconds, 4));
        unseenFailure = null;
    }

    protected override void OnTeardown()
    {
        cancellationTokenSource.Cancel();
        DisposeClient();
    }

    private void OnFinishConfirmBtnClick() => View.finishPanelObject.Shown = false;

    /// <summary>An error toast. While the screen is hidden it waits for the operator's return.</summary>
    private void ToastFailure(string text, float seconds = 2)
    {
        failuresTold = (text, failuresTold.Count + 1);
        if (Node.IsActive)
            ErrorToast(text, seconds);
        else
            unseenFailure = (text, seconds);
    }

    /// <summary>The operator is not asked: pressing an upgrade button was the answer.</summary>
    private static Task<bool> ShowConfirmDialog(string title, string message) => Task.FromResult(true);

    private void ShowErrorMessage(string title, string message) => ShowMessage(title, message, MessageType.Error);

    private void ShowConnectionErrorMessage(string message)
    {
        Log.Error(message);
        ShowErrorMessage("网络连接错误", message);
        ToastFailure(message);
    }

    private void ShowSuccessMessage(string title, string message) => ShowInfoMessage(title, message);

    private void ShowInfoMessage(string title, string message) => Log.Debug($"{TAG} {title}: {message}");
}
