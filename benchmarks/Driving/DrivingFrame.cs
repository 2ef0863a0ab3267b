using Pralix.Host;

namespace Pralix.Benchmarks;

/// <summary>What a frame of the driving panel costs while the robot walks at a steady speed.</summary>
internal sealed class DrivingFrame : Measurements
{
    private const int Frames = 600;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var robot = await RobotProcess.StartAsync();
        await using var running = await RunningApp.LinkedAsync(robot.Address);
        var (app, panel) = (running.App, running.App.Main.View.driving);
        app.Scene.Ui.Post(() => app.Scene.Keyboard.Down(Key.W));
        await running.Until(() => app.Context.UIUtil.Toast is not null);
        await running.Until(() => app.Context.UIUtil.Toast is null && panel.status.rtspeedText.Text != "0.0m/s");

        var (texts, drawn) = (running.Counts.Texts, running.Counts.Frames);
        running.StepTimes.Clear();
        // The knob swings to and fro, so that there is something to draw in every frame.
        await running.Until(() =>
        {
            if (app.Scene.Keyboard.IsHeld(Key.Q))
                app.Scene.Keyboard.Up(Key.Q);
            else
                app.Scene.Keyboard.Down(Key.Q);
            return running.Counts.Frames >= drawn + Frames;
        });

        var steps = running.StepTimes.ToList();
        yield return Figure.AtMost("Driving: frame step without drawing, median", steps.Percentile(50), 0.5, "ms");
        var again = running.Counts.Texts - texts;
        yield return Figure.AtMost($"Driving: unchanged texts rasterised in {Frames} frames", again, 0, "");
    }
}
