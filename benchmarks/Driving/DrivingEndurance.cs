/*
 * Drives the app without pause and takes its resource usage twice, at minute 5 and at minute 30,
 * then reports the difference for memory, threads and file handles. Drive does the waiting and
 * measuring inside a WindowSession, and Run turns the pair into figures.
 */
using Pralix.Host;

namespace Pralix.Benchmarks;

/// <summary>Half an hour of driving in the real window with all three streams: what has grown after the fifth minute.</summary>
internal sealed class DrivingEndurance : Measurements
{
    /// <summary>
    /// The second span starts where the first ends: 300 s, then 1500 s more, which makes the 30
    /// minutes in the figures' names.
    /// </summary>
    private const double SettlingMinutes = 5, RunningMinutes = 25;

    public override bool IsLong => true;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var cameras = await CameraProcess.StartAsync();
        var (before, after) = await WindowSession.RunAsync(cameras.AppFolder, Drive);

        yield return Growth("live memory", usage => usage.LiveMegabytes, 1, "MB");
        yield return Growth("resident memory", usage => usage.ResidentMegabytes, 10, "MB");
        yield return Growth("threads", usage => usage.Threads, 4);
        yield return Growth("file handles", usage => usage.Descriptors, 0);

        Figure Growth(string name, Func<Usage, double> read, double allowance, string unit = "") =>
            before.GrowthTo(after, $"Driving: growth of {name} from minute 5 to 30", read, allowance, unit);
    }

    private static async Task<(Usage Before, Usage After)> Drive(WindowSession session)
    {
        var driving = session.App.Main.View.driving;
        var video = driving.videoPanel;
        VideoSurface[] surfaces = [video.yuntaivideoImage1, video.yuntaivideoImage2, video.firstVisionImage];
        await session.Until(() => driving.leftJoystick.IsActive);
        session.KeepMoving(driving.leftJoystick);
        // The tuple's parts are evaluated from left to right, so the second wait begins only once
        // the first usage has been taken.
        return (await UsageAfter(SettlingMinutes), await UsageAfter(RunningMinutes));

        async Task<Usage> UsageAfter(double minutes)
        {
            await session.Pass(minutes * 60);
            // Usage counts only while the app is at full work: it is taken once all three surfaces
            // have a picture and the robot reports a speed above 0.
            await session.Until(() =>
                surfaces.All(surface => surface.HasPicture) && session.App.Link is { LiveStatus.CurSpeed: > 0 });
            return await Usage.MeasureAsync();
        }
    }
}
