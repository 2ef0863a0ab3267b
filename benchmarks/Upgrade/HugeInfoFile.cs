/*
 * Offers the app a small upgrade package together with an info file of 100 MB, presses the update
 * button and waits for the app to react. Memory before the press is compared with the peak during
 * the wait and with a second measurement after it. The last figure tells whether the app showed
 * its refusal instead of finishing.
 */
namespace Pralix.Benchmarks;

/// <summary>An online upgrade whose info file on the update server is 100 MB of noise, in the running app.</summary>
internal sealed class HugeInfoFile : Measurements
{
    private const long Size = 100L << 20;
    private const string Title = "Info file of 100 MB";

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        await robot.OfferUpgrade(1 << 20);
        await robot.OfferHugeInfoFile(Size);
        await using var running = await RunningApp.LinkedAsync(robot.Address);
        var (screen, view) = (running.App.Version, running.App.Version.View);
        await running.Press(running.App.Main.View.driving.versionInfoButton);
        await Task.Delay(TimeSpan.FromSeconds(2));

        var before = await Usage.MeasureAsync();
        var peak = Environment.WorkingSet;
        await running.Press(view.NetUpdateButton);
        string? toast = null;
        // The condition doubles as the sampler: each check raises the peak and keeps the toast it
        // saw, which the outcome needs after the wait.
        await running.Until(() =>
        {
            peak = Math.Max(peak, Environment.WorkingSet);
            toast = running.App.Context.UIUtil.Toast?.text.Text;
            // Any of the three ends the wait, so an upgrade that stops without a message still
            // gives figures.
            return toast is not null || view.finishPanelObject.Shown || !screen.IsUpgrading;
        });
        var after = await Usage.MeasureAsync();

        yield return Figure.AtMost(
            $"{Title}: peak resident memory growth", (peak / 1e6) - before.ResidentMegabytes, 64, "MB",
            $"from {Figure.Text(before.ResidentMegabytes, "MB")}");
        yield return before.GrowthTo(after, $"{Title}: managed memory growth", u => u.LiveMegabytes, 20, "MB");
        // The message names the file in either language.
        var refused = toast?.Contains("robot_ota.txt", StringComparison.Ordinal) == true && !view.finishPanelObject.Shown;
        yield return new($"{Title}: outcome", refused ? "refused on the screen" : toast ?? "no message", "refused", "", refused);
    }
}
