/*
 * Ties the log screen together: it creates the two paged logs, wires the buttons and the robot
 * link's events, and uploads an exported archive. OnCreate attaches the view and both logs to the
 * scene, Setup subscribes, and OnTeardown cancels the upload and the transfer and discards the
 * open archive. An upload picks its file with ArchiveToUpload, has LogArchive.Refusal check it,
 * and hands the result to uploadLogToServerCallback. It is refused unless deriveState is Idle.
 */
using Pralix.Host;
using Pralix.Link;
using Pralix.Screen;

namespace Pralix.Maintenance;

/// <summary>The log screen: copies the robot's log to this device, and uploads it from here.</summary>
public sealed partial class LogPanel : BasePanel
{
    private const string ExportFirst = "请先导出日志再上传!";

    private static readonly Phrase NotUploaded = new("日志包 {0} 未上传：{1}。请重新导出日志。", "The archive {0} was not uploaded: {1}. Export the logs again.");

    private readonly MainScene mainScene;
    private readonly CancellationTokenSource ended = new();
    /// <summary>
    /// Taken from the scene in Setup. While it is null the export button starts nothing, but an
    /// archive already on the device can still be uploaded.
    /// </summary>
    private GrpcClient? grpcClient;
    private string logFilePath = "";

    public LogPanel(MainScene mainScene, ScreenContext context) : base(mainScene.View.logPanel, context)
    {
        this.mainScene = mainScene;
        (robotLogOperater, logOperater) = (new(View, context), new(View.history, context));
    }

    public LogView View { get; } = new();

    public RobotLogOperater robotLogOperater { get; }

    public LogOperater logOperater { get; }

    public void uploadLogToServerCallback(string result)
    {
        Log.Debug($"uploadLogToServerCallback : {result}");
        switch (result)
        {
            case ILogFileHandler.UploadSuccess:
                Toast("上传成功！", seconds: 4);
                break;
            case ILogFileHandler.UploadFailed:
                ErrorToast("上传失败，需要连接外网，请检查网络状态!", seconds: 4);
                break;
            case ILogFileHandler.FileMissing:
                ErrorToast(ExportFirst, seconds: 4);
                break;
        }
    }

    /// <summary>Opens the file last named in a toast, and removes the two nodes that offered it.</summary>
    public void OnLogPathClicked(Node newText, Node newImage)
    {
        // Also covers the empty path that the field starts with, for which File.Exists is false.
        if (!File.Exists(logFilePath))
        {
            Log.Error($"filePath is valid ：{logFilePath}");
            return;
        }
        Context.Devices.LogFiles.View(logFilePath);
        newText.Destroy();
        newImage.Destroy();
    }

    protected override void OnCreate()
    {
        Node.Add(View);
        Context.Scene.Attach(robotLogOperater);
        Context.Scene.Attach(logOperater);
    }

    protected override void Setup()
    {
        View.deriveButton.Clicked += OnDeriveBtnClick;
        View.uploadButton.Clicked += () => OnUploadLogBtnClick().Forget(Log);
        View.returnButton.Clicked += OnLogReturnBtnClick;
        View.historyButton.Clicked += () => View.history.Shown = true;
        View.history.returnButton.Clicked += () => View.history.Shown = false;
        grpcClient = mainScene.grpcClient;
        // The data and size handlers run on the transfer's thread and enqueue their own display
        // work; a failure is queued whole, as it changes the export's state.
        grpcClient?.OnSystemLogDataReceived += systemLogDataCallback;
        grpcClient?.OnSystemLogSizeKnown += OnSystemLogSizeKnown;
        grpcClient?.OnSystemLogFailed += reason => Context.Dispatcher.Enqueue(() => OnTransferFailed(reason));
    }

    protected override void OnTeardown()
    {
        ended.Cancel();
        grpcClient?.CancelSystemLog();
        robotLogOperater.DiscardLogStream();
    }

    private void OnLogReturnBtnClick() => Node.Shown = false;

    private async Task OnUploadLogBtnClick()
    {
        if (deriveState != ExportState.Idle)
        {
            ErrorToast(robotCommands[StillExporting], seconds: 4);
            return;
        }
        if (ArchiveToUpload() is not { } archive)
        {
            Log.Error("no log file exist!");
            ErrorToast(ExportFirst, seconds: 4);
            return;
        }
        logFilePath = archive;
        Toast("正在上传，请稍等......", seconds: 4);
        // Disabled across the awaits below, so a second click cannot start another upload
        // meanwhile.
        View.uploadButton.Interactable = false;
        // Stays null when the archive is refused, since the refusal shows its own toast and the
        // callback must not add another.
        string? result = null;
        using (Context.Transfers.Begin(Transfer.LogUpload))
        {
            var folder = Context.Settings.DataFolder;
            // The check decompresses the whole archive, so it runs in the background.
            if (await Task.Run(() => LogArchive.Refusal(archive, folder, Log)) is { } refusal)
                ErrorToast(string.Format(robotCommands[NotUploaded], archive, robotCommands[refusal]), seconds: 6);
            else
                result = await Context.Devices.LogFiles.uploadSystemLog(logFilePath, ended.Token);
        }
        View.uploadButton.Interactable = true;
        if (result is not null)
            uploadLogToServerCallback(result);
    }

    private string? ArchiveToUpload()
    {
        if (robotLogOperater.GetLogFilePath != "")
            return robotLogOperater.GetLogFilePath;
        var folder = Context.Settings.DataFolder;
        // An empty regular file counts as no archive, which leads to the advice to export first.
        // Anything but a regular file, such as a link, is returned all the same, so that
        // LogArchive.Refusal can tell the user why it is not uploaded.
        return robotLogOperater.FindLatestLogFile(folder) is { } name
            && Path.Combine(folder, name) is var path && (FileKinds.Of(path) != FileKind.Regular || new FileInfo(path).Length > 0)
                ? path
                : null;
    }
}
