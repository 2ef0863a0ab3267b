/*
 * Keeps a busy link client on a robot process and compares two sets of readings, one after a
 * settling minute and one nine minutes later. Memory, threads and sockets are read from this
 * process through Usage, while the number of open streams is asked of the robot. Each difference
 * becomes a figure with its own allowance.
 */
using Pralix.Link;

namespace Pralix.Benchmarks;

/// <summary>Ten minutes with all loops running: what has grown after the first.</summary>
internal sealed class LinkEndurance : Measurements
{
    private static readonly TimeSpan Settling = TimeSpan.FromMinutes(1), Running = TimeSpan.FromMinutes(9);

    public override bool IsLong => true;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        await using var link = new BusyLink(robot.Address);
        link.OpenGates();

        await Task.Delay(Settling);
        var (before, streamsBefore) = (await Usage.MeasureAsync(), await OpenStreams(robot));
        await Task.Delay(Running);
        var (after, streamsAfter) = (await Usage.MeasureAsync(), await OpenStreams(robot));
        // Comes before the first figure, so a run whose link no longer answers at the end reports
        // none.
        if (link.Client.MotionHostStatus != messageStatus.success)
            throw new InvalidOperationException("The link was lost.");

        yield return Growth("live memory", usage => usage.LiveMegabytes, 0.5, "MB");
        yield return Growth("resident memory", usage => usage.ResidentMegabytes, 10, "MB");
        yield return Growth("threads", usage => usage.Threads, 2);
        yield return Growth("sockets", usage => usage.Sockets, 0);
        yield return Figure.AtMost(Title("open streams"), streamsAfter - streamsBefore, 0, "", $"from {streamsBefore}");

        Figure Growth(string name, Func<Usage, double> read, double allowance, string unit = "") =>
            before.GrowthTo(after, Title(name), read, allowance, unit);
    }

    private static string Title(string name) => $"Link: growth of {name} from minute 1 to 10";

    /// <summary>The median of several looks, since calls that are just under way count too.</summary>
    private static async Task<long> OpenStreams(RobotProcess robot)
    {
        List<long> looks = [];
        for (var look = 0; look < 11; look++)
        {
            await Task.Delay(TimeSpan.FromMilliseconds(137));
            looks.Add(await robot.OpenCalls());
        }
        // Of eleven sorted looks this takes index 11 / 2 = 5, which has five on either side, so a
        // few odd looks do not move it.
        return looks.Order().ElementAt(looks.Count / 2);
    }
}
