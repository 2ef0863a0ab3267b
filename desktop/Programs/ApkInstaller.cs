using Pralix.Host;

namespace Pralix.Desktop;

/// <summary>
/// Hands a package to the <see cref="AppSettings.InstallerCommand"/>, or without one shows its folder. The package itself
/// is never run or opened.
/// </summary>
public sealed class ApkInstaller(AppSettings settings, DesktopPrograms programs, Log log) : IApkInstaller
{
    public bool installApkFun(string apkPath)
    {
        // A full path cannot be taken for an option.
        var path = Path.GetFullPath(apkPath);
        if (!File.Exists(path))
        {
            log.Warning($"There is no package to install at {path}.");
            return false;
        }
        if (settings.InstallerCommand != "")
            return programs.Start(settings.InstallerCommand, path) is not null;

        log.Info($"The new version is at {path}. No {nameof(settings.InstallerCommand)} is set, so it is not installed.");
        programs.Start("xdg-open", Path.GetDirectoryName(path)!);
        return false;
    }
}
