/*
 * Runs an upgrade from the button press to the robot. Both buttons enter RunFlow, which learns the
 * robot's version, fixes system and files in a Flow, lets StoredPair recover from an interrupted
 * run, and then runs the online or the local steps. The online steps fetch the info file, download
 * the package and replace the stored pair; the local steps check the stored pair against its
 * record. Both pass RobotNeedsAsync before UploadAsync. A step tells its own failure and returns,
 * while an unexpected exception ends in RunFlow, which also shows the flow's note and frees the
 * buttons.
 */
using System.Text.Json;
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Maintenance;

// The online and the local upgrade, one at a time. A flow keeps the system and the files with which it began.
public sealed partial class versionPanel
{
    private const string NoRobot = "Cannot connect to robot, please check network connection";

    /// <summary>How long a failed download or a refused file is told: long enough to be read.</summary>
    private const float FailureSeconds = 5;

    /// <summary>
    /// Keeps the last ring and text in sight for a moment before RunFlow hides the progress; the
    /// buttons stay locked meanwhile.
    /// </summary>
    private static readonly TimeSpan ProgressLingers = TimeSpan.FromMilliseconds(1500);
    private static readonly Phrase ServerFailed = new("升级服务器出错：{0}", "The update server failed: {0}");
    private static readonly Phrase PackageFailed = new("升级包 {0} 下载失败：{1}", "Download package failed ({0}): {1}");
    private static readonly Phrase InfoRefused = new("升级信息文件 {0} 已被拒绝：{1}", "The info file {0} was refused: {1}");
    private static readonly Phrase InfoNotFetched = new("无法获取升级信息文件 {0}：{1}", "The info file {0} could not be fetched: {1}");
    private static readonly Phrase InfoNotFetchedPairKept = new(
        "无法获取升级信息文件 {0}：{1}。已保留本地升级包",
        "The info file {0} could not be fetched: {1}. The stored package was kept.");
    private static readonly Phrase InfoNotFetchedDefaultSent = new(
        "无法获取升级信息文件 {0}：{1}。已改用默认信息文件",
        "The info file {0} could not be fetched: {1}. A default info file took its place.");
    private static readonly Phrase WrongComputer = new(
        "该升级包不适用于此机器人，请重新升级", "This package is for another kind of robot. Please start the upgrade again.");
    private static readonly Phrase AddressChanged = new(
        "机器人地址已更改，请重启应用后再升级", "The robot's address was changed. Restart the app before you upgrade.");
    private static readonly Phrase NotWritten = new("无法在数据文件夹中写入 {0}：{1}", "{0} cannot be written in the data folder: {1}");
    private static readonly Phrase PackageDamaged = new(
        "本地升级包 {0} {1}。未发送，请用“在线升级”重新下载。",
        "The stored package {0} {1}, so it was not sent. Download it again with Online Upgrade.");
    private static readonly Phrase InfoDamaged = new(
        "本地升级信息文件 {0} {1}。两个文件均未发送，请用“在线升级”重新下载。",
        "The stored info file {0} {1}, so neither file was sent. Download the pair again with Online Upgrade.");
    private static readonly Phrase ChangedWhileSent = new(
        "本地升级包 {0} 在核对之后被改动，上传失败。请用“在线升级”重新下载。",
        "The stored package {0} changed after it was checked, so the upload failed. Download it again with Online Upgrade.");
    private static readonly Phrase PairNotStored = new(
        "下载的升级包 {0} 无法保存：{1}。已丢弃下载的文件，{2}",
        "The package {0} that came down could not be stored: {1}. The download was thrown away, and {2}");
    private static readonly Phrase StoredPairKept = new("原有的本地升级包保持不变。", "the stored pair was kept as it was.");
    private static readonly Phrase NoPairKept = new("此前没有存储升级包。", "no pair was stored before.");
    private static readonly Phrase NotStoredCard = new("未能保存", "Not stored");
    private static readonly Phrase MovedAside = new(
        "{0} 处有一个文件夹，而应用要在那里暂存文件；已将它移到 {1}。",
        "A folder stood at {0}, where the app keeps a file while it waits; it was moved to {1}.");
    private static readonly Phrase UpgradeError = new("升级出错：{0}", "Upgrade error: {0}");

    /// <summary>
    /// Set before RunFlow's first await and cleared as its last step, so a click in between returns
    /// at once.
    /// </summary>
    public bool IsUpgrading { get; private set; }

    /// <summary>
    /// Local wall-clock time for the default info files; delays and check intervals run on Clock
    /// instead.
    /// </summary>
    private DateTime Now => Context.Time.GetLocalNow().DateTime;

    private void OnVersionCheckBtnClick() => RunFlow(OnlineUpgrade, "Online upgrade error").Forget(Log);

    private void OnLocalUpdateUpdateBtnClick() => RunFlow(LocalUpgrade, "Upload error").Forget(Log);

    /// <summary>
    /// The heading goes to the log only.
    /// </summary>
    private async Task RunFlow(Func<Flow, Task> steps, string errorHeading)
    {
        if (IsUpgrading)
            return;
        SetUpgrading(true);
        // Declared outside the try because the note is read after it; it is still null if learning
        // the robot's version throws.
        Flow? flow = null;
        // Once Ended is cancelled, an exception is not caught here: it leaves the method, and the
        // steps after the try are skipped.
        try
        {
            // Copied before the first await, so that a switch of system in the meantime does not
            // change what this flow works on. The version is learned before FilesOf is asked,
            // whose answer may differ later; RobotNeedsAsync asks it again.
            var system = system_type;
            var robotVersion = await LearnRobotVersionAsync(system);
            flow = new Flow(system, FilesOf(system), robotVersion);
            // Recovery must come before the steps: it puts a whole waiting pair in its place or
            // clears it, and the download then writes under the same waiting names. The disk work
            // runs on the thread pool.
            Tell(flow, await Task.Run(flow.Pair.Recover));
            await steps(flow);
        }
        catch (Exception e) when (!Ended.IsCancellationRequested)
        {
            ShowErrorMessage("Upgrade Error", e.Message);
            var reason = WriteFailure.Reason(e, Context.Settings.DataFolder);
            ToastFailure(robotCommands[e is JsonException ? Unreadable : Fill(UpgradeError, reason)]);
            Log.Error($"{errorHeading}: {e}");
        }
        // Matches only if a flow exists and has a note. If the note was taken at a count of 2 and
        // the count is still 2, it is shown alone. At 3 a failure was told since, so its text is
        // put above the note instead of being replaced by it.
        if (flow?.Note is var (note, told))
            ToastFailure(told == failuresTold.Count ? note : $"{failuresTold.Text}\n{note}", FailureSeconds);

        // Flows that ended before a transfer never showed the progress and skip the wait. The
        // check is started at once, rather than when due, because the stored package may have
        // changed and the tooltips depend on it.
        if (Progress.Shown)
        {
            await Clock.Delay(ProgressLingers);
            Progress.Shown = false;
            CheckConnectionsAsync().Forget(Log);
        }
        SetUpgrading(false);
    }

    /// <summary>What was left of an interrupted run goes to the log; a folder that was moved aside, to the operator too.</summary>
    private void Tell(Flow flow, Recovery recovery)
    {
        if (recovery.Removed is [_, ..] removed)
            Log.Info($"{TAG} removed what no whole replacement of the stored pair left: {string.Join(", ", removed)}");
        foreach (var (name, error) in recovery.Kept)
            Log.Warning($"{TAG} {name} is left from an interrupted run and cannot be removed ({error}); the stored pair is used as it is");
        foreach (var (from, to) in recovery.MovedAside)
        {
            Log.Warning($"{TAG} a folder stood at {from}, where a file waits for its place; it was moved to {to}");
            // The count is taken now, so that RunFlow can see whether another failure was told
            // afterwards.
            flow.Note = (robotCommands[Fill(MovedAside, from, to)], failuresTold.Count);
        }
    }

    /// <summary>
    /// Both buttons are locked together, since both flows work on stored pairs in the data folder.
    /// </summary>
    private void SetUpgrading(bool upgrading)
    {
        IsUpgrading = upgrading;
        View.NetUpdateButton.Interactable = View.LocalUpdateButton.Interactable = !upgrading;
    }

    private async Task OnlineUpgrade(Flow flow)
    {
        // A null answer means that the server has the package; it matches neither case and falls
        // through to the fetch.
        switch (await CheckCloudConnectionAsync(flow.Files))
        {
            case { Kind: ServerFaultKind.Unreachable }:
                ShowConnectionErrorMessage("Cannot connect to cloud server, please check network connection");
                return;
            case { } fault:
                ShowErrorMessage("Update server error", fault.Text.English);
                ToastFailure(robotCommands[Fill(ServerFailed, fault.Text)], FailureSeconds);
                return;
        }
        if (await FetchInfoAsync(flow) is not { } info)
            return;

        // Asked afresh, because the field in the log line below may be seconds old.
        var robotAnswers = await CheckRobotConnectionAsync();
        Log.Debug($"{TAG} versionText: {info.Headline}, system_type: {flow.System}, canAccessRobot: {canAccessRobot}");
        // Without a robot there is nothing to compare with, so the package is fetched for a later
        // local upgrade. RobotNeedsAsync makes the comparison before any upload.
        if (!robotAnswers)
            Log.Debug($"{TAG} cannot connect to robot, coutinue download ota package.");
        else if (CompareVersions(flow.Files, info, flow.RobotVersion) != VersionCheckResult.UpgradeNeeded)
            return;
        await OnNetUpdateBtnClick(flow, info);
    }

    /// <returns>
    /// The server's info file, or a default one where that may still serve; null where the file is refused, or where
    /// a default one would replace a real one or be refused by the robot at hand.
    /// </returns>
    private async Task<OtaInfoFile?> FetchInfoAsync(Flow flow)
    {
        var (files, pair) = (flow.Files, flow.Pair);
        Log.Debug($"{TAG} OnVersionCheckBtnClick remoteTxtUrl: {files.RemoteTxtUrl}, localTxtPath: {files.LocalTxtPath}");
        // The file comes down under a name of its own, so the stored info file stays untouched
        // while its successor may still be refused. An answer over the limit fails as TooLarge,
        // which is handled below as a refusal.
        var fetched = await downloadManager.DownloadFileAsync(
            files.RemoteTxtUrl, pair.OfferedInfoPath, Ended, limit: OtaInfoFile.Limit);
        Log.Debug($"{TAG} txtDownloadSuccess: {fetched}");
        if (fetched)
        {
            // Reads the offered file and deletes it. From here the info file lives in memory,
            // until Replace writes its bytes beside the package.
            var offered = await Task.Run(pair.TakeOfferedInfo);
            return offered.FaultFor(files.VersionKey) is { } fault ? RefuseInfo(files, fault) : offered;
        }

        var failure = downloadManager.LastFailure ?? ServerFault.Unreachable;
        // The server did offer a file here, so it counts as refused and no default takes its
        // place.
        if (failure.Kind == ServerFaultKind.TooLarge)
            return RefuseInfo(files, failure.Text);
        var (name, reason) = (Path.GetFileName(files.RemoteTxtUrl), failure.Text);
        if (await Task.Run(() => pair.HasRealInfo))
            return ToastInfoFailure(Fill(InfoNotFetchedPairKept, name, reason));
        // A robot that answers with its version refuses a default file, which names none.
        if (flow.RobotVersion is not null && await CheckRobotConnectionAsync())
            return ToastInfoFailure(Fill(InfoNotFetched, name, reason));
        // Reached only when the fetch failed, no real pair is stored, and the robot gave no
        // version or does not answer now. The default is not written here; Replace stores it once
        // the package has come down.
        Log.Warning("Config file download failed, creating default config file");
        // Told when the flow ends, so that it is not hidden at once by what follows.
        flow.Note = (robotCommands[Fill(InfoNotFetchedDefaultSent, name, reason)], failuresTold.Count);
        return OtaInfoFile.OnlineDefault(Now, files.LocalApkPath);

        OtaInfoFile? ToastInfoFailure(Phrase text)
        {
            ToastFailure(robotCommands[text], FailureSeconds);
            return null;
        }
    }

    /// <summary>
    /// The result is null in every case, which lets FetchInfoAsync tell and return in one
    /// expression. LocalUpgrade calls it for the telling alone.
    /// </summary>
    private OtaInfoFile? RefuseInfo(OtaFileSet files, Phrase reason)
    {
        var text = Fill(InfoRefused, Path.GetFileName(files.LocalTxtPath), reason);
        Log.Warning($"{TAG} {text.English}");
        ToastFailure(robotCommands[text], FailureSeconds);
        return null;
    }

    /// <param name="parts">Names, which stand as they are, and phrases, which stand in the template's language.</param>
    private static Phrase Fill(Phrase template, params object[] parts) => new(
        string.Format(template.Chinese, [.. parts.Select(part => part is Phrase phrase ? phrase.Chinese : part)]),
        string.Format(template.English, [.. parts.Select(part => part is Phrase phrase ? phrase.English : part)]));

    /// <summary>The online upgrade's second stage: the package comes down and goes up.</summary>
    private async Task OnNetUpdateBtnClick(Flow flow, OtaInfoFile info)
    {
        var files = flow.Files;
        // Told before the download, which would otherwise be thrown away.
        if (await Task.Run(flow.Pair.Blocked) is { } blocked)
        {
            Log.Error($"The package was not fetched: a folder stands at {blocked}");
            // The blank exception is used only if the folder has vanished since; while it stands,
            // ToastNotWritten names it as the reason.
            ToastNotWritten(blocked, new IOException());
            return;
        }
        ShowProgress("Online Upgrade", files);
        Log.Debug($"Starting download from {files.RemoteApkUrl} to {files.LocalApkPath}");
        // Goes to the waiting name, so a download that breaks off leaves the stored package as it
        // was.
        var downloaded = await downloadManager.DownloadFileAsync(files.RemoteApkUrl, flow.Pair.IncomingPackagePath, Ended);
        // The size is looked at only after a whole download, and an empty file is deleted by that
        // call. Inside this branch, a true downloaded therefore means that the package was empty.
        if (!downloaded || flow.Pair.DropEmptyIncomingPackage())
        {
            var failure = downloaded ? new(ServerFaultKind.Empty) : downloadManager.LastFailure ?? ServerFault.Unreachable;
            var text = Fill(PackageFailed, Path.GetFileName(files.RemoteApkUrl), failure.Text);
            ShowErrorMessage("Download Failed", $"Unable to download package from cloud server: {failure.Text.English}");
            ToastFailure(robotCommands[text], FailureSeconds);
            Log.Error("Package download failed!");
            // Say leaves the fill alone, so the ring is emptied here.
            Progress.download.ring.Fill = 0;
            Progress.download.Say("Package download failed!", Theme.Fault);
            return;
        }

        PairRecord record;
        // Must be asked before Replace: if the new pair cannot be stored, the message says whether
        // an earlier one is still there.
        var hadPair = await Task.Run(() => flow.Pair.HasRealInfo);
        try
        {
            // The record returned here vouches for the package in the upload below. A failure
            // while the finished files are moved into place is neither of the exceptions caught
            // here and goes to RunFlow. The waiting record then stays, and the next flow's
            // recovery can carry the replacement through.
            record = await Task.Run(() => flow.Pair.Replace(info));
        }
        catch (StoredFileBlockedException e)
        {
            Log.Error($"The package was not stored: {e.Message}");
            ToastNotWritten(e.FilePath, e);
            Progress.download.Say(robotCommands[NotStoredCard], Theme.Fault);
            return;
        }
        catch (PairNotStoredException e)
        {
            Log.Error($"The package was not stored, and the download was thrown away: {e.Message}");
            // The inner exception is the system's own and is never null, as Replace constructs
            // this exception with its cause.
            var reason = WriteFailure.Reason(e.InnerException!, files.DataFolder, e.FilePath);
            var kept = hadPair ? StoredPairKept : NoPairKept;
            ToastFailure(robotCommands[Fill(PairNotStored, Path.GetFileName(files.LocalApkPath), reason, kept)], FailureSeconds);
            Progress.download.ring.Fill = 0;
            Progress.download.Say(robotCommands[NotStoredCard], Theme.Fault);
            return;
        }
        ShowDownloaded(uploadText: "waiting...");
        ShowSuccessMessage("Download Successful", "Upgrade package successfully downloaded");
        // Asked again because the download may have taken long. A missing robot does not undo
        // anything: the pair is stored by now, and a local upgrade can send it.
        var robotAccessible = await CheckRobotConnectionAsync();
        Log.Debug($"{TAG} robotAccessible: {robotAccessible}");
        if (!robotAccessible)
        {
            ShowInfoMessage(
                "Download Complete",
                "Upgrade package and config files have been downloaded locally, but cannot connect to robot.\n"
                + "You can connect to the robot network later and use the \"Local Upgrade\" feature to complete the upgrade.");
            ToastFailure(NoRobot);
            return;
        }

        // The operator may take any time to answer, so the robot is looked at after the answer,
        // right before the upload. A refusal skips that look.
        if (!await ShowConfirmDialog("Upload now?", "Package downloaded successfully. Upload to robot now?")
            || !await RobotNeedsAsync(flow, info))
            return;
        Log.Debug($"Starting upload of {files.LocalApkPath} and {files.LocalTxtPath} to robot");
        // The pair is built from the record and the info file in memory, both just stored, so it
        // needs no further Check.
        await UploadAsync(
            files, new(record.Package, info, null), "Online upgrade completed!", "Upload failed: ", "Upload to robot failed! Status: ");
    }

    private async Task LocalUpgrade(Flow flow)
    {
        var files = flow.Files;
        Toast("本地版本扫描中，请稍等......", seconds: 3);
        // Unlike the online upgrade, this one has nothing useful to do without a robot, so it ends
        // here.
        if (!await CheckRobotConnectionAsync())
        {
            ShowConnectionErrorMessage(NoRobot);
            return;
        }
        // A link counts as present even if nothing is found behind it; Check then names what is
        // wrong with it.
        if (FileKinds.Of(files.LocalApkPath) == FileKind.None && !FileKinds.IsLink(files.LocalApkPath))
        {
            ShowErrorMessage("Local file not found", $"Package not found: {files.LocalApkPath}");
            ToastFailure($"Can not find robot package: {files.LocalApkPath}");
            return;
        }
        // Without a fault, the result holds the package's mark and, where an info file is stored,
        // its bytes as they were read. These are what is sent.
        var check = await Task.Run(flow.Pair.Check);
        if (check.Fault is { } damaged)
        {
            var text = Fill(damaged.IsInfo ? InfoDamaged : PackageDamaged, damaged.Name, damaged.Fault.Reason);
            Log.Warning($"{TAG} {text.English}");
            ToastFailure(robotCommands[text], FailureSeconds);
            return;
        }

        Log.Debug($"{TAG} localTxtPath : {files.LocalTxtPath}");
        // Info is null only when no record names an info file and none can be read at its place. A
        // default is then written and sent; if writing fails, as with a folder there, the flow
        // ends.
        if ((check.Info ?? await Task.Run(() => DefaultInfo(files))) is not { } info)
            return;
        // Matching its record does not make a stored info file fit this version key, so it is held
        // to the same rule as one from the server.
        if (info.FaultFor(files.VersionKey) is { } fault)
        {
            RefuseInfo(files, fault);
            return;
        }
        // Comes before the progress is shown, so a refusal leaves the page as it is and RunFlow
        // has nothing to hide.
        if (!await RobotNeedsAsync(flow, info))
            return;
        ShowProgress("Local Upgrade", files);
        ShowDownloaded(uploadText: "upgrading...");
        Log.Debug($"Starting upload - App Version: {main.currentVersion}, Component: bot_controller, File: {files.LocalApkPath}");
        // Keeps the checked package mark and fills in the default info file where none was stored.
        await UploadAsync(
            files, check with { Info = info }, "File upload successful!", "Upgrade failed, upload to robot failed: ",
            "File upload failed! Status: ");
    }

    /// <returns>Null where no info file can be sent, which has been told.</returns>
    private OtaInfoFile? DefaultInfo(OtaFileSet files)
    {
        var info = OtaInfoFile.LocalDefault(Now, files.LocalApkPath);
        try
        {
            // Written before anything is sent, and without a record. A later Check finds the file
            // and takes the pair as one stored before records were kept.
            AtomicFile.Write(files.LocalTxtPath, info.Bytes);
            Log.Debug($"Created default txt file: {files.LocalTxtPath}");
            return info;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Failed to create default txt file: {e.Message}");
            ToastNotWritten(files.LocalTxtPath, e);
            return null;
        }
    }

    /// <summary>The exception decides the reason, in both languages; a folder in the file's place is the likeliest.</summary>
    private void ToastNotWritten(string path, Exception e)
    {
        var reason = Directory.Exists(path) ? new Phrase("该处是一个同名文件夹", "a folder stands in its place")
            : WriteFailure.Reason(e, Path.GetDirectoryName(path)!);
        ToastFailure(robotCommands[Fill(NotWritten, Path.GetFileName(path), reason)], FailureSeconds);
    }

    /// <summary>The last look before an upload. The robot may have become known only while the package came down.</summary>
    private async Task<bool> RobotNeedsAsync(Flow flow, OtaInfoFile info)
    {
        // A version learned now goes before the one from the flow's start, which serves if the
        // robot gives none; both may be null.
        var version = await LearnRobotVersionAsync(flow.System) ?? flow.RobotVersion;
        // The version comes over the link, and says nothing about a robot at another address.
        if (grpcClient is { } link && link.RobotAddress != otaServerAddress)
            return Refuse(AddressChanged, $"the robot that was checked is at {link.RobotAddress}, not at {otaServerAddress}");
        // The files are worked out again now that more may be known of the robot. If they are no
        // longer the flow's own, the package in hand was chosen for something else and is not
        // sent.
        if (FilesOf(flow.System) != flow.Files)
            return Refuse(WrongComputer, $"the robot's system A is {version}");
        return CompareVersions(flow.Files, info, version) == VersionCheckResult.UpgradeNeeded;

        bool Refuse(Phrase toast, string reason)
        {
            Log.Warning($"{TAG} {flow.Files.LocalApkPath} was not sent: {reason}");
            ToastFailure(robotCommands[toast], seconds: 4);
            return false;
        }
    }

    /// <param name="pair">What was checked, and is sent as it was.</param>
    private async Task UploadAsync(OtaFileSet files, PairCheck pair, string doneLine, string failureToast, string failureLine)
    {
        // Marks the transfer as running until the method is left, by whichever return or
        // exception, so the status query after a failure falls within it.
        using var uploading = Context.Transfers.Begin(Transfer.UploadToRobot);
        InitializeClient();
        var client = otaClient ?? throw new InvalidOperationException("OTA client initialization failed");
        // Callers pass only a pair without a fault and with its info file filled in, which is why
        // neither part is tested for null here.
        if (await client.UploadPairAsync(files.LocalApkPath, pair.Package!, files.LocalTxtPath, pair.Info!.Content))
        {
            // The package's monitor may have heard of a failure while the info file was on its way.
            if (uploadFailed)
                return;
            ShowSuccessMessage("Upgrade Successful", "Robot software has been successfully updated");
            View.finishPanelObject.Shown = true;
            Log.Debug(doneLine);
            return;
        }

        ShowUploadFailed(client);
        // The fault lies with the stored file and not with the robot, so the client's upload
        // status is not asked for and a new download is advised.
        if (client.ChangedFile is { } changed)
        {
            ShowErrorMessage("Upgrade Failed", $"{changed} changed after it was checked");
            ToastFailure(robotCommands[Fill(ChangedWhileSent, changed)], FailureSeconds);
            return;
        }
        var status = await client.GetLastUploadStatusAsync();
        ShowErrorMessage("Upgrade Failed", $"Failed to upload file to robot: {status}");
        ToastFailure(failureToast + status);
        Log.Error(failureLine + status);
    }

    /// <param name="RobotVersion">As it was when the flow began; null when unknown.</param>
    private sealed record Flow(int System, OtaFileSet Files, string? RobotVersion)
    {
        /// <summary>
        /// Made once from the flow's own files, so recovery, download, replacement and check all
        /// use the same stored and waiting paths.
        /// </summary>
        public StoredPair Pair { get; } = new(Files);

        /// <summary>A failure that did not end the flow, and how many failures had been told before it.</summary>
        public (string Text, int Told)? Note { get; set; }
    }
}
