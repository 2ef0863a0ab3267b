/*
 * Puts the app, linked to a simulated robot, on its version screen and holds the steps that
 * upgrade tests share. Open must run first, since `app` is null until then and the other steps,
 * DisposeAsync included, go through it. A test then presses a button with Upgrade, which returns
 * once an outcome shows, and checks what the simulator accepted or what lies in the app's data
 * folder.
 */
using Pralix.Host;
using Pralix.Maintenance;
using Pralix.Simulator;

namespace Pralix.Tests.Maintenance;

/// <summary>The app on its version screen, with a small package on offer for every target.</summary>
public abstract class VersionScreenTest : IAsyncLifetime
{
    protected static readonly UpgradeFiles Rk3588 = UpgradeFiles.Rk3588;

    protected AppHarness app = null!;

    protected versionPanel Screen => app.App.Version;

    protected VersionView View => Screen.View;

    protected RobotSimulator Simulator => app.Simulator;

    protected IEnumerable<string> Uploaded => Simulator.Upgrades.Accepted.Select(file => file.Metadata.Filename);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await app.DisposeAsync();

    protected async Task Open(string systemAVersion = "1.3.0", AppOptions? options = null)
    {
        // The `with` replaces Prepare, so a Prepare in the caller's options is dropped; the other
        // options are kept.
        app = await AppHarness.LinkedAsync((options ?? new()) with
        {
            Prepare = harness => harness.Simulator.Robot.Set(s => s with { SystemAVersion = systemAVersion }),
        });
        Simulator.OfferUpgrade(Rk3588, "1.4.0", FileContent.Generated(2_500_000, seed: 1));
        Simulator.OfferUpgrade(UpgradeFiles.Jetson, "1_2.4.0", FileContent.Generated(2_500_000, seed: 2));
        Simulator.OfferUpgrade(UpgradeFiles.SystemB, "1.2.0", FileContent.Generated(2_500_000, seed: 3));
        app.HoldsClock = () => Screen.isCheckingConnections;
        app.Press(app.View.driving.versionInfoButton);
        await app.UntilWithoutClock(() => !Screen.isCheckingConnections && app.Link.CallsInFlight == 0);
    }

    protected async Task Upgrade(Button button)
    {
        // A toast left by an earlier attempt would satisfy Outcome at once, so it has to be gone
        // before the press.
        await app.Until(() => !Screen.IsUpgrading && app.Toast is null);
        app.Press(button);
        await Outcome();
    }

    /// <summary>The clock stands still, so a busy machine is never taken for a silent peer and the toast stays.</summary>
    protected Task Outcome() => app.UntilWithoutClock(() =>
        !Screen.IsUpgrading || View.finishPanelObject.Shown || app.Toast is { } toast && !toast.StartsWith("本地版本扫描中"));

    protected async Task CutLink()
    {
        Simulator.StateService.Fail();
        await app.Until(() => !app.Link.IsLinked);
    }

    protected async Task RestoreLink()
    {
        Simulator.StateService.Recover();
        // Waits for the calls in flight too, so a test does not go on amid the calls of the new
        // link.
        await app.Until(() => app.Link is { IsLinked: true, CallsInFlight: 0 });
    }

    protected async Task ForgetRobotVersion()
    {
        Simulator.VersionFiles["now_version.txt"] = "";
        await app.Link.FetchSystemVersion("now_version.txt", 0);
    }

    /// <summary>
    /// The default info is the text that AssertStoredPairUntouched expects; a test that passes
    /// another cannot use that check.
    /// </summary>
    protected void Store(string info = "NV-SYSA: 1.3.5")
    {
        File.WriteAllText(app.Data[Rk3588.Package], "stored");
        File.WriteAllText(app.Data[Rk3588.Info], info);
    }

    /// <summary>
    /// Takes in files whose path merely contains one of the two names, so a leftover copy with a
    /// suffix adds a third entry and fails. Ordinal order puts "NV-SYSA" before "stored", as N
    /// sorts before s.
    /// </summary>
    protected void AssertStoredPairUntouched() => Assert.Equal(
        ["NV-SYSA: 1.3.5", "stored"],
        Directory.GetFiles(app.Data.Path, "*.*").Where(path => path.Contains(Rk3588.Package) || path.Contains(Rk3588.Info))
            .Select(File.ReadAllText).Order(StringComparer.Ordinal));

    /// <summary>The robot has checked each file's bytes against the hash in its metadata.</summary>
    protected void AssertRobotReceived(UpgradeFiles files)
    {
        // Compares whole lists: package first, info second, nothing besides.
        Assert.Equal(
            new[] { files.Package, files.Info }.Select(name => (name, name, Simulator.Updates.Files[name].Sha256())),
            Simulator.Upgrades.Accepted.Select(file => file.Metadata)
                .Select(sent => (sent.Filename, sent.TargetPath, sent.FileHash)));
        Assert.True(View.finishPanelObject.Shown);
    }
}
