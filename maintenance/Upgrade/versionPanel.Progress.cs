using Pralix.Host;

namespace Pralix.Maintenance;

// The two clients, and what their events do to the rings.
public sealed partial class versionPanel
{
    private readonly HttpDownloadManager downloadManager;
    private OtaClient? otaClient;

    /// <summary>Whether the present client's upload, or the robot's processing of it, has failed.</summary>
    private bool uploadFailed;

    private UpgradeProgressView Progress => View.updateProgressPanel;

    private HttpDownloadManager InitializeDownloadManager()
    {
        var manager = new HttpDownloadManager(httpClient, Context.Time, new DebugLogger(Log), Context.Transfers);
        manager.DownloadProgressChanged += OnDownloadProgressChanged;
        manager.DownloadStatusChanged += OnDownloadStatusChanged;
        Log.Debug("下载管理器初始化成功");
        return manager;
    }

    private void InitializeClient()
    {
        DisposeClient();
        uploadFailed = false;
        try
        {
            var address = otaServerAddress;
            Log.Debug($"Initializing OTA client with address: {address}:{otaServerPort}");
            otaClient = new(address, otaServerPort, new DebugLogger(Log), Context.Time);
            otaClient.UploadProgressChanged += OnUploadProgressChanged;
            otaClient.UploadStatusChanged += OnUploadStatusChanged;
            otaClient.ProcessingFailed += OnProcessingFailed;
            Log.Debug("OTA client initialized successfully");
        }
        catch (Exception e)
        {
            Log.Error($"OTA client initialization failed: {e.Message}\n{e}");
        }
    }

    private void DisposeClient()
    {
        if (otaClient is not { } old)
            return;
        otaClient = null;
        Task.Run(() =>
        {
            try
            {
                old.Dispose();
            }
            catch (Exception e)
            {
                Log.Warning($"Disposing old OTA client failed: {e.Message}");
            }
        });
    }

    private void ShowProgress(string title, OtaFileSet files)
    {
        (Progress.updateProgressPanelTitle.Text, Progress.packageText.Text) = (title, Path.GetFileName(files.LocalApkPath));
        (Progress.Shown, View.finishPanelObject.Shown) = (true, false);
        Progress.download.Show(0, "preparing...", "versionPanel/dowloading");
        Progress.upload.Show(0, "waiting...", "versionPanel/grey_upload");
    }

    private void ShowDownloaded(string uploadText)
    {
        Progress.download.Show(1, "completed 100%", "versionPanel/dowload_successful");
        Progress.upload.Show(0, uploadText, "versionPanel/white_upload");
    }

    private void OnDownloadProgressChanged(object? sender, DownloadProgressEventArgs e) => Context.Dispatcher.Enqueue(() =>
    {
        // The info file has no ring, and a late event must not overwrite how the package's download ended.
        var isPackage = Progress.Shown && e.FileName.StartsWith(Progress.packageText.Text, StringComparison.Ordinal);
        if (isPackage && downloadManager.IsDownloading)
            Progress.download.Show(e.Progress, FileSizes.FormatProgress(e.Progress, e.BytesReceived, e.TotalBytes));
    });

    private void OnDownloadStatusChanged(object? sender, string status) => Log.Debug($"下载状态: {status}");

    private void OnUploadProgressChanged(object? sender, UploadProgressEventArgs e) => FromClient(sender, () =>
        Progress.upload.Show(e.Progress, FileSizes.FormatProgress(e.Progress, e.BytesSent, e.TotalBytes)));

    private void OnUploadStatusChanged(object? sender, string status) => FromClient(sender, () =>
    {
        Log.Debug($"Upload status: {status}");
        var (text, color, sprite) = UploadStatusLook.Of(status);
        Progress.upload.Say(text, color);
        Progress.upload.centre.Sprite = sprite ?? Progress.upload.centre.Sprite;
    });

    private void OnProcessingFailed(object? sender, string status) => FromClient(sender, () =>
    {
        (uploadFailed, View.finishPanelObject.Shown) = (true, false);
        ToastFailure(status, seconds: 4);
    });

    /// <summary>Not every failure has one of the words, and the package's monitor may report well of its part.</summary>
    private void ShowUploadFailed(OtaClient client) => FromClient(client, () =>
    {
        (uploadFailed, Progress.upload.centre.Sprite) = (true, "versionPanel/white_upload");
        if (Progress.upload.valueText.Color != Theme.Fault)
            Progress.upload.Say("错误: Upload failed", Theme.Fault);
    });

    /// <summary>Drops the news of a client that was replaced, and the good news that follows a failure.</summary>
    private void FromClient(object? sender, Action show) => Context.Dispatcher.Enqueue(() =>
    {
        if (sender == otaClient && !uploadFailed)
            show();
    });
}
