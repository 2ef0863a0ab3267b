/*
 * Exports the robot's log into an archive on this device, moving from Idle to Receiving to Closing
 * and back. OnDeriveBtnClick opens the archive, starts the transfer and arms a silence timer;
 * chunks are written on the transfer's thread and reported to the display through the dispatcher.
 * Completion, a refused size, a failed write, a broken transfer and silence all meet in EndExport,
 * which lets only the first through. CloseArchive then closes or discards the archive in the
 * background and shows the outcome.
 */
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

public sealed partial class LogPanel
{
    private static readonly Phrase StillExporting = new("日志正在导出，请等待完成", "Please wait until the export has finished.");
    /// <summary>
    /// {0} takes a reason, which therefore has no capital or full stop of its own; {1} takes a
    /// whole sentence, OlderKept or NoneKept.
    /// </summary>
    private static readonly Phrase ExportFailed = new("日志导出失败：{0}。{1}", "The logs could not be exported: {0}. {1}");
    private static readonly Phrase OlderKept = new("之前导出的日志包 {0} 仍保留。", "The archive exported before, {0}, is kept.");
    private static readonly Phrase NoneKept = new("没有保存日志包。", "No archive is kept.");
    private static readonly Phrase NothingSent = new("机器人没有发送日志", "the robot sent no log");
    private static readonly Phrase TransferBroke = new("从机器人的传输中断了，详见日志", "the transfer from the robot broke off, which the log tells more of");
    private static readonly Phrase RobotSilent = new(
        $"机器人 {Watchdog.StallLimit.TotalSeconds} 秒内没有发送任何数据", $"the robot sent nothing for {Watchdog.StallLimit.TotalSeconds} s");

    /// <summary>
    /// Idle also gates OnUploadLogBtnClick, so an archive that is still being written is not
    /// uploaded.
    /// </summary>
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
        // The archive is opened before the state changes, so a failure here leaves Idle and the
        // button works again at once.
        try
        {
            robotLogOperater.setSystemStreamLogFileInfo("SYSA", grpcClient.RobotName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($" OnDeriveBtnClick e : {e.Message}");
            ShowFailure(WriteFailure.Reason(e, Context.Settings.DataFolder, robotLogOperater.OpenPath));
            return;
        }
        // Set before the transfer is requested, because EndExport ignores an outcome that reaches
        // it in another state.
        deriveState = ExportState.Receiving;
        exporting = Context.Transfers.Begin(Transfer.LogExport);
        grpcClient.rcSystemLogUpdate();
        Clock.Invoke(OnTransferSilent, Watchdog.StallLimit);
        ShowProgress(0, "0%");
        Toast("正在导出日志，请稍等......", seconds: 6);
    }

    /// <summary>On the transfer's thread, before its first chunk: a transfer that would fill the disk is refused.</summary>
    private void OnSystemLogSizeKnown(long bytes)
    {
        try
        {
            DiskRoom.Claim(Context.Settings.DataFolder, bytes);
        }
        catch (NoRoomException e)
        {
            Log.Warning($" OnDeriveBtnClick e : {e.Message}");
            // Discarded on this thread, before EndExport is queued, so that no chunk is written
            // while the dispatcher has yet to run it. CloseArchive then discards again, so
            // DiscardLogStream must bear being called twice.
            robotLogOperater.DiscardLogStream();
            Context.Dispatcher.Enqueue(() => EndExport(e.Reason));
        }
    }

    /// <summary>On the transfer's thread. A failing write fails the transfer.</summary>
    private void systemLogDataCallback(byte[] systemLogData, int process, bool isComplete)
    {
        Log.Trace($"systemLogDataCallback : {systemLogData.Length}");
        try
        {
            robotLogOperater.AddRobotLogStreamContent(systemLogData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What follows of the transfer finds no archive open, and is not written.
            Log.Error($" OnDeriveBtnClick e : {e.Message}");
            robotLogOperater.DiscardLogStream();
            var why = WriteFailure.Reason(e, Context.Settings.DataFolder, robotLogOperater.OpenPath);
            Context.Dispatcher.Enqueue(() => EndExport(why));
            return;
        }
        // Queued after the write, so the last chunk has been handed to the archive before its
        // completion can close it.
        Context.Dispatcher.Enqueue(() => updateLogUIDisplay(process, isComplete));
    }

    /// <summary>
    /// Progress queued behind a failure arrives when the state is no longer Receiving and is
    /// dropped; otherwise it would bring the bar back and arm the timer for an export that has
    /// ended.
    /// </summary>
    private void updateLogUIDisplay(int process, bool isComplete)
    {
        if (isComplete)
        {
            EndExport(failure: null);
        }
        else if (deriveState == ExportState.Receiving)
        {
            ShowProgress(barWidth + 1, $"{process}%");
            // Each chunk restarts the limit, so it measures the silence between chunks and not the
            // length of the export.
            Clock.CancelInvoke(OnTransferSilent);
            Clock.Invoke(OnTransferSilent, Watchdog.StallLimit);
        }
    }

    private void OnTransferSilent() => EndExport(RobotSilent);

    private void OnTransferFailed(string reason)
    {
        Log.Warning($" OnDeriveBtnClick e : {reason}");
        EndExport(TransferBroke);
    }

    private void EndExport(Phrase? failure)
    {
        // One export can report several endings, such as a failed write and then a broken
        // transfer. The first moves the state to Closing; later ones return here, without a second
        // close or toast.
        if (deriveState != ExportState.Receiving)
            return;
        deriveState = ExportState.Closing;
        Clock.CancelInvoke(OnTransferSilent);
        CloseArchive(failure).Forget(Log);
    }

    private async Task CloseArchive(Phrase? failure)
    {
        var archive = robotLogOperater.OpenPath;
        try
        {
            await Task.Run(() =>
            {
                // Not null here: Receiving is reached only past the null check in
                // OnDeriveBtnClick, and the field is set only in Setup.
                grpcClient!.CancelSystemLog();
                if (failure is null)
                    robotLogOperater.releaselogStream();
                else
                    robotLogOperater.DiscardLogStream();
            });
        }
        catch (RobotLogOperater.NothingSentException)
        {
            // A reason passed in came first and stays the one shown; only an export that had not
            // failed so far takes this one.
            failure ??= NothingSent;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($" OnDeriveBtnClick e : {e.Message}");
            failure ??= WriteFailure.Reason(e, Context.Settings.DataFolder, archive);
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
        // BarLength is a float, so the division keeps its fraction: a width of 50 gives 50 / 200 =
        // 0.25, not 0.
        View.barImage.Progress = width / LogView.BarLength;
        View.barImage.Shown = true;
        View.deriveText.Text = text;
    }

    private void ShowIdle() => (barWidth, View.barImage.Shown, View.deriveText.Text) = (0, false, robotCommands["export_logs"]);

    /// <summary>The hint ends with its own colon.</summary>
    private void ShowSaved(string path, float seconds) => Toast($"{robotCommands["Logs_save_hint"].TrimEnd()} {path}", seconds);

    /// <summary>Names the archive that an earlier export left, which the failed one did not touch.</summary>
    private void ShowFailure(Phrase reason)
    {
        var older = robotLogOperater.FindLatestLogFile(Context.Settings.DataFolder);
        var kept = older is null ? robotCommands[NoneKept] : string.Format(robotCommands[OlderKept], older);
        ErrorToast(string.Format(robotCommands[ExportFailed], robotCommands[reason], kept), seconds: 6);
    }
}
