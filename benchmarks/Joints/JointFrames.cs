using System.Diagnostics;
using Rcentry;

namespace Pralix.Benchmarks;

/// <summary>The joint screen of a walking robot, where every poll changes all 54 values.</summary>
internal sealed class JointFrames : Measurements
{
    private const double FrameMilliseconds = 1000.0 / 60;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        await using var running = await RunningApp.LinkedAsync(robot.Address);
        await running.Press(running.App.Main.View.driving.kmLabButton);
        await running.Press(running.App.Lab.View.jointsDataButton);
        // Keeps the app's centred sticks from stopping the robot.
        running.App.Link!.IsFocus = false;
        await Walk(running, TimeSpan.FromSeconds(2));

        running.FrameTimes.Clear();
        var updates = await Walk(running, TimeSpan.FromSeconds(10));
        var frames = running.FrameTimes.ToArray();
        var rate = 1000 / frames.Average(frame => Math.Max(frame, FrameMilliseconds));

        yield return Figure.Plain("Joint table: updates", updates, "Hz");
        yield return Figure.AtMost(
            "Joint table: frame, p99", frames.Percentile(99), FrameMilliseconds, "ms", $"which allows {rate:0.#} fps");
    }

    /// <returns>How often a second the table changed.</returns>
    private static async Task<double> Walk(RunningApp running, TimeSpan duration)
    {
        var cell = running.App.Joints.View.table.Rows[^1].Cells[0];
        var (watch, changes, shown) = (Stopwatch.StartNew(), 0, "");
        for (; watch.Elapsed < duration; changes++)
        {
            await running.App.Link!.rcDirectionMovement(
                new() { Twist = new() { Angular = new() { Z = 1 } }, From = NavOrJoy.JoyControl });
            await running.Until(() => shown != (shown = cell.Text) || watch.Elapsed >= duration);
        }
        return changes / watch.Elapsed.TotalSeconds;
    }
}
