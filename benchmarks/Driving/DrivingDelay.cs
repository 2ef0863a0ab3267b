/*
 * Measures how long an input takes from the X server, through an app in another process, to a
 * simulated robot in this one. Each round arms an Awaited with a test for the wanted call, acts
 * through Hands, and waits until OnArrived stamps the first call that passes. Both stamps come
 * from this process's stopwatch. Rounds must run one after another, as there is one awaited field
 * for all of them.
 */
using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging.Abstractions;
using Pralix.App;
using Pralix.Desktop;
using Pralix.Host;
using Pralix.Screen;
using Pralix.Simulator;
using Rcentry;

namespace Pralix.Benchmarks;

/// <summary>From a key, a stick and STOP in the real window to the robot receiving it, with the cameras on show.</summary>
internal sealed class DrivingDelay : Measurements
{
    private const int Rounds = 100;

    /// <summary>
    /// Written by the measuring loop and read in OnArrived, which the simulator may raise on
    /// another thread. It is null until the first round, and calls are ignored till then.
    /// </summary>
    private volatile Awaited? awaited;

    public override async IAsyncEnumerable<Figure> Run()
    {
        await using var desktop = await VirtualDesktop.StartAsync();
        await using var simulator = await RobotSimulator.StartAsync(new(Loopback.NextAddress()) { Cameras = true });
        using var data = new TempFolder();
        simulator.WriteAppFiles(data.Path);
        simulator.Robot.Set(robot => robot.Walking());
        simulator.Received.Arrived += OnArrived;
        await using var app = new AppProcess(desktop, data.Path);
        // More than 30 movement calls show that the app is linked and sending steadily before the
        // first round.
        await app.Until(() => simulator.Received.Count("rcDirectionMovement") > 30);
        using var hands = new Hands(desktop);
        // The app's own scene is out of reach in its process, so a panel laid out here for the
        // same screen size tells where to point.
        var panel = LayOut(app.Screen);

        yield return P99("key", await TimeDriving(down => hands.Key('w', down)), 125);
        // Off the stick's centre, so that pressing the button is enough to push it forward,
        // without moving the mouse.
        await app.MoveTo(panel.leftJoystick.Bounds.Center + new Vector2(0, 100));
        yield return P99("stick pressed or let go", await TimeDriving(hands.MouseButton), 125);

        await app.MoveTo(panel.urgencyButton.Bounds.Center);
        // The robot never reports the stop, so that every press is a stop and none a reset.
        simulator.StateService.Rewrite<CommonStatusReply>(reply => reply.Emergency = false);
        yield return P99("STOP", await TimeStops(hands), 25);
        // Comes after the plain STOP rounds, which need a PTZ host that answers.
        simulator.PtzService.FallSilent();
        yield return P99("STOP with the PTZ host hung", await TimeStops(hands), 25);
    }

    /// <summary>
    /// Only the 99th percentile is held against the goal; the median is shown beside it for
    /// reference.
    /// </summary>
    private static Figure P99(string input, List<double> delays, double goal) => Figure.AtMost(
        $"Driving: {input}, p99", delays.Percentile(99), goal, "ms", $"median {Figure.Text(delays.Percentile(50), "ms")}");

    /// <summary>The panel by itself has the layout that it has in the app.</summary>
    private static DrivingView LayOut(ScreenSize screen)
    {
        var (log, panel) = (new Log(NullLogger.Instance), new DrivingView(screen));
        var metrics = new DesktopMetrics(OperatorApp.ArtFolder, log);
        var scene = new Scene(screen, new(log), TimeProvider.System, metrics, new FakeTextInput());
        scene.Root.Add(panel);
        scene.Step();
        return panel;
    }

    /// <summary>Pushing and letting go count alike.</summary>
    private async Task<List<double>> TimeDriving(Action<bool> push)
    {
        List<double> delays = [];
        for (var round = 0; round < Rounds; round++)
        {
            // Round 0 pushes and waits for a forward speed above 0, round 1 lets go and waits for
            // one that is not. The 100 rounds end on a release, so the next measurement starts
            // with nothing held.
            var down = round % 2 == 0;
            delays.Add(await Time(
                () => push(down), call => call.Request is MoveDirectionRequest move && move.Twist.Linear.X > 0 == down));
        }
        return delays;
    }

    private async Task<List<double>> TimeStops(Hands hands)
    {
        List<double> delays = [];
        for (var round = 0; round < Rounds; round++)
        {
            delays.Add(await Time(() => hands.MouseButton(down: true), call => call.Rpc == "rcDriverEstop"));
            // The button goes up only after the stop has arrived, so the time is that of the press
            // alone. The release is not timed.
            await Task.Delay(10);
            hands.MouseButton(down: false);
        }
        return delays;
    }

    private async Task<double> Time(Action act, Func<ReceivedCall, bool> isResult)
    {
        // At any moment of the frame and of the sending period.
        await Task.Delay(Random.Shared.Next(10, 110));
        // Armed before acting, or a quick arrival could be missed. Continuations run
        // asynchronously so that the rest of the measurement does not run inside the simulator's
        // event.
        var result = awaited = new(isResult, new(TaskCreationOptions.RunContinuationsAsynchronously));
        var start = Stopwatch.GetTimestamp();
        act();
        // The end is the stamp taken on arrival, so the time this task needs to resume is not
        // counted. No arrival within the limit throws and ends the run.
        return Stopwatch.GetElapsedTime(start, await result.Arrival.Task.WaitAsync(VirtualDesktop.Limit)).TotalMilliseconds;
    }

    private void OnArrived(ReceivedCall call)
    {
        // Movement calls repeat, so several may match; the first sets the result and TrySetResult
        // ignores the others.
        if (awaited is { } result && result.Matches(call))
            result.Arrival.TrySetResult(Stopwatch.GetTimestamp());
    }

    private sealed record Awaited(Func<ReceivedCall, bool> Matches, TaskCompletionSource<long> Arrival);
}
