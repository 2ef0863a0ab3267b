/*
 * Leads the operator from an offered version to the installer. updateUpgradePanel draws the offer
 * or the progress from isNewerVersion, downloadProgress and the visibility of the progress panel,
 * which doubles as the sign that a download runs. The upgrade button shows that panel and starts
 * ApkBreakpointResume, which downloads in the background, turns failures into toasts and calls
 * InstallAPK only after a download that ended without an exception.
 */
using System.Globalization;
using Pralix.Host;

namespace Pralix.Screen;

// The app's own update: the offer, the download and the call of the installer.
public sealed partial class MainScene
{
    private const string PackageName = "pralix.apk";

    private const float FailureSeconds = 5;

    private static readonly Phrase DownloadFailed = new("新版本下载失败：{0}", "The new version could not be downloaded: {0}");
    private static readonly Phrase PartKept = new(
        "。已下载的部分（{0}）保存在 {1}，下次下载将从那里继续。", ". What came ({0}) is kept as {1}; the next download goes on from there.");
    private static readonly Phrase InstallFailed = new("新版本未安装，安装包位于：", "The new version was not installed. Its package is ");
    private static readonly Phrase NotInstalled = new(
        "新版本未安装：{0} {1}。它已被删除，请按“升级”重新下载。",
        "The new version was not installed: {0} {1}. It was removed; press Upgrade to fetch it anew.");

    /// <summary>
    /// A share from 0 to 1, written by the download's callback off the calling thread and read when
    /// the panel is drawn; volatile lets the reader see the latest value.
    /// </summary>
    private volatile float downloadProgress;

    public bool isNewerVersion { get; set; }

    /// <summary>What the update server named at the start.</summary>
    public string offeredVersion { get; set; } = "";

    public void DownloadApkFromServer()
    {
        Log.Debug("start OTA");
        var savePath = Path.Combine(Context.Settings.DataFolder, PackageName);
        ApkBreakpointResume(updateServer.PackageUrl(productName), savePath).Forget(Log);
    }

    public async Task ApkBreakpointResume(string loadPath, string savePath)
    {
        using var downloading = Context.Transfers.Begin(Transfer.Download);
        // Cleared before the first await, so a repeated download does not open with the figure the
        // last one ended on.
        downloadProgress = 0;
        try
        {
            await Task.Run(() =>
                updateServer.DownloadAsync(loadPath, savePath, offeredVersion, share => downloadProgress = share, ended.Token));
        }
        catch (AppPackageChangedException e)
        {
            // AppPackageChangedException is an IOException, so it is caught ahead of the general
            // handler to get its own text, which tells the operator to fetch the package anew.
            Log.Warning($"{TAG}The package was not installed: {e.Message}; it was removed");
            var reason = AppPackageChangedException.Reason;
            var text = robotCommands[new Phrase(
                string.Format(NotInstalled.Chinese, PackageName, reason.Chinese),
                string.Format(NotInstalled.English, PackageName, reason.English))];
            Context.UIUtil.CreateToast(UIUtil.TipType.error, text, UpgradePanel.Name, FailureSeconds);
            return;
        }
        catch (Exception e) when (UpdateServerClient.IsFailure(e))
        {
            Log.Warning($"{TAG}The download failed: {(e is OperationCanceledException ? "The server fell silent." : e.Message)}");
            // A cancellation is named as silence here because ServerFault.Of has no case for it
            // and would report it as a disk fault.
            var fault = e is OperationCanceledException ? new(ServerFaultKind.Silent) : ServerFault.Of(e, savePath);
            var text = string.Format(robotCommands[DownloadFailed], robotCommands[fault.Text]);
            // It is taken up again next time, and is where a user who needs the room would look for it.
            if (updateServer.KeptLength is > 0 and var kept)
                text += string.Format(robotCommands[PartKept], SizeOf(kept), savePath);
            Context.UIUtil.CreateToast(UIUtil.TipType.error, text, UpgradePanel.Name, FailureSeconds);
            return;
        }
        finally
        {
            // With neither of its cards shown, the panel's step brings the offer back.
            View.upgrade.upgradeProgressPanel.Shown = false;
        }
        Log.Debug($"{TAG}InstallAPK");
        if (!InstallAPK(savePath))
            Context.UIUtil.CreateToast(UIUtil.TipType.error, robotCommands[InstallFailed] + savePath, Node.Name, duration: 6);
    }

    /// <summary>
    /// Switches units at 1 MiB: 307200 bytes give "300 KB" and 1572864 give "1.5 MB".
    /// </summary>
    private static string SizeOf(long bytes) =>
        bytes < 1 << 20
            ? string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0} KB")
            : string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1 << 20):0.0} MB");

    /// <summary>
    /// The panels are switched before the installer is called, so the operator is back at the WiFi
    /// panel whatever it returns; on false the caller shows where the package lies.
    /// </summary>
    public bool InstallAPK(string apkPath)
    {
        Log.Debug($"{TAG}InstallAPK2");
        (WiFiPanel.Shown, UpgradePanel.Shown) = (true, false);
        return Context.Devices.Installer.installApkFun(apkPath);
    }

    private void BindUpgrade()
    {
        View.upgrade.upgradeButton.Clicked += OnUpgradeBtnClick;
        View.upgrade.cancelUpgradeButton.Clicked += OnCancelUpgradeBtnClick;
    }

    private void updateUpgradePanel()
    {
        var view = View.upgrade;
        if (!isNewerVersion)
        {
            (UpgradePanel.Shown, WiFiPanel.Shown) = (false, true);
            return;
        }
        // The two cards exclude each other, and hiding the progress card is enough to bring the
        // offer back at the next call.
        view.upgradeTipPanel.Shown = !view.upgradeProgressPanel.Shown;
        view.progressImage.Progress = downloadProgress;
        // A share of 0.4567 reads "45.67%", with a point in every culture.
        view.progressText.Text = (downloadProgress * 100).ToString("#0.00", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// The progress panel must be shown here, since updateUpgradePanel would otherwise put the
    /// offer and its button back up while the download runs.
    /// </summary>
    private void OnUpgradeBtnClick()
    {
        (View.upgrade.upgradeTipPanel.Shown, View.upgrade.upgradeProgressPanel.Shown) = (false, true);
        DownloadApkFromServer();
    }

    /// <summary>
    /// Only panels change: isNewerVersion stays set, so the offer is still there when the upgrade
    /// panel is shown again.
    /// </summary>
    private void OnCancelUpgradeBtnClick() =>
        (View.upgrade.upgradeTipPanel.Shown, UpgradePanel.Shown, WiFiPanel.Shown) = (false, false, true);
}
