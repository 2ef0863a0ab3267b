using Pralix.Link;

namespace Pralix.Benchmarks;

/// <summary>
/// A robot that answers each log-line stream with one line of 50 MB, or each status poll with a reply of 50 MB, in the
/// running app linked to it: what that costs while it lasts, and once the robot answers as usual again.
/// </summary>
internal sealed class HugeRobotReplies : Measurements
{
    private const int Size = 50 << 20;
    private const double Allowance = 32;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        await using var running = await RunningApp.LinkedAsync(robot.Address);
        await Task.Delay(TimeSpan.FromSeconds(2));

        (string Title, Func<int, Task> Send)[] replies =
        [
            ("Robot link: a log line of 50 MB on each stream", robot.SendHugeLogLines),
            ("Robot link: a status reply of 50 MB on each poll", robot.SendHugeStatusReplies),
        ];
        foreach (var (title, send) in replies)
        {
            var before = await Usage.MeasureAsync();
            await send(Size);
            await Task.Delay(TimeSpan.FromSeconds(1));
            var meanwhile = await Usage.MeasureAsync();
            await send(0);
            await running.Until(() => running.App.Link is { MotionHostStatus: messageStatus.success, IsLinked: true });
            var after = await Usage.MeasureAsync();

            yield return before.GrowthTo(meanwhile, $"{title}: resident memory growth", u => u.ResidentMegabytes, Allowance, "MB");
            yield return before.GrowthTo(meanwhile, $"{title}: managed memory growth", u => u.LiveMegabytes, Allowance, "MB");
            yield return before.GrowthTo(
                after, $"{title}: resident memory growth once it ends", u => u.ResidentMegabytes, Allowance, "MB");
        }
    }
}
