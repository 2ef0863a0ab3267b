using System.Diagnostics;
using Rcentry;

namespace Pralix.Benchmarks;

/// <summary>The joint screen of a walking robot, where every poll changes all 54 values.</summary>
internal sealed class JointFrames : Measurements
{
    private const double FrameMilliseconds = 1000.0 / 60;

    // Next to nothing: 64 of them are the benchmark's own, its look in each frame and the stand-in game pads' presses.
    private const double UnchangedFrameBytes = 128;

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
        running.FrameBytes.Clear();
        var updates = await Walk(running, TimeSpan.FromSeconds(10));
        var frames = running.FrameTimes.ToArray();
        var bytes = running.FrameBytes.Select(allocated => (double)allocated).ToArray();
        var rate = 1000 / frames.Average(frame => Math.Max(frame, FrameMilliseconds));

        yield return Figure.Plain("Joint table: updates", updates, "Hz");
        yield return Figure.AtMost(
            "Joint table: frame, p99", frames.Percentile(99), FrameMilliseconds, "ms", $"which allows {rate:0.#} fps");
        // The table changes some ten times a second, so the median frame is one in which nothing changed. Unlike the
        // time, what it allocates does not depend on what else the machine does.
        yield return Figure.AtMost("Joint table: allocated by a frame, median", bytes.Percentile(50), UnchangedFrameBytes, "B");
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
