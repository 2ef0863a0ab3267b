namespace Pralix.Benchmarks;

/// <summary>What the driving panel's frames cost while a robot's name of 100,000 characters appears, and afterwards.</summary>
internal sealed class LongRobotName : Measurements
{
    private const int Length = 100_000, FramesAfter = 300;
    private const double LongestFrame = 50;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        await using var running = await RunningApp.LinkedAsync(robot.Address);
        await running.Until(() => running.App.Main.View.driving.status.robotName.Text != "--");
        await Task.Delay(TimeSpan.FromSeconds(2));

        await robot.Rename("Pralix NV 02");
        var usual = await Longest(running);
        await robot.RenameLong(Length);
        var huge = await Longest(running);

        yield return Figure.AtMost(
            "Driving panel: robot name of 100,000 characters with line breaks: longest frame", huge, LongestFrame, "ms",
            $"{huge / usual:0.#}x the {Figure.Text(usual, "ms")} with the usual short name");
    }

    /// <returns>The longest frame from the app's asking for the name until <see cref="FramesAfter"/> frames after.</returns>
    private static async Task<double> Longest(RunningApp running)
    {
        var (label, link) = (running.App.Main.View.driving.status.robotName, running.App.Link!);
        var before = label.Text;
        running.FrameTimes.Clear();
        // The app asks for the name when it links; asking again brings the new one without a new link.
        await running.Until(() =>
        {
            link.GetRobotName();
            return true;
        });
        await running.Until(() => label.Text != before);
        var shown = running.FrameTimes.Count;
        await running.Until(() => running.FrameTimes.Count >= shown + FramesAfter);
        return running.FrameTimes.Max();
    }
}
