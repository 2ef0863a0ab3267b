using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

public sealed partial class LogPanel
{
    private static readonly Phrase StillExporting = new("日志正在导出，请等待完成", "Please wait until the export has finished.");
    private static readonly Phrase ExportFailed = new("日志导出失败：", "The logs could not be exported: ");

    private ExportState deriveState;
    private IDisposable? exporting;
    private int barWidth;

    private enum ExportState { Idle, Receiving, Closing }

    /// <summary>Appends the link's latest chunk to the open archive.</summary>
    public void UpdateLogPanel() => robotLogOperater.AddRobotLogStreamContent(grpcClient?.SystemLogData);

    /// <summary>One step of a pretended export, for trying the display without a robot.</summary>
    public void DeriveProcess()
    {
        if (barWidth < LogView.BarLength)
        {
            ShowProgress(barWidth + 1, $"{(barWidth + 1) / LogView.BarLength * 100:0}%");
            return;
        }
        ShowIdle();
        logFilePath = robotLogOperater.filePath;
        ShowSaved(logFilePath, seconds: 2);
    }

    public void testCopyLogTGZFileByStream()
    {
        using var source = File.OpenRead(Path.Combine(Context.Settings.DataFolder, "123.tgz"));
        using var copy = new AtomicFile(Path.Combine(Context.Settings.DataFolder, "Robot_Log.tgz"));
        source.CopyTo(copy.Stream, bufferSize: 4096);
        copy.Commit();
    }

    private void OnDeriveBtnClick()
    {
        if (deriveState != ExportState.Idle)
        {
            ErrorToast(robotCommands[StillExporting], seconds: 4);
            return;
        }
        if (grpcClient is null)
            return;
        try
        {
            robotLogOperater.setSystemStreamLogFileInfo("SYSA", grpcClient.RobotName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ShowFailure(e.Message);
            return;
        }
        deriveState = ExportState.Receiving;
        exporting = Context.Transfers.Begin(Transfer.LogExport);
        grpcClient.rcSystemLogUpdate();
        Clock.Invoke(OnTransferSilent, Watchdog.StallLimit);
        ShowProgress(0, "0%");
        Toast("正在导出日志，请稍等......", seconds: 6);
    }

    /// <summary>On the transfer's thread. A failing write fails the transfer.</summary>
    private void systemLogDataCallback(byte[] systemLogData, int process, bool isComplete)
    {
        Log.Trace($"systemLogDataCallback : {systemLogData.Length}");
        robotLogOperater.AddRobotLogStreamContent(systemLogData);
        Context.Dispatcher.Enqueue(() => updateLogUIDisplay(process, isComplete));
    }

    private void updateLogUIDisplay(int process, bool isComplete)
    {
        if (isComplete)
        {
            EndExport(failure: null);
        }
        else if (deriveState == ExportState.Receiving)
        {
            ShowProgress(barWidth + 1, $"{process}%");
            Clock.CancelInvoke(OnTransferSilent);
            Clock.Invoke(OnTransferSilent, Watchdog.StallLimit);
        }
    }

    private void OnTransferSilent() => EndExport($"The robot sent nothing for {Watchdog.StallLimit.TotalSeconds} s.");

    private void EndExport(string? failure)
    {
        if (deriveState != ExportState.Receiving)
            return;
        deriveState = ExportState.Closing;
        Clock.CancelInvoke(OnTransferSilent);
        CloseArchive(failure).Forget(Log);
    }

    private async Task CloseArchive(string? failure)
    {
        try
        {
            await Task.Run(() =>
            {
                grpcClient!.CancelSystemLog();
                if (failure is null)
                    robotLogOperater.releaselogStream();
                else
                    robotLogOperater.DiscardLogStream();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure ??= e.Message;
        }
        deriveState = ExportState.Idle;
        exporting?.Dispose();
        ShowIdle();
        if (failure is null)
            ShowSaved(robotLogOperater.GetLogFilePath, seconds: 4);
        else
            ShowFailure(failure);
    }

    private void ShowProgress(int width, string text)
    {
        barWidth = width;
        View.barImage.Progress = width / LogView.BarLength;
        View.barImage.Shown = true;
        View.deriveText.Text = text;
    }

    private void ShowIdle() => (barWidth, View.barImage.Shown, View.deriveText.Text) = (0, false, robotCommands["export_logs"]);

    /// <summary>The hint ends with its own colon.</summary>
    private void ShowSaved(string path, float seconds) => Toast($"{robotCommands["Logs_save_hint"].TrimEnd()} {path}", seconds);

    private void ShowFailure(string reason)
    {
        Log.Error($" OnDeriveBtnClick e : {reason}");
        ErrorToast(robotCommands[ExportFailed] + reason, seconds: 4);
    }
}
