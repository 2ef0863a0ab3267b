/*
 * Has the robot offer a large archive, exports it through the app's own log screen and watches
 * this process meanwhile. The export runs in the app while a loop here samples the resident
 * memory, and the frame times come from the app's frame loop.
 */
namespace Pralix.Benchmarks;

/// <summary>The export of a robot's log of 1 GB, in the running app.</summary>
internal sealed class LargeLogExport : Measurements
{
    private const long Size = 1L << 30;
    private const double Megabyte = 1 << 20;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        await robot.OfferLogArchive(Size);
        await using var running = await RunningApp.LinkedAsync(robot.Address);
        var (app, screen) = (running.App, running.App.Logs);
        await running.Press(app.Main.View.driving.kmLabButton);
        await running.Press(app.Lab.View.logPanelButton);
        await Task.Delay(TimeSpan.FromSeconds(2));

        running.FrameTimes.Clear();
        var (before, peak) = (Environment.WorkingSet, 0L);
        await running.Press(screen.View.deriveButton);
        // Not awaited yet, so that the memory can be sampled while the export runs.
        var export = running.Until(() => !screen.View.barImage.Shown);
        do
        {
            await Task.Delay(50);
            peak = Math.Max(peak, Environment.WorkingSet);
        }
        while (!export.IsCompleted);
        // Already complete here; the await is what brings out a timeout.
        await export;
        var frames = running.FrameTimes.ToArray();
        var archive = screen.robotLogOperater.GetLogFilePath;
        // Small memory growth would mean nothing if the archive were missing or cut short.
        if (archive == "" || new FileInfo(archive).Length != Size)
            throw new IOException("The export failed.");

        yield return Figure.AtMost("Log export of 1 GB: memory growth", (peak - before) / Megabyte, 32, "MB");
        yield return Figure.AtMost(
            "Log export of 1 GB: longest frame", frames.Max(), 50, "ms", $"median {Figure.Text(frames.Percentile(50), "ms")}");
    }
}
