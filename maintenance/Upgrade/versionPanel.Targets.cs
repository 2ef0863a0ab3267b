using System.Text.Json;
using Pralix.Host;
using Pralix.Link;

namespace Pralix.Maintenance;

// The robot's versions: which target they choose, and whether an offer is newer.
public sealed partial class versionPanel
{
    private const int SystemA = 0, SystemB = 1;

    private static readonly Phrase NoOfferedVersion = new("升级信息文件中没有版本号", "The upgrade's info file names no version");
    private static readonly Phrase NotComparable = new("无法比较版本 {0} 和 {1}", "The versions {0} and {1} cannot be compared");
    private static readonly Phrase Unreadable = new("无法读取机器人的版本信息", "The robot's version cannot be read");

    /// <summary>Outlasts the link, since a package is often downloaded on another network than the robot's.</summary>
    private OtaTarget systemATarget = OtaTarget.SystemARk3588;
    private int system_type = SystemA;
    private (string Text, string Controller) shownVersion;

    public OtaFileSet Selected => FilesOf(system_type);

    /// <summary>Empty until the robot has named it.</summary>
    public string NV_SYSA_VERSION { get; private set; } = "";

    private (string Text, string Controller) CachedVersion => (CachedText(system_type), grpcClient?.RobotVersion ?? "");

    /// <returns>Null while the robot's version is unknown; empty when its answer names none.</returns>
    /// <exception cref="JsonException">The text is not a JSON object.</exception>
    private static string? VersionIn(string text, int system) =>
        system == SystemB ? RobotSystemBVersion.Parse(text)?.NV_SYSB : RobotSystemAVersion.Parse(text)?.NV_SYSA;

    private static string VersionFileOf(int system) => system == SystemB ? SYSTEMB_VERSION_FILE_NAME : SYSTEMA_VERSION_FILE_NAME;

    private OtaFileSet FilesOf(int system) =>
        new(system == SystemB ? OtaTarget.SystemB : systemATarget, Context.Settings.UpdateServer, Context.Settings.DataFolder);

    private string CachedText(int system) =>
        (system == SystemB ? grpcClient?.RobotSystemBVersion : grpcClient?.RobotSystemAVersion) ?? "";

    private void AskForVersion(int system) => grpcClient?.GetRobotSystemAVersion(VersionFileOf(system), system);

    private void OnSystemA_SwitchBtnClick()
    {
        (system_type, View.systems.Chosen) = (SystemA, View.systemA_Switch);
        Log.Debug("OnSystemA_SwitchBtnClick");
        UpdateSystemAUI();
        UpdateButtonState();
    }

    private void OnSystemB_SwitchBtnClick()
    {
        (system_type, View.systems.Chosen) = (SystemB, View.systemB_Switch);
        Log.Debug("setSystemBOTAParams");
        ShowRobotVersion();
        AskForVersion(SystemB);
        UpdateButtonState();
    }

    private void UpdateSystemAUI()
    {
        Log.Debug(
            $"{TAG} robotSystemAVersion : {Excerpt.Of(CachedText(SystemA))}, robotSystemBVersion : {Excerpt.Of(CachedText(SystemB))}");
        ShowRobotVersion();
        AskForVersion(SystemA);
        AskForVersion(SystemB);
    }

    /// <summary>The robot's answers come later than the questions, and again after it has restarted.</summary>
    private void FollowRobotVersion()
    {
        if (shownVersion != CachedVersion)
            ShowRobotVersion();
    }

    private void ShowRobotVersion()
    {
        shownVersion = CachedVersion;
        try
        {
            var version = VersionIn(shownVersion.Text, system_type);
            Log.Debug($"{(system_type == SystemB ? "NV_SYSB_VERSION" : "NV_SYSA_VERSION")} : {version}");
            View.robotVersionText.Text =
                version is null && system_type == SystemB ? "Unknow" : $"Bot {version ?? shownVersion.Controller}";
            if (system_type == SystemA)
                ChooseSystemATarget(version);
        }
        catch (JsonException e)
        {
            // The line must not go on showing the other system's version.
            View.robotVersionText.Text = "Unknow";
            Log.Warning($"{TAG} {Unreadable.English}: {e.Message}");
        }
    }

    private void ChooseSystemATarget(string? version)
    {
        if (version is null)
            return;
        (NV_SYSA_VERSION, systemATarget) = (version, OtaFileSet.SystemATarget(version));
        Log.Debug(systemATarget == OtaTarget.SystemAJetson ? "setSystemAJetsonOTAParams" : "setSystemARK3588OTAParams");
    }

    /// <summary>
    /// Asks a linked robot anew, since it may be another than the one that answered last, and for system A chooses the
    /// target by it. Without an answer in time, the last one stands.
    /// </summary>
    /// <inheritdoc cref="VersionIn"/>
    private async Task<string?> LearnRobotVersionAsync(int system)
    {
        var text = CachedText(system);
        if (grpcClient is { MotionHostStatus: messageStatus.success } link)
        {
            await link.FetchSystemVersion(VersionFileOf(system), system).WaitAsync(CallLimit.Limit, Context.Time, Ended)
                .ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ContinueOnCapturedContext);
            text = CachedText(system) is not "" and var fresh ? fresh : text;
        }

        var version = VersionIn(text, system);
        Log.Debug($"{TAG} localSystem{(system == SystemB ? "B" : "A")}Version : {version}");
        if (system == SystemA)
            ChooseSystemATarget(version);
        return version;
    }

    /// <summary>Says in a toast why no upgrade is needed or possible.</summary>
    /// <param name="local">The robot's version; null while it is unknown.</param>
    private VersionCheckResult CompareVersions(OtaFileSet files, OtaInfoFile info, string? local)
    {
        var system = files.Target == OtaTarget.SystemB ? "B" : "A";
        var remote = OtaInfoFile.ExtractVersion(info.Text, files.VersionKey);
        Log.Debug($"{TAG} remoteSystem{system}Version : {remote}");
        if (local is null)
            return VersionCheckResult.UpgradeNeeded;
        if (local == "")
            return Refuse($"current system{system.ToLowerInvariant()} is not support ota feature", seconds: 2);
        if (string.IsNullOrEmpty(remote))
            return Refuse(robotCommands[NoOfferedVersion], seconds: 4);

        switch (OtaVersions.CompareVersions(remote, local))
        {
            case null:
                return Refuse(string.Format(robotCommands[NotComparable], remote, local), seconds: 4);
            case 1:
                Log.Debug($"{TAG} find new version, need to update");
                return VersionCheckResult.UpgradeNeeded;
            default:
                Log.Debug($"{TAG} current version is already the latest");
                Toast("current version is already the latest");
                return VersionCheckResult.AlreadyLatest;
        }

        VersionCheckResult Refuse(string reason, float seconds)
        {
            Log.Debug($"{TAG} {reason}");
            ToastFailure(reason, seconds);
            return VersionCheckResult.NotSupported;
        }
    }
}
