namespace Pralix.Host;

public interface IApkInstaller
{
    /// <summary>Hands a downloaded app package to the device's installer, and tells whether that could be started.</summary>
    bool installApkFun(string apkPath);
}
