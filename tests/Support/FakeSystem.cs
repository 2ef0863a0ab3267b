using Pralix.Host;

namespace Pralix.Tests.Support;

/// <summary>The system around the window: it does nothing, and remembers what it was asked.</summary>
public sealed class FakeSystem : IHostActivity, IApkInstaller
{
    public bool IsEnglish { get; set; } = true;

    public bool Exited { get; private set; }

    public List<string> Installed { get; } = [];

    public bool HasInstaller { get; set; } = true;

    public void RequestPermissions(IEnumerable<string> permissions, Action<string, PermissionAnswer> answered) { }

    public void KeepDisplayAwake() { }

    /// <summary>What a vibration throws, as a failing platform call would; null for none.</summary>
    public Exception? VibrateFailure { get; set; }

    public void Vibrate()
    {
        if (VibrateFailure is { } failure)
            throw failure;
    }

    public void exitApp() => Exited = true;

    public bool installApkFun(string apkPath)
    {
        Installed.Add(apkPath);
        return HasInstaller;
    }
}
