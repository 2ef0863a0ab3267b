/*
 * Runs an upgrade of 3 GB through the app's own screen and, while it is under way, times a stop
 * and samples resident memory about every 100 ms. Afterwards the same package file goes to the
 * same robot over a plain gRPC stream, which gives the rate that the app's upload is held against.
 * The order matters: frame times are cleared just before the upgrade and copied before the bare
 * stream, so that they cover the upgrade alone.
 */
using System.Diagnostics;
using Google.Protobuf;
using Grpc.Net.Client;
using Pralix.Link;
using Pralix.Maintenance;
using Robot.Middleware;

namespace Pralix.Benchmarks;

/// <summary>An online upgrade with a package of 3 GB, in the running app, with a stop sent every 100 ms meanwhile.</summary>
internal sealed class LargeUpgrade : Measurements
{
    /// <summary>
    /// The long literal is needed: 3 &lt;&lt; 30 is 3,221,225,472, more than an int holds.
    /// </summary>
    private const long Size = 3L << 30;
    private const double Megabyte = 1 << 20;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        await robot.OfferUpgrade(Size);
        await using var running = await RunningApp.LinkedAsync(robot.Address);
        var screen = running.App.Version;
        await running.Press(running.App.Main.View.driving.versionInfoButton);
        await Task.Delay(TimeSpan.FromSeconds(2));

        running.FrameTimes.Clear();
        var (before, peak) = (Environment.WorkingSet, 0L);
        List<double> stops = [];
        // Left unawaited so that the loop below runs beside it; a failure in it surfaces at the
        // await that computes the rate.
        var upgrade = Upgrade(running);
        while (!upgrade.IsCompleted)
        {
            stops.Add(await robot.TimeStop(running.App.Link!.DriverEstop));
            peak = Math.Max(peak, Environment.WorkingSet);
            await Task.Delay(100);
        }
        // 3,072 MB in 30 seconds, for example, is a rate of 102.4 MB/s.
        var rate = Size / Megabyte / (await upgrade).TotalSeconds;
        var frames = running.FrameTimes.ToArray();
        var bareRate = Size / Megabyte / (await BareStream(robot.Address, screen.Selected.LocalApkPath)).TotalSeconds;

        yield return Figure.AtMost("Upgrade of 3 GB: memory growth", (peak - before) / Megabyte, 64, "MB");
        yield return Figure.AtLeast(
            "Upgrade of 3 GB: upload against a bare stream", rate / bareRate, 0.9, "", $"{rate:0} against {bareRate:0} MB/s");
        yield return Figure.AtMost("Upgrade of 3 GB: longest frame", frames.Max(), 50, "ms", Median(frames));
        yield return Figure.AtMost("Upgrade of 3 GB: slowest stop", stops.Max(), 25, "ms", Median(stops));
    }

    private static string Median(IReadOnlyCollection<double> samples) =>
        $"median {Figure.Text(samples.Percentile(50), "ms")} of {samples.Count}";

    /// <returns>The time from the first chunk until the robot has both files.</returns>
    private static async Task<TimeSpan> Upgrade(RunningApp running)
    {
        var (screen, view) = (running.App.Version, running.App.Version.View);
        await running.Press(view.NetUpdateButton);
        // The ring fills once the upload moves, so the time spent before that stays out of the
        // measurement. The second test ends the wait if the upgrade stops earlier.
        await running.Until(() => view.updateProgressPanel.upload.ring.Fill > 0 || !screen.IsUpgrading);
        var watch = Stopwatch.StartNew();
        await running.Until(() => view.finishPanelObject.Shown || !screen.IsUpgrading);
        return view.finishPanelObject.Shown ? watch.Elapsed : throw new IOException("The upgrade failed.");
    }

    /// <summary>The robot hashes these chunks as it does the app's; that it then refuses them takes no time.</summary>
    private static async Task<TimeSpan> BareStream(string robot, string path)
    {
        using var channel = GrpcChannel.ForAddress(
            $"http://{robot}:{GrpcClient.SDKPort}", new() { HttpHandler = new SocketsHttpHandler { UseProxy = false } });
        using var call = new RobotServiceMiddleware.RobotServiceMiddlewareClient(channel).UploadOtaFile();
        // The metadata with the full size goes ahead of the chunks, as the first message of the
        // stream.
        await call.RequestStream.WriteAsync(new() { Metadata = new() { FileSize = Size } });

        var watch = Stopwatch.StartNew();
        using var file = File.OpenRead(path);
        var buffer = new byte[OtaClient.ChunkSize];
        // UnsafeWrap does not copy, so each write has to be awaited before the next read
        // overwrites the buffer. The slice to count keeps stale bytes out of a short read.
        while (file.Read(buffer) is > 0 and var count)
            await call.RequestStream.WriteAsync(new() { Chunk = UnsafeByteOperations.UnsafeWrap(buffer.AsMemory(0, count)) });
        // Completing the stream tells the robot that no more chunks follow; awaiting the call then
        // includes its answer in the time.
        await call.RequestStream.CompleteAsync();
        await call;
        return watch.Elapsed;
    }
}
